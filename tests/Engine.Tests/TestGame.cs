using System.Runtime.CompilerServices;
using Convoy.Engine.Audio;
using Convoy.Engine.Data;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Engine.Services;

namespace Convoy.Engine.Tests;

/// <summary>
/// The engine tests' own game: the components these tests define (scene data written by the tests
/// names them), a coin key, a sponsor card, two tips, the sounds of the rewarded video and a plain vehicle for the overlays.
/// </summary>
internal static class TestGame
{
    public static GameDefinition Definition { get; } = new()
    {
        Name = "Engine tests",
        ComponentAssemblies = new[] { typeof(TestGame).Assembly },
        CoinsKey = "TotalCoins",
        Sponsor = new SponsorCard("CONVOY", "Test Sponsor", "A tag line."),
        LoadingTips = new[] { "First tip", "Second tip" },
        Sounds = new[] { "click", "whoosh", "coins" }.ToDictionary(n => n, _ => new SoundRecipe(false, () => SoundSynth.Finish(SoundSynth.Buffer(0.05f), 0.5f))),
        VideoSounds = new VideoSounds("whoosh", "coins", "click"),
        OverlayVehicle = Block,
    };

    private static readonly Color Paint = new(0.3f, 0.4f, 0.2f, 1f);

    private static void Block(in OverlayPainter p, float x, float y, float width, float turn)
    {
        p.Rect(x, y, width, width * 0.4f, Paint, 4);
        p.Circle(x + width * 0.2f + MathF.Cos(turn), y + width * 0.45f, width * 0.08f, Paint);
    }

    // Scene data the tests write names their components, so the test assembly is registered
    // before any test runs, as a game registers its own at boot.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => ComponentTypes.Register(Definition.ComponentAssemblies);
#pragma warning restore CA2255
}
