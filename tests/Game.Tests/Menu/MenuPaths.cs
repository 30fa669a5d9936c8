/*
 * Gives the menu tests shared object paths and helper steps for the "Main Menu" scene. A test
 * calls Open to start a host, then moves through the menu with extension methods on that host,
 * which click by path and read state back. ToPosition works on the garage, so ToGarage has to come
 * before it. ToPosition and WatchToTheEnd also assert, so a step that fails stops the test where
 * it happened.
 */
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Services;
using Convoy.Engine.UI;
using Convoy.Game.Menu;

namespace Convoy.Game.Tests.Menu;

/// <summary>Where things are in the "Main Menu" scene, and the few steps every menu test takes.</summary>
internal static class MenuPaths
{
    public const string Scene = "Main Menu";
    public const string Main = "Canvas/MainScreenPanel";
    public const string Modes = "Canvas/ModeSelection";
    public const string Classic = "Canvas/LevelPanel";
    public const string Modern = "Canvas/LevelPanelRadar";
    public const string Extreme = "Canvas/ExtremeModeLevels";
    public const string Garage = "Canvas/Car_SelectionPenal";
    public const string CoinsLabel = "Canvas/TopBar/Coins/TotalCoins";
    public const string FreeCoins = "Canvas/TopBar/Coins/FreeCoins";
    public const string CoinsPanel = "Canvas/WatchVideoToGetCoinsPenal";
    public const string ModernOffer = "Canvas/ModernModeOffer";
    public const string RateUs = "Canvas/RateUsStartPenal";
    public const string Loading = "Canvas/LoadingPanel";
    public const string AdsLoading = "Canvas/AdsLoadingPenal";
    public const string Daily = Main + "/DailyReward";
    public const string Vehicles = "Showroom/Turntable/Vehicles";

    /// <summary>
    /// These are object names under Vehicles as well as an ordered list: ShownVehicles builds its
    /// paths from them and returns its matches in this order.
    /// </summary>
    public static readonly string[] CarNames = { "Army Jeep", "Armoured Car", "Military Truck", "Armoured APC", "Rocket Carrier" };

    public static string LevelButton(string panel, int number) => $"{panel}/Panel/Level{number}";

    /// <summary>
    /// The switch binds tighter than the plus signs, so ModeCard(1) gives
    /// "Canvas/ModeSelection/ModernMode". Any number other than 0 and 1 falls through to the
    /// extreme card.
    /// </summary>
    public static string ModeCard(int mode) => Modes + "/" + mode switch { 0 => "ClassicMode", 1 => "ModernMode", _ => "ExtremeMode" };

    public static string LockOf(int position) => $"{Garage}/LockCar{position}";

    public static string PurchaseOf(int position) => $"{Garage}/PurchaseCar{position}Button";

    /// <summary>
    /// The offer is a child of the purchase button, so Shown reports it hidden while that button is
    /// hidden.
    /// </summary>
    public static string VideoOfferOf(int position) => PurchaseOf(position) + "/VideoOffer";

    /// <summary>
    /// Passing the Prefs of an earlier host lets a test reopen the menu on the values that host
    /// stored.
    /// </summary>
    public static GameHost Open(Action<Prefs>? setup = null, Prefs? prefs = null) => GameHost.Start(ConvoyGame.Definition, Scene, setup, prefs);

    public static MainMenuController Menu(this GameHost host) => host.FindComponent<MainMenuController>()!;

    public static string Coins(this GameHost host) => host.Get<Text>(CoinsLabel).Value;

    /// <summary>
    /// Looks at the parents too, so an active object under an inactive panel counts as not shown.
    /// </summary>
    public static bool Shown(this GameHost host, string path) => host.Get(path).ActiveInHierarchy;

    public static bool Pressable(this GameHost host, string path) => host.Get<Button>(path).IsInteractable;

    /// <summary>Play, the mode card, then level button <paramref name="number"/>: the garage.</summary>
    public static void ToGarage(this GameHost host, int mode = 0, int number = 1)
    {
        host.Click(Main + "/PlayButton");
        host.Click(ModeCard(mode));
        // This mapping has to agree with ModeCard, or the level click would look in a panel that
        // the card did not open.
        var panel = mode switch { 0 => Classic, 1 => Modern, _ => Extreme };
        host.Click(LevelButton(panel, number));
    }

    /// <summary>Next (or previous) pressed until the garage shows <paramref name="position"/>.</summary>
    public static void ToPosition(this GameHost host, int position)
    {
        // The position is read before each press, so a garage already in place gets no click. Five
        // presses at most keep an unreachable position from looping forever; the assertion below
        // then fails.
        for (var i = 0; i < 5 && host.Menu().GaragePosition != position; i++) host.Click(Garage + "/Next");
        Assert.Equal(position, host.Menu().GaragePosition);
    }

    /// <summary>Lets the sponsor clip play to its end (real time passes with the frames headless).</summary>
    public static void WatchToTheEnd(this GameHost host)
    {
        // Without this check the wait below would succeed at once when no clip had started.
        Assert.True(host.Context.RewardedVideo.IsShowing);
        // One second beyond the clip length leaves room for the closing frames.
        Assert.True(host.RunUntil(() => !host.Context.RewardedVideo.IsShowing, RewardedVideo.DefaultClipSeconds + 1));
    }

    /// <summary>The garage positions whose lock or purchase button is shown now.</summary>
    public static int[] PositionsShowingLockOrPurchase(this GameHost host) =>
        Enumerable.Range(2, 4).Where(p => host.Shown(LockOf(p)) || host.Shown(PurchaseOf(p))).ToArray();

    /// <summary>Names of the vehicle models shown on the turntable.</summary>
    public static string[] ShownVehicles(this GameHost host) =>
        CarNames.Where(n => host.Get($"{Vehicles}/{n}").ActiveSelf).ToArray();

    public static SceneObject Child(this SceneObject o, int index) => o.GetChild(index)!;
}
