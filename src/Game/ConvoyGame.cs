using Convoy.Engine.Hosting;
using Convoy.Engine.Services;
using Convoy.Game.Content;
using Convoy.Game.State;

namespace Convoy.Game;

/// <summary>The game as the engine is told about it at boot: its components, icons, sounds, tips, art and coin key.</summary>
public static class ConvoyGame
{
    public static GameDefinition Definition { get; } = new()
    {
        Name = "Convoy",
        ComponentAssemblies = new[] { typeof(ConvoyGame).Assembly },
        Sprites = GameIcons.All,
        Sounds = GameSounds.All,
        VideoSounds = new VideoSounds(Opened: "whoosh", Granted: "coins", ClosedEarly: "click"),
        LoadingTips = LoadingTips.All,
        OverlayVehicle = TruckSilhouette.Draw,
        Sponsor = new SponsorCard("CONVOY", "Army Supply Co.", "Supplies delivered. Every mission."),
        CoinsKey = PrefKeys.TotalCoins,
    };
}
