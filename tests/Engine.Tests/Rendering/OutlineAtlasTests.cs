using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Rendering;

/// <summary>The glyph sheet with outlines baked in: what an outlined glyph looks like when drawn from it.</summary>
public class OutlineAtlasTests
{
    // What laying eight copies of coverage a_k in an outline colour of alpha `alpha` leaves.
    private static float Stacked(float[] copies, float alpha) => 1 - copies.Aggregate(1f, (p, a) => p * (1 - alpha * a));

    private static float FromSheet(float[] copies, float alpha)
    {
        var union = 1 - copies.Aggregate(1f, (p, a) => p * (1 - a));
        var (q, m) = OutlineAtlas.Fit(union, copies.Sum());
        return 1 - MathF.Pow(1 - alpha * q, m);
    }

    [Theory]
    // inside the outline, at its solid edge, past a corner, and nowhere: exact at every alpha
    [InlineData(new[] { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f }, 0.001f)]
    [InlineData(new[] { 1f, 1f, 1f, 0f, 0f, 0f, 0f, 0f }, 0.001f)]
    [InlineData(new[] { 1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f }, 0.001f)]
    [InlineData(new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f }, 0.001f)]
    // soft rims where copies only partly cover: exact when opaque, within a few levels of 255 at
    // the game's half alphas (an outline's anti-aliased edge)
    [InlineData(new[] { 0.5f, 0.3f, 0f, 0f, 0f, 0f, 0f, 0f }, 0.03f)]
    [InlineData(new[] { 1f, 0.8f, 0.4f, 0.1f, 0f, 0f, 0f, 0f }, 0.03f)]
    [InlineData(new[] { 0.2f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f, 0.2f }, 0.03f)]
    public void AnOutlineTexelCoversWhatItsEightCopiesWouldHave(float[] copies, float tolerance)
    {
        foreach (var alpha in new[] { 1f, 0.53f, 0.25f })
            Assert.True(MathF.Abs(Stacked(copies, alpha) - FromSheet(copies, alpha)) <= (alpha == 1f ? 0.001f : tolerance),
                $"alpha {alpha}: copies give {Stacked(copies, alpha):F4}, the sheet {FromSheet(copies, alpha):F4}");
    }

    [Fact]
    public void GlyphsKeepTheirTexelsInCellsOfTheirOwnWithTheOutlineRoundThem()
    {
        // a 4x3 block, a single texel, and a space (no texels)
        var block = (Enumerable.Repeat((byte)255, 12).ToArray(), 4, 3);
        var dot = (new byte[] { 128 }, 1, 1);
        var space = (Array.Empty<byte>(), 0, 0);
        const float thickness = 1.5f;
        var sheet = OutlineAtlas.Build(new[] { block, dot, space }, thickness);
        Assert.Equal(sheet.Width * sheet.Height * 4, sheet.Pixels.Length);
        byte At(int x, int y, int channel) => sheet.Pixels[(y * sheet.Width + x) * 4 + channel];
        float Outline(int x, int y, float alpha = 1f) => 1 - MathF.Pow(1 - alpha * At(x, y, 0) / 255f, At(x, y, 1) / 255f * 8);

        for (var i = 0; i < sheet.Cells.Length; i++)
        {
            var c = sheet.Cells[i];
            Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.Width <= sheet.Width && c.Y + c.Height <= sheet.Height, $"cell {i} leaves the sheet");
            for (var j = 0; j < i; j++)
            {
                var o = sheet.Cells[j];
                Assert.False(c.X < o.X + o.Width && o.X < c.X + c.Width && c.Y < o.Y + o.Height && o.Y < c.Y + c.Height, $"cells {j} and {i} overlap");
            }
            // the cell's outer ring is empty, so drawing it filtered never picks up a neighbour
            for (var x = c.X; x < c.X + c.Width; x++)
                foreach (var y in new[] { c.Y, c.Y + c.Height - 1 })
                    Assert.Equal((0, 0), (At(x, y, 0) + At(x, y, 1), (int)At(x, y, 3)));
        }

        // the block's texels are there unchanged, with a solid outline a thickness out and none beyond its reach
        var b = sheet.Cells[0];
        int left = b.X + sheet.Pad, top = b.Y + sheet.Pad;
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 4; x++)
                Assert.Equal(255, At(left + x, top + y, 3));
        Assert.Equal(0, At(left - 1, top, 3));
        Assert.True(Outline(left - 1, top + 1) > 0.99f, $"outline beside the block: {Outline(left - 1, top + 1)}");
        Assert.True(Outline(left + 4, top + 1, 0.53f) > 0.5f, "a half-dark outline beside the block is not dark");
        Assert.Equal(0f, Outline(left - 3, top + 1));
        Assert.Equal(128, At(sheet.Cells[1].X + sheet.Pad, sheet.Cells[1].Y + sheet.Pad, 3));
        Assert.True(sheet.Pad >= thickness + 1);
    }
}
