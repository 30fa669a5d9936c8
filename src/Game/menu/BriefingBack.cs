using Convoy.Engine.Core;
using Convoy.Game.State;

namespace Convoy.Game.Menu;

/// <summary>
/// The way back out of a menu's mission briefing, for the player who pressed play by mistake. The
/// briefing is already on its way into the level (the truck yard's four seconds, a shop loading
/// bar counting up) and has used up what it stood on (the display truck, the bar), so going back
/// opens the menu afresh, which calls the level off and brings all of that back, and puts the
/// player where they were: the truck yard on the truck selection of the same level with the same
/// truck on the pad, the hub on its level shop.
/// </summary>
public sealed class BriefingBack : Behaviour
{
    /// <summary>The truck yard's menu, whose scheduled mission is called off and whose truck selection is reopened.</summary>
    public MainMenu? Menu;

    /// <summary>A panel to show again once the menu has opened afresh (the hub's level shop).</summary>
    public SceneObject? Reopen;

    /// <summary>What to put back when the scene opens again; empty for a plain opening.</summary>
    private sealed class Return
    {
        public string? Scene;
        public int Truck;
    }

    /// <summary>Bound to the briefings' back buttons.</summary>
    public void Back()
    {
        var back = Context.State<Return>();
        back.Scene = Owner.Scene?.Name;
        back.Truck = 0;
        if (Menu is not null)
        {
            Menu.CancelSchedule(nameof(MainMenu.NextSceneLoading));
            back.Truck = Math.Clamp(Prefs.GetInt(PrefKeys.Taxi), 1, MainMenu.ShownTruckNames.Length);
        }
        Scenes.Reload();
    }

    protected override void OnStart()
    {
        var back = Context.State<Return>();
        var mine = back.Scene is not null && back.Scene == Owner.Scene?.Name;
        var truck = back.Truck;
        back.Scene = null;
        back.Truck = 0;
        if (!mine) return;
        if (Menu is not null && truck > 0)
        {
            // Open on truck 1 and step the carousel along, so the bars, the lock and the buy
            // button are those of the truck on the pad; then the stored choice is the player's again.
            Menu.MainMenuPanel?.SetActive(false);
            Prefs.SetInt(PrefKeys.Taxi, 1);
            Menu.SelectLevel(Prefs.GetInt(PrefKeys.Level));
            for (var k = 1; k < truck; k++) Menu.OnNextCarBtnClick();
            Prefs.SetInt(PrefKeys.Taxi, truck);
        }
        Reopen?.SetActive(true);
    }
}
