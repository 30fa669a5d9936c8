using Convoy.Engine.Core;
using Convoy.Game.State;

namespace Convoy.Game.Cargo;

/// <summary>
/// Decides the kind of the cargo level under "Level" when it is created: which truck variant
/// drives, which start and tilt objects and objective text show, and the four mission flags.
/// </summary>
public sealed class CarEnable : Behaviour
{
    /// <summary>The three truck variants; exactly one is active during a level.</summary>
    public SceneObject? Car1, Car2, Car3;
    /// <summary>Per-variant start objects.</summary>
    public SceneObject? Start1, Start2, Start3;
    /// <summary>Per-variant tilt-control objects.</summary>
    public SceneObject? Tilt1, Tilt2, Tilt3;
    /// <summary>Objective texts of soldier levels and cargo-load levels.</summary>
    public SceneObject? SoldierText, CargoText;

    /// <summary>Variant (1..3) and load (0 for soldiers, else cargo 1..3) of a level, or null outside 1 to 20.</summary>
    public static (int variant, int cargo)? Row(int level) =>
        ClassicLevels.Row(level) is { } row ? (row.Truck, row.Load) : null;

    protected override void OnCreate()
    {
        // Outside 1..20 nothing is switched and the flags keep the last level's values.
        if (Row(Prefs.GetInt(PrefKeys.Level)) is not { } row) return;
        var (variant, cargo) = row;

        Car1?.SetActive(variant == 1);
        Car2?.SetActive(variant == 2);
        Car3?.SetActive(variant == 3);
        // The other variants' start and tilt objects stay as the scene has them.
        (variant switch { 1 => Start1, 2 => Start2, _ => Start3 })?.SetActive(true);
        (variant switch { 1 => Tilt1, 2 => Tilt2, _ => Tilt3 })?.SetActive(true);
        (cargo == 0 ? SoldierText : CargoText)?.SetActive(true);

        Gameplay.SoldierBool = cargo == 0;
        Gameplay.Cargo1Bool = cargo == 1;
        Gameplay.Cargo2Bool = cargo == 2;
        Gameplay.Cargo3Bool = cargo == 3;
    }
}
