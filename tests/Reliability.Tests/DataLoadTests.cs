using System.Text;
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
}
