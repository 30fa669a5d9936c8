using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Convoy.Engine.Hosting;
using Convoy.Engine.Services;
using Xunit.Abstractions;

namespace Convoy.Reliability.Tests;

/// <summary>
/// Thousands of generated progress files (wrong types, repeats, truncation, huge numbers, deep
/// nesting, long strings, a byte-order mark, invalid UTF-8, plain garbage), each started in one
/// of the scenes of the build list in turn, headless: no crash, no hang, and afterwards the file
/// is always a store that opens cleanly. It mounts nothing and starts no process, so it runs
/// beside the serial tests (their patience is a minute or more, which a busy CPU does not reach).
/// </summary>
public class PrefsFuzzTests(ITestOutputHelper output) : IDisposable
{
    public const int Files = 2100;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180); // about 15 s on a quiet machine
    private readonly Sandbox _box = new();

    public void Dispose() => _box.Dispose();

    private static readonly string[] Keys =
    [
        "TotalCoins", "Mode", "Level", "MyLevel", "Vehicle", "Level_1", "Taxi", "LevelUnlockMode1", "LevelUnlockMode2",
        "LevelUnlockMode3", "Car2", "Car3", "Car4", "Car5", "Level7", "LevelP3", "Sound", "SteerActive", "NightMode",
        "MainLoading", "MainHomePenal", "RateUsCheck", "winParticle", "Ad",
    ];
    private static readonly string[] StringKeys = ["Policy", "LevelTwoUnlock", "LevelTwentyUnlock", "Taxi2Buy", "Taxi3Buy", "DailyRewardDate"];
    private static readonly string[] Numbers =
    [
        "0", "1", "-1", "2147483647", "-2147483648", "2147483648", "99999999999999999999", "1e400", "-1e400", "1.5", "-0",
        "1e9", "3", "4", "19", "20", "21", "9", "10", "-7", "0.0", "5e-324", "1E2",
    ];
    private static readonly string[] Odd = ["\"x\"", "true", "false", "null", "[]", "{}", "[1,2]", "{\"a\":1}", "\"\"", "\"\\ud800\"", "\"\\u0000\""];

    /// <summary>One generated file; the kind cycles so every kind is tried hundreds of times.</summary>
    public static byte[] Generate(int index)
    {
        var r = new Random(index * 7919 + 13);
        string Value() => r.Next(4) == 0 ? Odd[r.Next(Odd.Length)] : Numbers[r.Next(Numbers.Length)];
        string Key() => Keys[r.Next(Keys.Length)];
        string Store(int ints, Func<string> value, bool repeat = false)
        {
            var sb = new StringBuilder("{\"version\":1,\"ints\":{");
            for (var k = 0; k < ints; k++) sb.Append(k == 0 ? "" : ",").Append('"').Append(Key()).Append("\":").Append(value());
            if (repeat) sb.Append(ints == 0 ? "" : ",").Append("\"TotalCoins\":1,\"TotalCoins\":").Append(r.Next(5000));
            sb.Append("},\"strings\":{");
            for (var k = 0; k < r.Next(4); k++) sb.Append(k == 0 ? "" : ",").Append('"').Append(StringKeys[r.Next(StringKeys.Length)]).Append("\":").Append(r.Next(3) == 0 ? Value() : "\"Y\"");
            sb.Append("}}");
            return sb.ToString();
        }
        byte[] U(string s) => Encoding.UTF8.GetBytes(s);
        switch (index % 12)
        {
            case 0: return U(Store(r.Next(1, 20), () => Numbers[r.Next(Numbers.Length)])); // in and out of range
            case 1: return U(Store(r.Next(1, 20), Value)); // wrong types
            case 2: // repeated keys, and now and then a repeated "ints" section
            {
                var text = Store(r.Next(0, 10), Value, repeat: true);
                return U(r.Next(3) == 0 ? text.Replace("{\"version\":1,", "{\"version\":1,\"ints\":{\"Mode\":2},") : text);
            }
            case 3: { var full = U(Store(r.Next(1, 20), Value)); return full[..r.Next(full.Length)]; } // truncated
            case 4: return U($"{{\"ints\":{{\"TotalCoins\":{new string('9', r.Next(10, 5000))},\"Level\":1e{r.Next(300, 100000)}}}}}"); // huge numbers
            case 5: { var depth = r.Next(2, 3000); return U($"{{\"ints\":{{\"TotalCoins\":{new string('[', depth)}1{new string(']', depth)}}}}}"); } // deep nesting
            case 6: return U($"{{\"ints\":{{\"{new string('K', r.Next(1, 200_000))}\":1}},\"strings\":{{\"Policy\":\"{new string('y', r.Next(1, 600_000))}\"}}}}"); // long strings
            case 7: return [0xEF, 0xBB, 0xBF, .. U(Store(r.Next(0, 8), Value))]; // byte-order mark
            case 8: { var b2 = U(Store(r.Next(1, 10), Value)); b2[r.Next(b2.Length)] = (byte)r.Next(0x80, 0x100); return b2; } // invalid UTF-8
            case 9: { var g = new byte[r.Next(0, 4000)]; r.NextBytes(g); return g; } // garbage
            case 10: return U(new[] { "", " ", "null", "[]", "{}", "\"text\"", "{\"ints\":null}", "{\"ints\":[1,2]}", "{\"strings\":5}", "{\"version\":\"two\"}", "{\"ints\":{\"TotalCoins\":5}}{}", "{\"ints\":{\"TotalCoins\":5},}" }[r.Next(12)]);
            default: { var big = U(Store(r.Next(1, 10), Value)); return [.. big, .. new byte[r.Next(1, 3)], .. U(new string(' ', r.Next(0, 1_100_000)))]; } // NULs, oversize
        }
    }

    [Fact]
    public async Task TwoThousandGeneratedFilesStartInEveryScene_NoCrashNoHang()
    {
        var scenes = Boot.OpenData(Convoy.Game.ConvoyGame.Definition).BuildList;
        var crashes = new ConcurrentBag<string>();
        var slow = new ConcurrentBag<string>();
        var afterwards = new ConcurrentBag<string>();
        var gameErrors = new ConcurrentBag<string>();
        var perScene = new ConcurrentDictionary<string, int>();
        var watch = Stopwatch.StartNew();
        var work = Task.Run(() => Parallel.For(0, Files, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 6) }, i =>
        {
            var scene = scenes[i % scenes.Count];
            var dir = _box.PathOf($"f{i}");
            Directory.CreateDirectory(dir);
            var path = Path.Combine(dir, "prefs.json");
            File.WriteAllBytes(path, Generate(i));
            var one = Stopwatch.StartNew();
            try
            {
                var prefs = Prefs.Open(path);
                using (var host = GameHost.Start(Convoy.Game.ConvoyGame.Definition, scene, prefs: prefs))
                {
                    host.RunFrames(3);
                    foreach (var e in host.Context.Errors) gameErrors.Add($"file {i} in \"{scene}\": {e.GetType().Name}: {e.Message}");
                }
                prefs.Save();
                perScene.AddOrUpdate(scene, 1, (_, n) => n + 1);
                // Whatever the file was, it is now a store that opens without a word.
                var lines = new List<string>();
                Prefs.Open(path, lines.Add);
                if (lines.Count > 0) afterwards.Add($"file {i}: {lines[0]}");
            }
            catch (Exception e)
            {
                crashes.Add($"file {i} in \"{scene}\": {e.GetType().Name}: {e.Message}");
            }
            if (one.Elapsed > TimeSpan.FromSeconds(20)) slow.Add($"file {i} in \"{scene}\" took {one.Elapsed.TotalSeconds:F1} s");
            Directory.Delete(dir, recursive: true);
        }));
        Assert.True(await Task.WhenAny(work, Task.Delay(Limit)) == work, $"the fuzz run did not finish within {Limit.TotalSeconds} s (a hang?)");
        output.WriteLine($"{Files} files in {watch.Elapsed.TotalSeconds:F1} s; per scene: {string.Join(", ", perScene.OrderBy(p => p.Key).Select(p => $"{p.Key} {p.Value}"))}");
        await work;
        foreach (var e in gameErrors.Take(20)) output.WriteLine(e);
        Assert.Empty(crashes);
        Assert.Empty(gameErrors);
        Assert.Empty(slow);
        Assert.Empty(afterwards);
        Assert.Equal(scenes.Order(), perScene.Keys.Order());
    }
}
