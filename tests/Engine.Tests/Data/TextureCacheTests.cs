/*
 * Checks that generated textures are kept on disk between runs and that a bad or unusable cache
 * never changes the pixels. The constructor writes a small data folder with two textures, and each
 * call to Run opens it with a new cache object, so calling Run twice in a test stands for
 * restarting the game. Tests compare the pixels with Uncached, then check the cache's Counts, its
 * files and the logged lines.
 */
using Convoy.Engine.Data;

namespace Convoy.Engine.Tests.Data;

/// <summary>Generated textures kept between runs: each run is a fresh open of a data folder with its own cache object.</summary>
public sealed class TextureCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("convoy-texcache-").FullName;
    /// <summary>
    /// Collects lines from all runs of one test, so Assert.Single after several runs means one line
    /// in total.
    /// </summary>
    private readonly List<string> _log = new();

    /// <summary>
    /// Two textures are defined here, and the expected counts and file numbers in the tests rest on
    /// that.
    /// </summary>
    public TextureCacheTests()
    {
        Write("build.json", """{ "scenes": ["Only"] }""");
        Write("scenes/Only.json", """{ "objects": [] }""");
        Write("textures.json", """{ "Ground": { "recipe": "grass", "size": 64, "seed": 3 }, "Camo": { "recipe": "camouflage", "palette": "desert", "size": 64 } }""");
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The constructor does not make this folder, so the first run also shows that the cache
    /// creates it.
    /// </summary>
    private string Folder => Path.Combine(_dir, "cache");

    /// <summary>One start of the game: open the folder with a cache there and read every texture's pixels.</summary>
    private (Dictionary<string, byte[]> Pixels, TextureCache Cache) Run(string? folder = null)
    {
        var cache = new TextureCache(folder ?? Folder, line => { lock (_log) _log.Add(line); });
        var data = DataFolder.Open(_dir, options: new DataOptions { OnDemand = true, TextureCache = cache });
        // Reading Pixels of each texture here means the counts are complete before a test looks at
        // them.
        return (data.Assets.Textures.Values.ToDictionary(t => t.Name, t => t.Pixels), cache);
    }

    /// <summary>
    /// Reads textures.json as it is at the time of the call, so after a rewrite it gives the pixels
    /// of the new recipe.
    /// </summary>
    private Dictionary<string, byte[]> Uncached() =>
        DataFolder.Open(_dir).Assets.Textures.Values.ToDictionary(t => t.Name, t => t.Pixels);

    /// <summary>
    /// Throws if no run has made the folder yet. The order is not guaranteed, so tests that pick
    /// one file sort first.
    /// </summary>
    private string[] Files() => Directory.GetFiles(Folder, "*.rgba");

    [Fact]
    public void TheFirstRunMakesAndKeepsTheTexturesAndTheNextReadsTheSamePixels()
    {
        var plain = Uncached();
        var (first, firstCache) = Run();
        // The three counts are textures read from the cache, textures made, and files ignored.
        Assert.Equal((0, 2, 0), firstCache.Counts);
        Assert.Equal(2, Files().Length);
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));

        var (second, secondCache) = Run();
        Assert.Equal((2, 0, 0), secondCache.Counts);
        foreach (var (name, pixels) in plain)
        {
            Assert.Equal(pixels, first[name]);
            Assert.Equal(pixels, second[name]);
        }
        Assert.Empty(_log);
    }

    [Fact]
    public void AChangedRecipeIsMadeAgainUnderItsOwnKey()
    {
        Run();
        Write("textures.json", """{ "Ground": { "recipe": "grass", "size": 64, "seed": 4 }, "Camo": { "recipe": "camouflage", "palette": "desert", "size": 64 } }""");
        var (pixels, cache) = Run();
        // Only Ground's seed changed, so Camo is still read and one texture is made.
        Assert.Equal((1, 1, 0), cache.Counts);
        // The file of the old Ground recipe stays beside the new one: 2 + 1 = 3.
        Assert.Equal(3, Files().Length);
        Assert.Equal(Uncached()["Ground"], pixels["Ground"]);
    }

    /// <summary>
    /// Each text must match a case in the switch below; one without a case would leave the file
    /// whole and fail on the counts.
    /// </summary>
    public static TheoryData<string> Damage => new() { "cut short", "one pixel changed", "header of another version", "another recipe's file", "empty", "garbage" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedFileIsIgnoredWithOneLineMadeAgainAndRewritten(string damage)
    {
        Run();
        var files = Files().Order().ToArray();
        var (victim, other) = (files[0], files[1]);
        var bytes = File.ReadAllBytes(victim);
        switch (damage)
        {
            case "cut short": bytes = bytes[..(bytes.Length / 2)]; break;
            // Flipping a bit guarantees a changed byte, which writing a fixed value would not.
            case "one pixel changed": bytes[100] ^= 0x40; break;
            case "header of another version": bytes[8] = 99; break;
            // This content is sound in itself, so it has to be refused for standing under the
            // wrong name.
            case "another recipe's file": bytes = File.ReadAllBytes(other); break;
            case "empty": bytes = Array.Empty<byte>(); break;
            case "garbage": Random.Shared.NextBytes(bytes); break;
        }
        File.WriteAllBytes(victim, bytes);

        var (pixels, cache) = Run();
        Assert.All(Uncached(), p => Assert.Equal(p.Value, pixels[p.Key]));
        // The whole file is read; the damaged one counts twice, as ignored and as made again.
        Assert.Equal((1, 1, 1), cache.Counts);
        var line = Assert.Single(_log);
        Assert.StartsWith($"texture cache: ignored {victim} (", line);

        // rewritten whole: the next run reads both
        Assert.Equal((2, 0, 0), Run().Cache.Counts);
        Assert.Single(_log);
    }

    [Fact]
    public void SomethingThatIsNotAPlainFileIsNeverOpenedOrReplaced()
    {
        Run();
        var victim = Files().Order().First();
        // The name must be free first, as a link cannot be created over an existing file.
        File.Delete(victim);
        // a link to an endless device: reading it would never finish
        File.CreateSymbolicLink(victim, "/dev/zero");

        var (pixels, cache) = Run();
        Assert.All(Uncached(), p => Assert.Equal(p.Value, pixels[p.Key]));
        Assert.Equal((1, 1, 1), cache.Counts);
        Assert.Contains("not a plain file", Assert.Single(_log));
        // LinkTarget is null for a plain file, so the link must still stand; unlike a damaged
        // file, it is not rewritten.
        Assert.NotNull(new FileInfo(victim).LinkTarget);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenMeansNoCacheAndOneLine()
    {
        // a cache folder under a plain file can never be made (root ignores read-only bits, this holds even so)
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "");
        var folder = Path.Combine(blocker, "textures");

        var (pixels, cache) = Run(folder);
        var plain = Uncached();
        Assert.All(plain, p => Assert.Equal(p.Value, pixels[p.Key]));
        // Nothing was ignored, since there was no file to refuse; both textures were made and only
        // keeping them failed.
        Assert.Equal((0, 2, 0), cache.Counts);
        Assert.Contains("texture cache: cannot write to", Assert.Single(_log));

        // With nothing kept, the next run has to make both again.
        Assert.Equal((0, 2, 0), Run(folder).Cache.Counts);
    }

    [Fact]
    public void PruningRemovesOnlyOldPicturesThisRunDidNotUse()
    {
        Run();
        var old = DateTime.UtcNow.AddDays(-3);
        // Makes the files in use three days old, past the two-day limit, so only their use in the
        // coming run can save them.
        foreach (var used in Files()) File.SetLastWriteTimeUtc(used, old);
        string Put(string name, DateTime written)
        {
            var path = Path.Combine(Folder, name);
            File.WriteAllBytes(path, new byte[16]);
            File.SetLastWriteTimeUtc(path, written);
            return path;
        }
        // Four files separate the rules: two are old and named like cache files, one has such a
        // name but is new, and one is old with a foreign name.
        var stale = Put(new string('a', 32) + ".rgba", old);
        var staleTemp = Put(new string('b', 32) + ".rgba.12.3.deadbeef.tmp", old);
        var recent = Put(new string('c', 32) + ".rgba", DateTime.UtcNow);
        var notOurs = Put("notes.txt", old);

        var (_, cache) = Run();
        // Prune must be called on the cache that did the run, because that object knows which
        // files were used.
        Assert.Equal(2, cache.Prune(TimeSpan.FromDays(2)));
        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleTemp));
        Assert.True(File.Exists(recent));
        Assert.True(File.Exists(notOurs));
        // this run's own pictures stay however old their files are
        Assert.Equal((2, 0, 0), Run().Cache.Counts);
    }

    [Theory]
    [InlineData("/somewhere/cache", "/somewhere/cache/convoy/textures")]
    [InlineData("relative/cache", "~/.cache/convoy/textures")] // a relative value is no cache home
    [InlineData("", "~/.cache/convoy/textures")]
    [InlineData(null, "~/.cache/convoy/textures")]
    public void TheDefaultFolderFollowsTheUsersCacheHome(string? cacheHome, string expected)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The variable lookup is passed in as a function, so the test leaves the real environment
        // alone.
        Assert.Equal(expected.Replace("~", home), TextureCache.DefaultFolder(name => name == "XDG_CACHE_HOME" ? cacheHome : null));
    }

    /// <summary>
    /// Replaces a file that already exists, which the changed recipe test relies on.
    /// </summary>
    private void Write(string relative, string json)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }
}
