using System.Text;
using Convoy.App;
using Convoy.Engine.Data;
using Convoy.Engine.Hosting;

namespace Convoy.Reliability.Tests;

/// <summary>
/// Game data with values that must not pass: each is an error at load naming the file and the
/// JSON path, before any scene runs, instead of being accepted and failing (or not) much later.
/// </summary>
[Collection(Serial.Name)]
public class DataLoadTests : IDisposable
{
    private readonly Sandbox _box = new();

    public void Dispose() => _box.Dispose();

    // A copy of the real data folder with one file's text edited.
    private string CopyWith(string file, Func<byte[], byte[]> edit)
    {
        var source = Boot.OpenData(Convoy.Game.ConvoyGame.Definition).Root;
        var copy = _box.PathOf("assets");
        foreach (var f in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(copy, Path.GetRelativePath(source, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var target = Path.Combine(copy, file);
        var before = File.ReadAllBytes(target);
        var after = edit(before);
        Assert.NotEqual(before, after);
        File.WriteAllBytes(target, after);
        return copy;
    }

    private static Func<byte[], byte[]> Replace(string from, string to) => Replace(from, Encoding.UTF8.GetBytes(to));

    private static Func<byte[], byte[]> Replace(string from, byte[] to) => bytes =>
    {
        // The builder writes some objects compactly ("key":value), others indented ("key": value).
        var text = Encoding.UTF8.GetBytes(from);
        var at = bytes.AsSpan().IndexOf(text);
        if (at < 0)
        {
            text = Encoding.UTF8.GetBytes(from.Replace("\": ", "\":"));
            at = bytes.AsSpan().IndexOf(text);
        }
        Assert.True(at >= 0, $"\"{from}\" is not in the file");
        return [.. bytes.AsSpan(0, at), .. to, .. bytes.AsSpan(at + text.Length)];
    };

    public static TheoryData<string, string, string, string, string> Cases => new()
    {
        // file, text in it, replaced by, expected file and path in the message, expected problem
        { "scenes/Start.json", "\"FunWait\": 0.3", "\"FunWait\": 1e400", "scenes/Start.json: objects[", "expected a finite number, found 1e400" },
        { "scenes/Start.json", "\"FunWait\": 0.3", "\"FunWait\": 1e39", ".fields.FunWait: ", "within float range" },
        { "materials.cargo.json", "\"tiling\": 0.5", "\"tiling\": -1e999", "materials.cargo.json: ", "expected a finite number" },
        { "scenes/Start.json", "https://convoy-game.example.org/privacy", "file:///etc/passwd", ".fields.OnClick[0].arg: ", "\"file:///etc/passwd\" is not an http or https address" },
        { "scenes/Start.json", "https://convoy-game.example.org/privacy", "javascript:alert(1)", ".fields.OnClick[0].arg: ", "is not an http or https address" },
        { "build.json", "\"Start\"", "\"../../x\"", "build.json: scenes[0]: ", "\"../../x\" is not a plain name" },
        { "build.json", "\"Start\"", "\"/etc/passwd\"", "build.json: scenes[0]: ", "is not a plain name" },
        { "scenes/GamePlay.json", "\"template\": \"MissionHud\"", "\"template\": \"../templates/MissionHud\"", "scenes/GamePlay.json: objects[", "is not a plain name" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABadValueIsALoadErrorNamingTheFileAndPath(string file, string from, string to, string where, string problem)
    {
        var folder = CopyWith(file, Replace(from, to));
        var e = Assert.Throws<DataException>(() => DataFolder.Open(folder, Convoy.Game.ConvoyGame.Definition).ValidateAll());
        Assert.Contains(where, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void InvalidUtf8InASceneNamesTheStringThatHoldsIt()
    {
        var folder = CopyWith("scenes/Start.json", Replace("\"name\": \"Background\"", [.. "\"name\": \"Back"u8, 0xFF, 0xFE, .. "ground\""u8]));
        var e = Assert.Throws<DataException>(() => DataFolder.Open(folder, Convoy.Game.ConvoyGame.Definition));
        Assert.StartsWith("scenes/Start.json: objects[0].children[0].name: not valid UTF-8 text", e.Message);
    }

    [Theory]
    // found while opening the folder
    [InlineData("build.json", "\"Start\"", "\"../../x\"", "Convoy cannot start: build.json: scenes[0]: \"../../x\" is not a plain name")]
    // found by the check that builds every scene beside the game: a scene five frames never reach
    [InlineData("scenes/GamePlay.json", "\"template\": \"MissionHud\"", "\"template\": \"../templates/MissionHud\"", "Convoy cannot start: scenes/GamePlay.json: objects[")]
    [InlineData("scenes/ParkingMode.json", "\"objects\"", "\"things\"", "Convoy cannot start: scenes/ParkingMode.json: a scene holds its objects under \"objects\"")]
    public void TheRealGameRefusesToStartOnBadDataWithTheOneMessage(string file, string from, string to, string message)
    {
        var folder = CopyWith(file, Replace(from, to));
        var run = Run.Game(TimeSpan.FromSeconds(60), "--assets", folder, "--prefs", _box.PathOf("prefs.json"), "--frames", "5");
        Assert.Equal(3, run.ExitCode);
        Assert.Contains(message, run.Err);
        Assert.Single(run.Err.Split('\n'), l => l.Contains("Convoy cannot start"));
    }
    // The check beside the game: the first scene at once, the rest only once the game lets it go on.
    [Fact]
    public async Task TheStartUpCheckBuildsTheFirstSceneThenWaitsForTheFirstFrame()
    {
        var data = DataFolder.Open(Boot.OpenData(Convoy.Game.ConvoyGame.Definition).Root, Convoy.Game.ConvoyGame.Definition, new DataOptions { OnDemand = true });
        var check = StartUpCheck.Start(data, "GamePlay");
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!data.FilesRead.Contains("scenes/GamePlay.json") && DateTime.UtcNow < until) await Task.Delay(20);
        // long enough for the whole check to have run on, had it not waited
        await Task.Delay(1000);
        Assert.False(check.Task.IsCompleted);
        Assert.Contains("scenes/GamePlay.json", data.FilesRead);
        Assert.DoesNotContain("scenes/ParkingMode.json", data.FilesRead);
        Assert.DoesNotContain("scenes/Start.json", data.FilesRead);

        check.GoOn();
        await check.Task.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Contains("scenes/ParkingMode.json", data.FilesRead);
        Assert.Contains("scenes/Start.json", data.FilesRead);
        // building every scene makes far more garbage than one collection's worth, and it is given back on the way
        Assert.True(check.Collections > 0);
    }

    [Fact]
    public async Task TheStartUpCheckStopsAtTheFirstBadSceneAfterTheFirstFrame()
    {
        var folder = CopyWith("scenes/ParkingMode.json", Replace("\"objects\"", "\"things\""));
        var data = DataFolder.Open(folder, Convoy.Game.ConvoyGame.Definition, new DataOptions { OnDemand = true });
        var check = StartUpCheck.Start(data, "Start");
        check.GoOn();
        var e = await Assert.ThrowsAsync<DataException>(() => check.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        Assert.Equal("scenes/ParkingMode.json: a scene holds its objects under \"objects\"", e.Message);
    }

    // Every file is built once and reported as soon as it is done, the first scene before the rest;
    // a bad file stops the check there, and nothing after it is built.
    [Fact]
    public void TheCheckReportsEachFileOnceFirstSceneFirstAndStopsAtABadOne()
    {
        var good = DataFolder.Open(Boot.OpenData(Convoy.Game.ConvoyGame.Definition).Root, Convoy.Game.ConvoyGame.Definition, new DataOptions { OnDemand = true });
        var heard = new List<string>();
        good.ValidateAll("GamePlay", heard.Add);
        Assert.Equal("scenes/GamePlay.json", heard[0]);
        Assert.Equal(heard.Count, heard.Distinct().Count());
        Assert.Equal(good.BuildList.Select(n => $"scenes/{n}.json").Order(), heard.Where(f => f.StartsWith("scenes/")).Order());
        Assert.Equal(good.TemplateNames.Count(), heard.Count(f => f.StartsWith("templates/")));

        var bad = DataFolder.Open(CopyWith("scenes/GamePlay.json", Replace("\"template\": \"MissionHud\"", "\"template\": \"../templates/MissionHud\"")), Convoy.Game.ConvoyGame.Definition);
        var before = new List<string>();
        var e = Assert.Throws<DataException>(() => bad.ValidateAll("Start", before.Add));
        Assert.StartsWith("scenes/GamePlay.json: objects[", e.Message);
        var gamePlay = good.BuildList.ToList().IndexOf("GamePlay");
        Assert.Equal(["scenes/Start.json", .. good.BuildList.Take(gamePlay).Where(n => n != "Start").Select(n => $"scenes/{n}.json")],
            before.Where(f => f.StartsWith("scenes/")));
        Assert.Equal(good.TemplateNames.Count(), before.Count(f => f.StartsWith("templates/")));
    }
}
