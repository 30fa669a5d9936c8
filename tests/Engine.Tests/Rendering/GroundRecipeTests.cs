using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Rendering;

/// <summary>The junction and snowfield recipes: their arguments are checked, the snow tiles without a seam, a junction picture does not wrap.</summary>
public class GroundRecipeTests
{
    [Theory]
    [InlineData("esw", true)]
    [InlineData("NESW", true)]
    [InlineData("ns", true)]
    [InlineData("n", false)]
    [InlineData("nn", false)]
    [InlineData("nex", false)]
    [InlineData("", false)]
    public void JunctionArmsAreASetOfCompassLetters(string arms, bool fine)
    {
        var problem = TextureRecipes.Validate("junction", new Dictionary<string, object?> { ["arms"] = arms });
        if (fine) Assert.Null(problem);
        else Assert.Contains("\"arms\"", problem);
    }

    [Fact]
    public void TheSnowfieldTilesWithoutASeamAndAJunctionPictureClamps()
    {
        var snow = TextureRecipes.Make("snowfield", new Dictionary<string, object?> { ["size"] = 128, ["seed"] = 4 });
        Assert.True(snow.Repeat);
        var p = snow.Pixels;
        int n = snow.Width;
        float Lum(int x, int y) { var i = (y * n + x) * 4; return (p[i] + p[i + 1] + p[i + 2]) / 765f; }
        // across the wrap the step is no bigger than between any two neighbouring rows or columns
        double Step(Func<int, float> a, Func<int, float> b) => Enumerable.Range(0, n).Average(k => Math.Abs(a(k) - b(k)));
        var inner = Enumerable.Range(0, n - 1).Max(r => Step(k => Lum(k, r), k => Lum(k, r + 1)));
        Assert.True(Step(k => Lum(k, 0), k => Lum(k, n - 1)) <= inner * 1.2, "a seam across the top and bottom");
        var innerCols = Enumerable.Range(0, n - 1).Max(c => Step(k => Lum(c, k), k => Lum(c + 1, k)));
        Assert.True(Step(k => Lum(0, k), k => Lum(n - 1, k)) <= innerCols * 1.2, "a seam down the sides");
        // not one flat colour: drifts and ruts show
        var all = Enumerable.Range(0, n * n).Select(i => Lum(i % n, i / n)).ToArray();
        Assert.True(all.Max() - all.Min() > 0.15f);

        Assert.False(TextureRecipes.Make("junction", new Dictionary<string, object?> { ["arms"] = "esw", ["size"] = 64 }).Repeat);
    }
}
