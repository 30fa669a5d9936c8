/*
 * Compares the assets folder with what the scene builder makes in memory, and checks the
 * comparison itself. Both tests start from Catalogue.BuildAll. The first expects no difference
 * from the folder FindAssets returns; the second writes the build to a temporary folder, alters it
 * and expects exact reports.
 */
using System.Text.Json.Nodes;
using Convoy.SceneBuilder;

namespace Convoy.Game.Tests;

/// <summary>The committed assets are what the scene builder makes.</summary>
public class SceneSyncTests
{
    [Fact]
    public void AssetsAreWhatTheSceneBuilderWrites()
    {
        var built = Catalogue.BuildAll();
        var problems = Catalogue.Compare(Catalogue.FindAssets(), built);
        Assert.True(problems.Count == 0,
            "assets/ differs from tools/SceneBuilder (rerun: dotnet run --project tools/SceneBuilder):\n" +
            string.Join("\n", problems.Select(p => $"  {p.File}: {p.Difference}")));
    }

    [Fact]
    public void ACheckNamesTheFileAndTheFirstDifferingPath()
    {
        var built = Catalogue.BuildAll();
        var dir = Directory.CreateTempSubdirectory("convoy-sync-");
        try
        {
            Catalogue.Write(dir.FullName, built);
            Assert.Empty(Catalogue.Compare(dir.FullName, built));

            // one number moved, one template left behind, one file gone
            var gamePlay = Path.Combine(dir.FullName, "scenes", "GamePlay.json");
            var scene = JsonNode.Parse(File.ReadAllText(gamePlay))!;
            // The expected message below quotes 52 as the built value, so moving this object in
            // the scene's list or changing its rotation means changing this test too.
            scene["objects"]![2]!["rotation"]![0] = 53.5;
            File.WriteAllText(gamePlay, scene.ToJsonString());
            File.WriteAllText(Path.Combine(dir.FullName, "templates", "props", "Old.json"), "{}");
            File.Delete(Path.Combine(dir.FullName, "scenes", "Splash.json"));

            var problems = Catalogue.Compare(dir.FullName, built);
            // Sorted here so the test does not depend on the order Compare reports in; equality of
            // the whole list also rules out a fourth problem.
            Assert.Equal(
                [("scenes/GamePlay.json", "$.objects[2].rotation[0]: expected 52, found 53.5"),
                 ("scenes/Splash.json", "missing from assets/"),
                 ("templates/props/Old.json", "not made by the builder (stale)")],
                problems.OrderBy(p => p.File, StringComparer.Ordinal));
        }
        finally { dir.Delete(true); }
    }
}
