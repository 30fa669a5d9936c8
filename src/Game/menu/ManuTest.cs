using Convoy.Engine.Core;
using Convoy.Game.State;

namespace Convoy.Game.Menu;

/// <summary>
/// The test truck menu: cycles three trucks through "Vehicle" (0 to 2) and starts a level by
/// loading build index 1 with "Level" set.
/// </summary>
public sealed class ManuTest : Behaviour
{
    public SceneObject? Truck1, Truck2, truck3;
    public SceneObject? MainPenal, LevelPenal, Loading;

    private int i;

    /// <summary>The build index a level choice loads.</summary>
    public const int LevelBuildIndex = 1;

    /// <summary>Index of the truck shown, 0 to 2.</summary>
    public int Shown => i;

    protected override void OnStart()
    {
        Prefs.SetInt(PrefKeys.Vehicle, 0);
        i = 0;
        Truck1?.SetActive(true);
    }

    public void Play()
    {
        MainPenal?.SetActive(false);
        LevelPenal?.SetActive(true);
    }

    /// <summary>Trucks 1, 2, 3, 1 … without end.</summary>
    public void nextTruck()
    {
        var taken = i++;
        switch (taken)
        {
            case 0:
                Prefs.SetInt(PrefKeys.Vehicle, 1);
                ShowOnly(Truck2);
                break;
            case 1:
                Prefs.SetInt(PrefKeys.Vehicle, 2);
                ShowOnly(truck3);
                break;
            case 2:
                ShowOnly(Truck1);
                Prefs.SetInt(PrefKeys.Vehicle, 0);
                i = 0;
                break;
        }
    }

    public void SelectLevel(int level)
    {
        Prefs.SetInt(PrefKeys.Level, level);
        Loading?.SetActive(true);
        LevelPenal?.SetActive(false);
        Scenes.Load(LevelBuildIndex);
    }

    private void ShowOnly(SceneObject? truck)
    {
        foreach (var t in new[] { Truck1, Truck2, truck3 }) t?.SetActive(t == truck);
    }
}
