/*
 * Builds the parking HUD as one JSON tree: the driving controls, banners, map view, pause and
 * result panels, and the fade. Nothing runs here; buttons hold calls, and components hold
 * references, and both find their targets by id strings. Most calls go to the playuiController on
 * the root, whose id is Hud, and that controller is given the ids of the panels it works with.
 * HudCanvas makes each piece as a local, joins them under the root and then adds the button
 * sounds. An id that is renamed must be changed in each Ref and Call that uses it.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Convoy.Game.Parking;
using Convoy.Game.UI;

namespace Convoy.SceneBuilder.Parking;

/// <summary>The parking HUD canvas: driving bar, rewind, pause, map, result panels, fade.</summary>
internal static partial class ParkingBuild
{
    /// <summary>
    /// This is the id of the root made at the end of HudCanvas, where both playuiController and
    /// RewindRelay sit, so calls to either use it as their target.
    /// </summary>
    private const string Hud = "hud";
    private const string Ui = nameof(playuiController);
    /// <summary>
    /// Makes a button call to the HUD's controller. Callers mostly pass nameof, so renaming a
    /// controller method breaks the build here instead of leaving a dead button.
    /// </summary>
    private static JsonObject H(string method, object? arg = null) => Call(Hud, Ui, method, arg);
    /// <summary>
    /// Same as H, but for the ParkingLevels component on the object with id levelsetup, which lies
    /// outside this canvas.
    /// </summary>
    private static JsonObject L(string method) => Call("levelsetup", nameof(ParkingLevels), method);

    /// <summary>
    /// Dark has eight hex digits, the last pair being its alpha: e8 is 232 of 255, about 0.91, so
    /// the scene shows faintly through the bars. Card has six digits and is opaque.
    /// </summary>
    private const string Orange = "#e08a1e", Green = "#3f8f46", Red = "#b8382c", Dark = "#1d2219e8", Card = "#2b3324", Olive = "#56663a";

    /// <summary>
    /// Makes a dimmed full-screen layer with a w by h card in its middle and a title bar along the
    /// card's top. The children go inside the card and are placed from its centre. At the default
    /// height of 520 the card reaches from 260 to -260 and the 88 high header takes 260 down to
    /// 172, so content belongs below that. Panels start inactive unless told otherwise, and are
    /// opened through their id.
    /// </summary>
    private static JsonObject Panel(string name, string id, string title, string titleColor, IEnumerable<JsonObject?> children, bool active = false, float w = 720, float h = 520) =>
        Obj(name, new[] { Fill(), Img("#000000a8") }, new JsonObject?[]
        {
            Obj("Card", new[] { At(0, 0, w, h), Img(Card, radius: 26), MenuUi.SlideIn(SlideType.FromTop, 0.25) }, new JsonObject?[]
            {
                Obj("Header", new[] { Rect(new(0, 1), new(1, 1), new(0, -44), new(0, 88)), Img(titleColor, radius: 26) }, new[]
                {
                    Label("Title", Fill(), title, 44),
                }),
            }.Concat(children)),
        }, id: id, active: active);

    /// <summary>The driving cards' slide-in each time the controls come back, a little staggered down a column.</summary>
    private static JsonObject[] Slide(SlideType from, float delay) => new[] { MenuUi.SlideIn(from, 0.3, delay) };

    /// <summary>
    /// Returns new nodes on each call. The order in which the locals are built does not matter,
    /// since they refer to each other by id; only the final child list sets their order in the
    /// tree.
    /// </summary>
    public static JsonObject HudCanvas()
    {
        // The last two numbers of At are the anchor, with (0, 1) the top left corner and (1, 0)
        // the bottom right, so offsets point inwards from there. The left column steps by 100 with
        // buttons of 84, which leaves gaps of 16. The rewind button has two sets of calls:
        // CheckCounter on a click, and StartRewind and StopRewind on press and release. Its group
        // starts inactive, apart from the rest of the controls. The skip button hands the
        // hud-nocoins panel to SkipLevel as its argument.
        var controls = Obj("Controls", new[] { Fill(), Comp(nameof(ControlsSwitch)) }, new JsonObject?[]
        {
            Button("PauseBtn", At(60, -60, 84, 84, 0, 1), "", new[] { H(nameof(playuiController.OnPauseClick)) }, Olive, icon: "pause", extra: Slide(SlideType.FromLeft, 0f)),
            Obj("LevelCard", new[] { At(0, -50, 260, 70, 0.5f, 1), Img(Dark, radius: 20), MenuUi.SlideIn(SlideType.FromTop, 0.3) }, new[]
            {
                Label("Caption", Rect(new(0, 0), new(0.62f, 1), Vector2.Zero, Vector2.Zero), "LEVEL", 30, "#d9e2c4"),
                Label("LevelNo", Rect(new(0.6f, 0), new(1, 1), Vector2.Zero, Vector2.Zero), "1", 40, "#ffd23a", id: "hud-levelno"),
            }),
            Obj("HitsCard", new[] { At(-150, -50, 260, 70, 1, 1), Img(Dark, radius: 20), MenuUi.SlideIn(SlideType.FromRight, 0.3) }, new[]
            {
                Label("Caption", Rect(new(0, 0), new(0.7f, 1), Vector2.Zero, Vector2.Zero), "HITS LEFT", 28, "#d9e2c4"),
                Label("Collisions", Rect(new(0.68f, 0), new(1, 1), Vector2.Zero, Vector2.Zero), "3", 40, "#ff8a6a", id: "hud-collisions"),
            }),
            Button("SteerBtn", At(60, -160, 84, 84, 0, 1), "", new[] { H(nameof(playuiController.ControllerSetting)) }, Olive, icon: "steering-wheel", extra: Slide(SlideType.FromLeft, 0.06f)),
            Button("MapBtn", At(60, -260, 84, 84, 0, 1), "", new[] { H(nameof(playuiController.MapButton)) }, Olive, icon: "flag", id: "hud-map", extra: Slide(SlideType.FromLeft, 0.12f)),
            Button("SkipBtn", At(-110, -140, 200, 70, 1, 1), "SKIP 1000", new[] { H(nameof(playuiController.SkipLevel), Ref("hud-nocoins")) }, Orange, icon: "coin", size: 24, extra: Slide(SlideType.FromRight, 0.08f)),
            Obj("RewindGroup", new[] { At(-110, 330, 190, 160, 1, 0), MenuUi.SlideIn(SlideType.FromRight, 0.3, 0.1) }, new[]
            {
                Button("RewindBtn", At(0, 10, 130, 130), "", new[] { Call(Hud, nameof(RewindRelay), nameof(RewindRelay.CheckCounter)) }, "#2c6fb0", icon: "restart", id: "hud-rewind", radius: 65,
                    extra: new[] { Comp(nameof(HoldButtonEvents), new Dictionary<string, object?> { ["OnPress"] = new JsonArray(Call(Hud, nameof(RewindRelay), nameof(RewindRelay.StartRewind))), ["OnRelease"] = new JsonArray(Call(Hud, nameof(RewindRelay), nameof(RewindRelay.StopRewind))) }) }),
                Obj("Count", new[] { At(50, 60, 54, 54), Img("#ffd23a", radius: 27) }, new[] { Label("Value", Fill(), "3", 30, "#1d2219", id: "hud-rewindcount") }),
                Label("Hint", At(0, -72, 190, 30), "HOLD TO REWIND", 20, "#ffffff"),
            }, id: "hud-rewindgroup", active: false),
        }, id: "hud-controls");

        // What the level asks, for a few seconds as the drive begins; and the reminder when a
        // back-in bay is entered nose first.
        var goal = Obj("GoalBanner", new[] { At(0, -140, 620, 64, 0.5f, 1), Img(Dark, radius: 22, raycast: false), MenuUi.SlideIn(SlideType.FromTop, 0.3) }, new[]
        {
            Obj("Stripe", new[] { At(14, 0, 8, 40, 0, 0.5f), Img(Orange, radius: 4, raycast: false) }),
            Label("Text", Fill(), "PARK IN THE GREEN BAY", 28, "#ffffff", id: "hud-goaltext"),
        }, id: "hud-goal", active: false);
        // Anchored to the bottom edge, while the goal banner hangs from the top, so the two do not
        // cover each other. Its backing has raycast off, so the strip does not take touches meant
        // for the controls.
        var wrongWay = Obj("WrongWay", new[] { At(0, 200, 720, 64, 0.5f, 0), Img("#8a2a1ee8", radius: 22, raycast: false), MenuUi.SlideIn(SlideType.FromBottom, 0.25) }, new[]
        {
            Label("Text", Fill(), "WRONG WAY ROUND: BACK IN, NOSE OUT", 26, "#ffffff", id: "hud-wrongwaytext"),
        }, id: "hud-wrongway", active: false);

        // Covers the whole screen while the player is holding the rewind button, so its images
        // have raycast off; otherwise the tint would lie between the finger and the button.
        var rewindImage = Obj("RewindOverlay", new[] { Fill(), Img("#2c6fb044", raycast: false) }, new[]
        {
            Obj("Band", new[] { At(0, -150, 460, 90, 0.5f, 1), Img("#0e2a44d0", radius: 24, raycast: false) }, new[]
            {
                Obj("Icon", new[] { At(-170, 0, 60, 60), Img("#ffffff", "restart", raycast: false) }),
                Label("Text", At(40, 0, 360, 80), "REWINDING", 46, "#bfe2ff"),
            }),
        }, id: "hud-rewindimage", active: false);

        // The full-screen node has no image of its own, so the map stays visible behind the legend
        // and the button. CloseMapButton is the way back to driving.
        var closeMap = Obj("MapView", new[] { Fill() }, new[]
        {
            Obj("MapLegend", new[] { At(0, -60, 600, 70, 0.5f, 1), Img(Dark, radius: 20) }, new[] { Label("Text", Fill(), "MAP:  yellow = you,  green = parking bay", 26, "#ffffff") }),
            Button("CloseMapBtn", At(0, 70, 340, 84, 0.5f, 0), "BACK TO DRIVING", new[] { H(nameof(playuiController.CloseMapButton)) }, Green, icon: "close", size: 28),
        }, id: "hud-closemap", active: false);

        // The height of 560 is needed for four rows: the card's lower edge is at -280, and the
        // last row, centred at -190 and 84 high, ends at -232. The ids hud-music and hud-sound go
        // with the hud-music-icon and hud-sound-icon references on the root, through which the
        // controller reaches the icons, so change them together.
        var pause = Panel("PausePanel", "hud-pause", "PAUSED", Olive, new[]
        {
            Button("Resume", At(0, 110, 420, 84), "RESUME", new[] { H(nameof(playuiController.Resume)) }, Green, icon: "play", size: 32),
            Button("Restart", At(0, 10, 420, 84), "RESTART", new[] { H(nameof(playuiController.Restart)) }, Orange, icon: "restart", size: 32),
            Button("Home", At(0, -90, 420, 84), "HOME", new[] { H(nameof(playuiController.HomeClick)) }, Orange, icon: "home", size: 32),
            Button("Music", At(-110, -190, 200, 84), "MUSIC", new[] { H(nameof(playuiController.MusicSetting)) }, Olive, icon: "sound-on", id: "hud-music", size: 26),
            Button("Sound", At(110, -190, 200, 84), "SOUND", new[] { H(nameof(playuiController.SoundSetting)) }, Olive, icon: "sound-on", id: "hud-sound", size: 26),
        }, h: 560);

        // The middle star is larger, 110 against 90, and sits 15 higher than its neighbours. The
        // ids run from hud-star1 to hud-star3, and the components added to the page below list
        // them by name.
        JsonObject Star(int k, float x) => Obj($"Star{k}", new[] { At(x, k == 2 ? 165 : 150, k == 2 ? 110 : 90, k == 2 ? 110 : 90), Img("#ffd23a", "star", raycast: false) }, id: $"hud-star{k}");
        // The first result page, active from the start within its panel. The coin label's sound
        // and counter begin disabled, so neither runs until something enables them. The offer and
        // the purse share the spot at y -150, and the purse starts inactive so that only one shows
        // at first. Pressing the offer's button starts the video request and then stops the
        // offer's countdown, in that order. CONTINUE calls LvlCompleteProceedNext on the
        // controller, which holds both pages as CompleteLvlPart1 and CompleteLvlPart2.
        var page1 = Obj("Page1", new[] { Fill() }, new JsonObject?[]
        {
            Star(1, -110), Star(2, 0), Star(3, 110),
            // The level's score; what it pays is twice that, in the coin row below.
            Label("RewardCaption", At(-120, 60, 300, 50), "SCORE", 30, "#d9e2c4"),
            Label("Reward", At(120, 60, 200, 50), "0", 38, "#ffd23a", id: "hud-reward"),
            Label("HitsCaption", At(-120, 10, 300, 50), "HITS LEFT", 30, "#d9e2c4"),
            Label("CollisionsLeft", At(120, 10, 200, 50), "0", 38, "#ff8a6a", id: "hud-collisionsleft"),
            Obj("CoinsRow", new[] { At(0, -50, 420, 64), Img("#00000055", radius: 20) }, new[]
            {
                Obj("Coin", new[] { At(-150, 0, 48, 48), Img("#ffffff", "coin", raycast: false) }),
                Label("CoinsAdded", At(40, 0, 300, 56), "0", 40, "#ffd23a", id: "hud-coinsadded", extra: new[]
                {
                    Comp("AudioSource", new Dictionary<string, object?> { ["Clip"] = "parking-coins", ["PlayOnAwake"] = false, ["Volume"] = 0.5f }, enabled: false),
                    Comp(nameof(TextCount), enabled: false),
                }),
            }),
            Obj("Offer", new[] { At(0, -150, 600, 84), Comp(nameof(TimerPenalDisable), new Dictionary<string, object?>
            {
                ["ThisPenal"] = Ref("hud-offer"), ["TimerText"] = Ref("hud-offertimer", "Text"), ["BtnReward"] = new JsonArray(Ref("hud-double", "Button")),
                ["CommentText"] = new JsonArray(Ref("hud-offercomment", "Text")), ["HeadingText"] = "Double your coins!", ["UseRealTime"] = true,
            }) }, new[]
            {
                Button("Double", At(-70, 0, 400, 80), "WATCH  x2", new[] { L(nameof(ParkingLevels.WatchDoubleReward)), Call("hud-offer", nameof(TimerPenalDisable), nameof(TimerPenalDisable.StopCourotine)) }, "#7b3fb0", icon: "video", id: "hud-double"),
                Obj("Timer", new[] { At(190, 0, 70, 70), Img("#ffd23a", radius: 35) }, new[] { Label("Value", Fill(), "5", 34, "#1d2219", id: "hud-offertimer") }),
                Label("Comment", At(-70, 52, 400, 28), "", 22, "#e6d6ff", id: "hud-offercomment"),
            }, id: "hud-offer"),
            // Once the offer has closed, its band shows the purse the level has just paid into.
            Obj("Purse", new[] { At(0, -150, 420, 64), Img("#00000055", radius: 20), MenuUi.SlideIn(SlideType.FromBottom, MenuUi.Quick) }, new[]
            {
                Label("Caption", At(-100, 0, 200, 56), "YOUR COINS", 26, "#d9e2c4"),
                Obj("Coin", new[] { At(40, 0, 40, 40), Img("#ffffff", "coin", raycast: false) }),
                Label("Amount", At(140, 0, 150, 56), "0", 34, "#ffd23a", id: "hud-purse-amount"),
            }, id: "hud-purse", active: false),
            Button("Continue", At(0, -245, 360, 70), "CONTINUE", new[] { H(nameof(playuiController.LvlCompleteProceedNext)) }, Green, icon: "next", size: 30),
        }, id: "hud-complete1");
        // Added to the page after it is built, which needs the components array that Obj has
        // already written for it. The ids must match those made by Star, so another star would
        // have to be added here and in the StarRating list too.
        page1["components"]!.AsArray().Add(Comp(nameof(starFxController), new Dictionary<string, object?>
        {
            ["starFX"] = Refs(new[] { "hud-star1", "hud-star2", "hud-star3" }), ["ea"] = 3, ["delay"] = 0.35f, ["currentDelay"] = 0.5f, ["UseRealTime"] = true,
        }));
        // Sits on the page rather than on the purse row, because the row itself begins inactive.
        // It is given the offer to follow, the row to show and the text for the amount.
        page1["components"]!.AsArray().Add(Comp(nameof(PurseRow), new Dictionary<string, object?>
        {
            ["Offer"] = Ref("hud-offer"), ["Row"] = Ref("hud-purse"), ["Amount"] = Ref("hud-purse-amount", "Text"),
        }));
        // The stars come up one by one; how many are lit follows the hits taken.
        page1["components"]!.AsArray().Add(Comp(nameof(StarRating), new Dictionary<string, object?>
        {
            ["Stars"] = new JsonArray(Ref("hud-star1", "Image"), Ref("hud-star2", "Image"), Ref("hud-star3", "Image")), ["Result"] = StarRating.ParkingHits,
        }));

        // The second result page, inactive until the player has gone through the first.
        // NextCaption changes the label of the next button, so the id hud-next and the reference
        // to hud-next-label belong together. GrantOffer, added below, gets the UNLOCK button, its
        // text line and the HOME button beside it. Its range runs from 1 to the length of
        // ClassicPrices minus 1, so index 0 is left out: an array of 20 prices would give 1 to 19.
        // The range follows the price table without an edit here.
        var page2 = Obj("Page2", new[] { Fill() }, new JsonObject?[]
        {
            Label("Well", At(0, 140, 600, 60), "PARKED LIKE A PRO", 36, "#ffd23a"),
            // After the last level next leads back to the mission list, and the button says so.
            Button("Next", At(0, 40, 420, 84), "NEXT LEVEL", new[] { H(nameof(playuiController.NextClickParking)) }, Green, icon: "next", size: 32, id: "hud-next",
                extra: new[] { Comp(nameof(NextCaption), new Dictionary<string, object?> { ["Label"] = Ref("hud-next-label", "Text"), ["Key"] = Convoy.Game.State.PrefKeys.MyLevel, ["LastFrom"] = 9 }) }),
            Button("Restart", At(0, -60, 420, 84), "PLAY AGAIN", new[] { H(nameof(playuiController.Restart)) }, Orange, icon: "restart", size: 32),
            Button("Home", At(-110, -160, 200, 76), "HOME", new[] { H(nameof(playuiController.HomeClick)) }, Olive, icon: "home", size: 28, id: "hud-home2"),
            Button("Keep", At(110, -160, 200, 76), "UNLOCK", new[] { L(nameof(ParkingLevels.WatchLevelGrant)) }, "#7b3fb0", icon: "video", size: 28, id: "hud-keep"),
            Label("KeepLine", At(0, -228, 660, 36), "", 22, "#e6d6ff", id: "hud-keepline"),
        }, id: "hud-complete2", active: false);
        // The level video owns the level shop's mission of this number: the line says which.
        page2["components"]!.AsArray().Add(Comp(nameof(GrantOffer), new Dictionary<string, object?>
        {
            ["Button"] = Ref("hud-keep"), ["Line"] = Ref("hud-keepline", "Text"), ["Partner"] = Ref("hud-home2", "RectTransform"),
            ["First"] = 1, ["Last"] = Convoy.SceneBuilder.Scenes.LevelShopTemplate.ClassicPrices.Length - 1,
        }));

        // Both pages live in one card, so they share the header and the dimmed backdrop. The
        // height of 600 puts the lower edge at -300, which leaves 20 below the CONTINUE button,
        // whose own edge is at -280.
        var complete = Panel("CompletePanel", "hud-complete", "LEVEL COMPLETE", Green, new[] { page1, page2 }, h: 600);
        // FailReason sits on the label it is given, so the line can be changed to suit the way the
        // level was lost. Skipping from here makes the same call, with the same hud-nocoins
        // argument, as the skip button in the driving bar.
        var failed = Panel("FailedPanel", "hud-failed", "LEVEL FAILED", Red, new[]
        {
            Label("Why", At(0, 120, 680, 60), "Too many hits - or a mine.", 24, "#ffd2c8", id: "hud-failwhy", extra: new[] { Comp(nameof(FailReason), new Dictionary<string, object?> { ["Label"] = Ref("hud-failwhy", "Text") }) }),
            Button("Restart", At(0, 20, 420, 84), "TRY AGAIN", new[] { H(nameof(playuiController.Restart)) }, Orange, icon: "restart", size: 32),
            Button("Skip", At(0, -80, 420, 84), "SKIP FOR 1000", new[] { H(nameof(playuiController.SkipLevel), Ref("hud-nocoins")) }, Olive, icon: "coin", size: 30),
            Button("Home", At(0, -180, 420, 84), "HOME", new[] { H(nameof(playuiController.HomeClick)) }, Olive, icon: "home", size: 32),
        }, h: 540);
        // Both skip buttons pass this panel to SkipLevel. The price appears only as text in this
        // canvas, here and in the two button captions, so a new price means changing all three
        // along with the amount that is really charged. ClosePanel is named by a plain string, so
        // the compiler does not check it.
        var noCoins = Panel("NotEnoughCoins", "hud-nocoins", "NOT ENOUGH COINS", Red, new[]
        {
            Label("Why", At(0, 60, 600, 80), "Skipping a level costs 1000 coins.", 30, "#ffffff"),
            Button("Close", At(0, -80, 300, 80), "OK", new[] { H("ClosePanel", Ref("hud-nocoins")) }, Orange, size: 32),
        }, h: 380);
        // HOME is the only button, since there is no level to resume or restart.
        var noLevels = Panel("NoLevels", "hud-nolevels", "NO LEVELS HERE", Red, new[]
        {
            Label("Why", At(0, 50, 600, 80), "This mode has no parking levels yet.", 30, "#ffffff"),
            Button("Home", At(0, -80, 320, 84), "HOME", new[] { H(nameof(playuiController.HomeClick)) }, Orange, icon: "home", size: 32),
        }, h: 380);
        // A small card above the centre rather than a full-screen panel, so the parked vehicle
        // stays in view while the result is being decided. It has no button and must be hidden by
        // code.
        var loading = Obj("ParkingLoading", new[] { At(0, 160, 460, 90), Img(Dark, radius: 24), MenuUi.SlideIn(SlideType.FromTop, 0.3) }, new[] { Label("Text", Fill(), "PARKED!  CHECKING...", 36, "#7dff9a") }, id: "hud-parkingloading", active: false);
        // Covers the screen in black but has raycast off, so it does not take touches while it is
        // active. It starts inactive, and FadeOverlay is given a duration of 1.2.
        var fade = Obj("Fade", new[] { Fill(), Img("#000000", raycast: false), Comp(nameof(FadeOverlay), new { Duration = 1.2f }) }, id: "hud-fade", active: false);

        // The root carries the controller and hands it the panels, icons and sprites it switches
        // between; music and sound share the same on and off sprites. The five ArmyTruck slots
        // take GarageSkin 0 to 4, as many as Vehicles.All has entries. The click source plays
        // menu-click, which MenuAssets.Sounds defines. WithButtonSounds is called on the finished
        // tree so that it can reach the buttons in every panel; one attached afterwards would be
        // missed.
        return Obj("ParkingHud", new[]
        {
            Comp("Canvas", new { SortOrder = 10 }),
            Comp(nameof(RewindRelay)),
            Comp(Ui, new Dictionary<string, object?>
            {
                ["PauseCanvas"] = Ref("hud-pause"), ["CompleteLvlPart1"] = Ref("hud-complete1"), ["CompleteLvlPart2"] = Ref("hud-complete2"),
                ["AllControllers"] = Ref("hud-controls"), ["music_ON"] = "sound-on", ["music_Off"] = "sound-off", ["soundOn"] = "sound-on", ["soundOff"] = "sound-off",
                ["btnSound"] = Ref("hud-sound-icon", "Image"), ["btnMusic"] = Ref("hud-music-icon", "Image"), ["BackgroundSound"] = Ref("music", "AudioSource"),
                ["ArmyTruckMAt"] = "ParkingPaint", ["ArmyTruck1"] = GarageSkin(0), ["ArmyTruck2"] = GarageSkin(1), ["ArmyTruck3"] = GarageSkin(2),
                ["ArmyTruck4"] = GarageSkin(3), ["ArmyTruck5"] = GarageSkin(4),
            }),
        }, new JsonObject?[] { controls, goal, wrongWay, rewindImage, closeMap, loading, pause, complete, failed, noCoins, noLevels, fade,
            // The HUD's click (every button plays it when pressed down) and the frame-time overlay.
            Obj("Button_Sound", new[] { Comp("AudioSource", new { Clip = "menu-click", Volume = 0.8, PlayOnAwake = false, OutputGroup = "Sfx" }) }),
            Obj("FrameTime", new[] { Comp(nameof(FPSDisplay)) }),
        }, id: Hud).WithButtonSounds();
    }
}
