using Convoy.Game;
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Services;
using Convoy.Engine.UI;
using Convoy.Game.Cargo;
using Convoy.Game.Menu;
using Convoy.Game.UI;

namespace Convoy.Game.Tests.Menu;

/// <summary>Where things are in the "GameMenu" scene, and the steps the truck menu tests share.</summary>
internal static class TruckMenuPaths
{
    public const string Scene = "GameMenu";
    public const string Main = "Canvas/MainMenuPanel";
    public const string Title = Main + "/Title";
    public const string PlayButton = Main + "/Buttons/PlayButton";
    public const string ParkingButton = Main + "/Buttons/ParkingButton";
    public const string SoundButton = Main + "/Buttons/Sound";
    public const string QuitButton = Main + "/Buttons/Quit";
    public const string Levels = "Canvas/LevelsPanel";
    public const string NextPage = Levels + "/NextPage";
    public const string PreviousPage = Levels + "/PreviousPage";
    public const string Selection = "Canvas/TaxiSelectionPanel";
    public const string NextTruck = Selection + "/Next";
    public const string PreviousTruck = Selection + "/Previous";
    public const string Play = Selection + "/Play";
    public const string Buy1 = Selection + "/BuyButton1", Buy2 = Selection + "/BuyButton2";
    public const string Price1 = Selection + "/cashImage1", Price2 = Selection + "/CashImage2";
    public const string TruckLock = Selection + "/TaxiLockImage";
    public const string Loading = "Canvas/LoadingPanel";
    public const string MissionLoading = "Canvas/MissionLoading";
    public const string Exit = "Canvas/ExitPanel";
    public const string CoinsLabel = "Canvas/TopBar/Coins";
    public const string SelectionCoins = Selection + "/Stats/Balance/Coins";
    public const string Backdrop = "Canvas/BackGroundBlack";

    public static string LevelButton(int level) => $"{Levels}/Board/Level{level}";

    public static string Display(int truck) => $"Trucks/Taxi{truck}";

    /// <summary>The truck menu over a store filled by <paramref name="setup"/>, its opening slides finished.</summary>
    public static GameHost OpenTruckMenu(Action<Prefs>? setup = null, Prefs? prefs = null)
    {
        var host = GameHost.Start(ConvoyGame.Definition, Scene, setup, prefs);
        host.Settle();
        return host;
    }

    public static MainMenu TruckMenu(this GameHost host) => host.FindComponent<MainMenu>()!;

    /// <summary>Runs frames until every shown sliding panel has reached its place (a player waits for it too).</summary>
    public static void Settle(this GameHost host)
    {
        bool Arrived() => host.Scene.AllObjects().All(o =>
            o.GetComponent<UI_SlideIn>() is not { IsActiveAndEnabled: true } s
            || (s.Sliding && Vector2.Distance(o.GetComponent<RectTransform>()!.AnchoredPosition, s.Target) < 0.5f));
        Assert.True(host.RunUntil(Arrived, 4f), "a panel did not slide into place");
    }

    /// <summary>Presses a button and waits for any panel it opened to slide in.</summary>
    public static void Press(this GameHost host, string path)
    {
        host.Click(path);
        host.Settle();
    }

    /// <summary>Play, then level <paramref name="level"/>: the truck selection, its loading overlay gone.</summary>
    public static void ToTrucks(this GameHost host, int level = 1)
    {
        host.Press(PlayButton);
        host.Press(LevelButton(level));
        Assert.True(host.RunUntil(() => !host.Get(Loading).ActiveSelf, 2f));
    }

    /// <summary>Numbers of the display trucks shown now.</summary>
    public static int[] ShownTrucks(this GameHost host) =>
        Enumerable.Range(1, 3).Where(n => host.Find(Display(n)) is { ActiveSelf: true }).ToArray();

    public static (float speed, float handling) Bars(this GameHost host) =>
        (host.Get<Slider>(Selection + "/Stats/Speed/Bar").Value, host.Get<Slider>(Selection + "/Stats/Handling/Bar").Value);


    public static float Music(this GameHost host) => host.Context.Audio.Mixer.GetFloat(MainMenu.MusicParameter, out var db) ? db : float.NaN;
}
