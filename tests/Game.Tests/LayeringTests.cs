/*
 * Checks the borders between engine, game and window backend from three sides: the references in
 * the built assemblies, the references in the project files, and the string literals compiled into
 * the engine. The assembly checks use reflection, the project check reads the XML of the project
 * files under the repository root, and the literal check walks the engine's metadata through
 * UserStrings. A last test opens the game's data with and without the game's definition, to show
 * that the engine cannot make the game's icons alone.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Xml.Linq;
using Convoy.Engine.Audio;
using Convoy.Engine.Core;
using Convoy.Engine.Data;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Game.Content;

namespace Convoy.Game.Tests;

/// <summary>
/// The layers hold: the engine knows no game and no window library, the game sees neither raylib
/// nor the physics library, and the game's texts, art and keys live in the game.
/// </summary>
public class LayeringTests
{
    /// <summary>
    /// Taking the assembly from a type defined in it ties the checks to the code the tests really
    /// run against.
    /// </summary>
    private static readonly Assembly Engine = typeof(Component).Assembly;
    private static readonly Assembly GameAssembly = typeof(ConvoyGame).Assembly;

    /// <summary>
    /// Compiled metadata names the assemblies the code uses. A project reference that no code uses
    /// does not appear here, which is why the project files are checked as well.
    /// </summary>
    private static string[] References(Assembly asm) => asm.GetReferencedAssemblies().Select(r => r.Name!).ToArray();

    [Theory]
    [InlineData("engine", "Raylib-cs")]
    [InlineData("engine", "Convoy.Engine.Raylib")]
    [InlineData("engine", "Convoy.Game")]
    [InlineData("game", "Raylib-cs")]
    [InlineData("game", "Convoy.Engine.Raylib")]
    [InlineData("game", "Aether.Physics2D")]
    public void AnAssemblyDoesNotReferenceWhatItsLayerMayNotSee(string layer, string forbidden)
    {
        var asm = layer == "engine" ? Engine : GameAssembly;
        Assert.DoesNotContain(forbidden, References(asm));
    }

    [Fact]
    public void TheEngineUsesThePhysicsLibraryAndTheGameTheEngine()
    {
        // The checks above would pass vacuously if the names were wrong.
        Assert.Contains("Aether.Physics2D", References(Engine));
        Assert.Contains("Convoy.Engine", References(GameAssembly));
    }

    [Fact]
    public void OnlyTheAppReferencesTheWindowAndThePhysicsLibraryStaysPrivateToTheEngine()
    {
        var root = RepositoryRoot();
        // The src and tests folders must exist, since EnumerateFiles throws on a missing one;
        // tools is optional and adds nothing when absent.
        var projects = Directory.EnumerateFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(root, "tests"), "*.csproj", SearchOption.AllDirectories))
            .Concat(Directory.Exists(Path.Combine(root, "tools")) ? Directory.EnumerateFiles(Path.Combine(root, "tools"), "*.csproj", SearchOption.AllDirectories) : [])
            .ToList();
        // Guards against an empty or misplaced search, which would let the loop below pass without
        // checking anything.
        Assert.Contains(projects, p => Path.GetFileName(p) == "App.csproj");
        foreach (var project in projects)
        {
            var xml = XDocument.Load(project);
            var name = Path.GetFileName(project);
            var refs = xml.Descendants("ProjectReference").Select(r => Path.GetFileNameWithoutExtension((string)r.Attribute("Include")!)).ToList();
            // Maps package name to PrivateAssets, with an empty text when the attribute is
            // missing. ToDictionary throws when a project lists the same package twice or has an
            // entry without Include.
            var packages = xml.Descendants("PackageReference").ToDictionary(p => (string)p.Attribute("Include")!, p => (string?)p.Attribute("PrivateAssets") ?? "");
            if (name != "App.csproj") Assert.False(refs.Contains("Engine.Raylib"), $"{name} references the raylib backend");
            if (name != "Engine.Raylib.csproj") Assert.False(packages.ContainsKey("Raylib-cs"), $"{name} references Raylib-cs");
            // With "compile" among its private assets the package does not flow on to projects
            // that reference the engine, so they cannot compile against its types. The list is
            // split because the entry must match whole.
            if (name == "Engine.csproj")
                Assert.Contains("compile", packages["Aether.Physics2D"].Split(';'));
            else Assert.False(packages.ContainsKey("Aether.Physics2D"), $"{name} references Aether.Physics2D");
        }
    }

    [Fact]
    public void TheEngineHoldsNoneOfTheGamesTextsKeysIconsOrSounds()
    {
        var strings = UserStrings(Engine);
        var gameTexts = LoadingTips.All
            .Concat(new[] { ConvoyGame.Definition.Sponsor.Title, ConvoyGame.Definition.Sponsor.Sponsor, ConvoyGame.Definition.Sponsor.Tagline })
            .Append(ConvoyGame.Definition.CoinsKey)
            .Append("Convoy.");   // the old file-name pattern the engine once searched for game assemblies
        // Contains also catches a game text that sits inside a longer engine literal. The icon and
        // sound keys further down are compared with whole literals.
        foreach (var text in gameTexts)
            Assert.False(strings.Any(s => s.Contains(text, StringComparison.Ordinal)), $"the engine holds the game's \"{text}\"");

        // The game's icons and sounds are the game's: the engine alone makes none of them.
        foreach (var icon in GameIcons.All.Keys) Assert.DoesNotContain(icon, SpriteRecipes.Names);
        // Given the sound set of the empty definition, Validate must return a complaint, not null,
        // for each of the game's sounds.
        Assert.All(GameSounds.All.Keys, s => Assert.NotNull(SoundRecipes.Validate(GameDefinition.None.Sounds, s)));
        Assert.DoesNotContain(strings, s => GameSounds.All.ContainsKey(s) || GameIcons.All.ContainsKey(s));
    }

    [Fact]
    public void TheGamesDataOpensOnlyWithTheGamesDefinition()
    {
        // Its icons are the game's: without the game the engine cannot make them.
        var dir = DataFolder.Locate();
        var e = Assert.Throws<DataException>(() => DataFolder.Open(dir));
        Assert.Contains("no sprite recipe", e.Message);
        Assert.NotEmpty(DataFolder.Open(dir, ConvoyGame.Definition).Assets.Sounds);
        Assert.Equal(new[] { GameAssembly }, ConvoyGame.Definition.ComponentAssemblies);
    }

    /// <summary>
    /// Lists the string literals in an assembly's user string heap. Names of types and members live
    /// in another heap and are not covered.
    /// </summary>
    private static List<string> UserStrings(Assembly asm)
    {
        using var stream = File.OpenRead(asm.Location);
        using var pe = new PEReader(stream);
        var reader = pe.GetMetadataReader();
        var list = new List<string>();
        // Offset 0 of the heap holds the empty entry, so the first literal starts at 1.
        // GetNextHandle returns a nil handle after the last one, which ends the loop.
        var handle = MetadataTokens.UserStringHandle(1);
        while (!handle.IsNil)
        {
            list.Add(reader.GetUserString(handle));
            handle = reader.GetNextHandle(handle);
        }
        return list;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder until a folder holds the solution file. Parent is
        // null at the drive's root, so a build placed outside the repository ends in the exception
        // below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Convoy.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Convoy.slnx above " + AppContext.BaseDirectory);
    }
}
