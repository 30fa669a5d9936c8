namespace Convoy.Game.Content;

/// <summary>The driving tips of the loading screen, shown one per load in this order.</summary>
public static class LoadingTips
{
    public static IReadOnlyList<string> All { get; } = new[]
    {
        "Tip: Gates open only once your cargo is on board.",
        "Tip: Ease off before sharp turns - a loaded truck leans.",
        "Tip: Mines hide on the road. One touch ends the mission.",
        "Tip: Hold the brake pedal (or Space) to stop hard.",
        "Tip: Park slowly. Three bumps and the level is lost.",
        "Tip: Rewind undoes the last seconds of a bad parking run.",
        "Tip: Every second left on the clock pays extra coins.",
    };
}
