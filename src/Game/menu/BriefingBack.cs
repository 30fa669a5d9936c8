using Convoy.Engine.Core;
using Convoy.Game.State;

namespace Convoy.Game.Menu;

/// <summary>
/// The way back out of the truck yard's mission briefing. PLAY has removed the chosen display
/// truck and set the mission going in four seconds; going back calls that off and opens the yard
/// afresh (which brings every truck back), straight on the truck selection of the same level with
/// the same truck on the pad, as the player left it.
/// </summary>
public sealed class BriefingBack : Behaviour
{
    public MainMenu? Menu;

    /// <summary>The truck to put back on the pad when the yard opens again; 0 for a plain opening.</summary>
    private sealed class Return { public int Truck; }

    /// <summary>Bound to the briefing's back button.</summary>
    public void BackToTrucks()
    {
        if (Menu is null) return;
        Menu.CancelSchedule(nameof(MainMenu.NextSceneLoading));
        Context.State<Return>().Truck = Math.Clamp(Prefs.GetInt(PrefKeys.Taxi), 1, MainMenu.ShownTruckNames.Length);
        Scenes.Reload();
    }

    protected override void OnStart()
    {
        var back = Context.State<Return>();
        if (back.Truck == 0 || Menu is null) return;
        var truck = back.Truck;
        back.Truck = 0;
        // Open on truck 1 and step the carousel along, so the bars, the lock and the buy button
        // are those of the truck on the pad; then the stored choice is the player's again.
        Menu.MainMenuPanel?.SetActive(false);
        Prefs.SetInt(PrefKeys.Taxi, 1);
        Menu.SelectLevel(Prefs.GetInt(PrefKeys.Level));
        for (var k = 1; k < truck; k++) Menu.OnNextCarBtnClick();
        Prefs.SetInt(PrefKeys.Taxi, truck);
    }
}
