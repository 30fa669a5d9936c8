/*
 * Builds the "GameMenu" scene as a tree of JSON objects: Objects() gathers the depot, the trucks,
 * the canvas and the components that drive them, and Canvas() puts the panels in drawing order.
 * Parts find one another by string id. A panel method sets an id, and MenuObject(), the carousel
 * and the button calls point at it through Ref or Call, so an id renamed in one place must be
 * renamed wherever it is used. Presses go to methods of the MainMenu component through M, save for
 * the few aimed at CustomInter and BriefingBack.
 */
using static Convoy.SceneBuilder.Writing.MenuUi;

namespace Convoy.SceneBuilder.Scenes;

/// <summary>
/// The truck menu ("GameMenu"): a depot at dusk with the three Classic trucks, the main panel, the
/// twenty missions on two pages, the truck selection with its bars, prices and lock, the loading
/// overlays, the quit dialog, music and coins.
/// </summary>
public static class GameMenuScene
{
    /// <summary>
    /// The id MenuObject() gives the object that carries MainMenu; M and the BriefingBack reference
    /// use it too, so button calls land on that one object.
    /// </summary>
    private const string Menu = "menu";
    /// <summary>
    /// The display trucks and the showcase take X and Z from here and set their own height of 0.18;
    /// the depot gets the whole point, so moving it moves the trucks and the depot's pad together.
    /// </summary>
    public static readonly V3 PadAt = (0.9, 0, 1.5);

    /// <summary>
    /// Shorthand for a button call on the menu object. Callers pass nameof(...), so renaming a
    /// MainMenu method breaks the build here instead of leaving a dead name in the scene.
    /// </summary>
    private static JsonObject M(string method, object? arg = null) => Call<MainMenu>(Menu, method, arg);

    /// <summary>
    /// The taxis and the showcase share one spot and angle and would stand inside each other if
    /// shown together, so the taxis start inactive and the showcase active. The carousel's Trucks,
    /// Names, Prices and BuyButtons are parallel lists: index 0 is truck one, which costs 0 and has
    /// null for a buy button, while index 1 is truck two with Truck2Price and "buy1". A new truck
    /// needs an entry in all four.
    /// </summary>
    public static List<JsonObject> Objects() =>
        [
            .. Depot.Lighting((0, 3.0, -11.5), (6, 0, 0)),
            Depot.World(PadAt, active: false),
            Group("Trucks", [Truck(1), Truck(2), Truck(3)], pos: (PadAt.X, 0.18, PadAt.Z), rot: (0, 148, 0)),
            // The pad is never empty: while no truck is up for choosing, the heavy hauler turns on it.
            Obj("Showcase", [Comp<Turntable>((nameof(Turntable.DegreesPerSecond), 14))], [Group("Body", DisplayTrucks.Body(3))],
                id: "showcase", pos: (PadAt.X, 0.18, PadAt.Z), rot: (0, 148, 0)),
            Canvas(),
            MenuObject(),
            Obj("Carousel", [Comp<TruckCarousel>(
                (nameof(TruckCarousel.Trucks), Arr(Ref("shown1"), Ref("shown2"), Ref("shown3"))),
                (nameof(TruckCarousel.Names), Arr(TruckNames.Select(n => (object?)n).ToArray())),
                (nameof(TruckCarousel.NameText), Ref<Text>("truckName")), (nameof(TruckCarousel.PositionText), Ref<Text>("truckPosition")),
                (nameof(TruckCarousel.Previous), Ref<Button>("prevTruck")), (nameof(TruckCarousel.Next), Ref<Button>("nextTruck")),
                (nameof(TruckCarousel.Showcase), Ref("showcase")),
                (nameof(TruckCarousel.Prices), Arr(0, MainMenu.Truck2Price, MainMenu.Truck3Price)),
                (nameof(TruckCarousel.BuyButtons), new JsonArray(null, Ref<Button>("buy1"), Ref<Button>("buy2"))),
                (nameof(TruckCarousel.ShortOfCoins), Ref("shortOfCoins")))]),
            Obj("BriefingBack", [Comp<BriefingBack>((nameof(BriefingBack.Menu), Ref<MainMenu>(Menu)))], id: "briefingBack"),
            Obj("Button_Sound", [Comp<AudioSource>((nameof(AudioSource.Clip), "menu-click"), (nameof(AudioSource.Volume), 0.8),
                (nameof(AudioSource.PlayOnAwake), false), (nameof(AudioSource.OutputGroup), "Sfx"))]),
            Obj("Music", [Comp<AudioSource>((nameof(AudioSource.Clip), "menu-theme"), (nameof(AudioSource.Volume), 0.45),
                (nameof(AudioSource.Loop), true), (nameof(AudioSource.OutputGroup), MainMenu.MusicParameter))]),
            // The opening curtain: half a second of dark with a whoosh as the depot comes up.
            Obj("SceneOpening", [Comp<Btn_Click>((nameof(Btn_Click.clickSound), Ref("whoosh")), (nameof(Btn_Click.CurtainEffect), Ref("curtain")))], [
                Obj("Whoosh", [Comp<AudioSource>((nameof(AudioSource.Clip), "depot-whoosh"), (nameof(AudioSource.Volume), 0.5),
                    (nameof(AudioSource.OutputGroup), "Sfx")), Comp<AutoEnableFalse>((nameof(AutoEnableFalse.DelayTime), 1.0))], id: "whoosh", active: false),
            ]),
            Obj("FrameTime", [Comp<FPSDisplay>()]),
        ];

    /// <summary>The three trucks' names, as the truck selection shows them.</summary>
    public static readonly string[] TruckNames = ["Field Truck", "Supply Truck", "Heavy Hauler"];

    /// <summary>Display truck N: "TaxiN" (removed on play), holding "army truck N", which marks it as shown.</summary>
    private static JsonObject Truck(int n) =>
        Group("Taxi" + n, [Group("army truck " + n, DisplayTrucks.Body(n), id: "shown" + n)], id: "taxi" + n, active: false);

    /// <summary>
    /// Ties MainMenu's fields to the ids set by the panel methods. LevelButtons is in mission
    /// order, so mission k sits at index k - 1. The numbers on the buy buttons and price images run
    /// one behind the trucks: BuyButton1 and cashImage1 belong to truck two, BuyButton2 and
    /// CashImage2 to truck three, as truck one has no price. CoinsText holds two texts, the plate
    /// in the top bar and the balance on the selection panel, so both can show the same sum.
    /// </summary>
    private static JsonObject MenuObject() => Obj("MainMenu", [Comp<MainMenu>(
        (nameof(MainMenu.mainMenuEnv), Ref("env")),
        (nameof(MainMenu.mainMenuBackGroundBlack), Ref("backdrop")),
        (nameof(MainMenu.Taxi1), Ref("taxi1")), (nameof(MainMenu.Taxi2), Ref("taxi2")), (nameof(MainMenu.Taxi3), Ref("taxi3")),
        (nameof(MainMenu.TaxiSelectionPanel), Ref("taxiPanel")), (nameof(MainMenu.MainMenuPanel), Ref("mainPanel")),
        (nameof(MainMenu.LevelsPanel), Ref("levelsPanel")), (nameof(MainMenu.LoadingPanel), Ref("loadingPanel")),
        (nameof(MainMenu.ExitPanel), Ref("exitPanel")), (nameof(MainMenu.TaxiLockImage), Ref("taxiLock")),
        (nameof(MainMenu.LevelButtons), new JsonArray(Enumerable.Range(1, 20).Select(k => (JsonNode?)Ref<Button>("level" + k)).ToArray())),
        (nameof(MainMenu.sound), Ref<Button>("soundBtn")),
        (nameof(MainMenu.OnTaxiSelectionPlayButton), Ref<Button>("playBtn")),
        (nameof(MainMenu.BuyButton1), Ref<Button>("buy1")), (nameof(MainMenu.BuyButton2), Ref<Button>("buy2")),
        (nameof(MainMenu.cashImage1), Ref("price1")), (nameof(MainMenu.CashImage2), Ref("price2")),
        (nameof(MainMenu.soundOn), "sound-on"), (nameof(MainMenu.soundOff), "sound-off"),
        (nameof(MainMenu.CoinsText), Arr(Ref<Text>("coins"), Ref<Text>("coinsSelection"))),
        (nameof(MainMenu.SpeedSlider), Ref<Slider>("speed")), (nameof(MainMenu.HandlingSlider), Ref<Slider>("handling")))], id: Menu);

    /// <summary>
    /// Later children draw over earlier ones. The top bar therefore lies above the main, mission
    /// and truck panels but below both loading overlays, and the curtain comes last so that it
    /// darkens the quit dialog as well. The curtain takes no raycasts, so presses pass through it.
    /// </summary>
    private static JsonObject Canvas() => Obj("Canvas", [Comp<Engine.UI.Canvas>()],
    [
        El("BackGroundBlack", Fill(), [Img("#0b0f0878", raycast: false)], id: "backdrop"),
        MainPanel(),
        LevelsPanel(),
        SelectionPanel(),
        TopBar(),
        LoadingPanel(),
        MissionLoading(),
        MorePanel(),
        // Back opens the quit dialog over any screen, so it comes after every panel.
        ExitPanel(),
        El("Curtain", Fill(), [Img("#0b0f08", raycast: false)], id: "curtain", active: false),
    ]);

    /// <summary>
    /// The "dd" adds an alpha pair to PanelSolid (221 of 255, about 87% opaque), which works as
    /// long as that colour has no alpha of its own. The plate's id is what MissionLoading() hands
    /// to DisableMainUiCanvas.
    /// </summary>
    private static JsonObject TopBar() => El("TopBar", Rect((1, 1), (1, 1), (-180, -52), (300, 64)), [Img(PanelSolid + "dd", radius: 32, raycast: false)], id: "topBar", children:
    [
        El("CoinIcon", Rect((0, 0.5), (0, 0.5), (34, 0), (52, 52)), [Img("#ffffff", "coin", raycast: false)]),
        El("Coins", Rect((0, 0), (1, 1), (10, 0), (-100, 0)), [Txt("0", 34, Gold, "MiddleRight")], id: "coins"),
    ]);

    /// <summary>
    /// MORE and QUIT lay their panels over this one through ShowObject and leave it active, whereas
    /// PARKING and PLAY call MainMenu methods of their own. The sound button passes its own Image
    /// to musicOnff, which is why the button and the picture must stay on one object. The title
    /// keeps white for both its highlighted and pressed colours, so a press does not tint it. "20
    /// MISSIONS" and "3 army trucks" are plain text and do not follow the lists, so change them by
    /// hand when missions or trucks are added.
    /// </summary>
    private static JsonObject MainPanel() => El("MainMenuPanel", Fill(), [], id: "mainPanel", children:
    [
        // The title: press it again and again for the hidden unlock.
        Obj("Title", [Rect((0, 1), (0, 1), (330, -118), (580, 186)), Img(Panel, radius: 28),
            Comp<Button>((nameof(Button.OnClick), Calls(M(nameof(MainMenu.UnlockLevelsAndCars)))),
                (nameof(Selectable.HighlightedColor), "#ffffff"), (nameof(Selectable.PressedColor), "#ffffff")),
            SlideIn(SlideType.FromTop, Quick)],
        [
            Label("Name", Rect((0, 0), (1, 1), (0, 26), (0, -60)), "TRUCK YARD", 74, Khaki),
            Label("Subtitle", Rect((0, 0), (1, 0), (0, 38), (0, 40)), "CLASSIC CARGO MISSIONS", 28, Orange),
        ]),
        El("MissionCard", Rect((1, 0.5), (1, 0.5), (-170, 30), (280, 220)), [Img(Panel, radius: 24), SlideIn(SlideType.FromRight, Quick, 0.1)],
        [
            El("Icon", At(0, 58, 72, 72), [Img(Gold, "truck", raycast: false)]),
            Label("Count", At(0, -8, 260, 50), "20 MISSIONS", 34, Khaki),
            Label("Trucks", At(0, -50, 260, 36), "3 army trucks", 24, Muted, bold: false),
            El("New", At(96, 88, 86, 34), [Img(Red, radius: 17, raycast: false), .. Flash(1.5)], [Label("Text", Fill(), "NEW", 20)]),
        ]),
        Btn("MoreButton", "MORE", Rect((1, 0.5), (1, 0.5), (-170, -130), (200, 64)), Calls(M(nameof(MainMenu.ShowObject), Ref("morePanel"))), Edge, 24, "star",
            extra: [], radius: 18),
        El("Buttons", Rect((0.5, 0), (0.5, 0), (0, 0), (1280, 200), (0.5, 0)), [SlideIn(SlideType.FromBottom, Quick, 0.05)],
        [
            Btn("ParkingButton", "PARKING", Rect((0.5, 0), (0.5, 0), (-390, 88), (280, 84)), Calls(M(nameof(MainMenu.OnParkingClick))), Green, 30, "flag"),
            Btn("PlayButton", "PLAY", Rect((0.5, 0), (0.5, 0), (0, 92), (380, 104)), Calls(M(nameof(MainMenu.OnMainMenuPlayClick))), Orange, 46, "play"),
            // The music button's own image is its icon, so the menu can swap it: the rounded back sits behind it.
            El("SoundBack", Rect((0.5, 0), (0.5, 0), (290, 92), (86, 86)), [Img(Edge, radius: 20, raycast: false)],
                [Label("Caption", Rect((0, 0), (1, 0), (0, -20), (40, 30)), "MUSIC", 18, Body)]),
            Obj("Sound", [Rect((0.5, 0), (0.5, 0), (290, 92), (56, 56)), Img("#ffffff", "sound-on"),
                Comp<Button>((nameof(Button.OnClick), Calls(M(nameof(MainMenu.musicOnff), Ref<Image>("soundBtn"))))), Comp<Button_Sound>()], id: "soundBtn"),
            IconBtn("Quit", "close", Rect((0.5, 0), (0.5, 0), (400, 92), (86, 86)), Calls(M(nameof(MainMenu.ShowObject), Ref("exitPanel"))), Red, caption: "QUIT"),
        ]),
    ]);

    /// <summary>
    /// Makes the tile for mission k, from 1 to 20. Missions 1 to 10 form the first page and start
    /// active; 11 to 20 take the same ten places and start inactive, so the two pages must not be
    /// active together.
    /// </summary>
    private static JsonObject LevelButton(int k)
    {
        // Place on the page, counted from 0: mission 7 gives 6, and mission 17 gives 6 as well.
        var index = (k - 1) % 10;
        // Five tiles to a row: index 6 becomes column 1, row 1.
        var (col, row) = (index % 5, index / 5);
        // Columns are 190 apart and rows 170, which leaves gaps of 30 and 20 around tiles of 160
        // by 150. Mission 7 lands at (-190, -92). The outermost tile centres are at -380 and 380,
        // so the grid spans 920 of the board's 1000. Mission one gets null instead of a lock among
        // its extra children.
        var layout = At(-380 + col * 190, 78 - row * 170, 160, 150);
        // Only level one can be pressed until its key opens a level; the lock shows until then, and
        // a veil darkens the tile for as long as it cannot be pressed.
        var tile = Btn("Level" + k, k.ToString(), layout, Calls(M(nameof(MainMenu.SelectLevel), k)), k <= 10 ? "#5c6b3a" : "#6b5a3a", 56,
            id: "level" + k, active: k <= 10, enabled: k == 1, radius: 22, extra:
            [
                Label("Caption", Rect((0, 0), (1, 0), (0, 26), (0, 30)), "MISSION", 20, Khaki),
                El("Veil", Fill(), [Img("#0b0f08b4", radius: 22, raycast: false)], id: "veil" + k, active: k != 1),
                k == 1 ? null : El("LockImage", Rect((1, 1), (1, 1), (-22, -22), (50, 50)), [Img("#0c0f09", "circle", raycast: false)],
                [
                    El("Icon", At(0, 1, 30, 30), [Img(Gold, "lock", raycast: false), .. Flash(1.0)]),
                ]),
            ]);
        // The look component is added to the array Btn has already filled, next to the button
        // itself, and is given this tile's own veil by number.
        tile["components"]!.AsArray().Add(Comp<LevelButtonLook>((nameof(LevelButtonLook.Veil), Ref("veil" + k))));
        return tile;
    }

    /// <summary>
    /// Being shown triggers UnlockAllLevels through OnShown. The page arrows swap places: a press
    /// on one turns the page, hides that arrow and shows the other, so just one is up at a time.
    /// They start on page one, with "nextPage" active and "prevPage" not, matching the tiles that
    /// LevelButton() leaves active. Keep the two call lists mirrored, or a page could be left with
    /// no way back.
    /// </summary>
    private static JsonObject LevelsPanel() => Obj("LevelsPanel", [Fill(),
        Comp<OnShown>((nameof(OnShown.Calls), Calls(M(nameof(MainMenu.UnlockAllLevels)))))],
    [
        El("Header", Rect((0, 1), (1, 1), (0, -62), (0, 70)), [Txt("SELECT MISSION", 50, Khaki, outline: "#1b2212"), SlideIn(SlideType.FromTop, Quick)]),
        El("Board", At(0, -10, 1000, 420), [Img(Panel, radius: 28), SlideIn(SlideType.FromRight, Quick, 0.05)],
            Enumerable.Range(1, 20).Select(LevelButton)),
        IconBtn("NextPage", "arrow-right", Rect((1, 0.5), (1, 0.5), (-70, -10), (90, 110)),
            Calls(M(nameof(MainMenu.OnLevelSelectionNextClick)), M(nameof(MainMenu.HideObject), Ref("nextPage")), M(nameof(MainMenu.ShowObject), Ref("prevPage"))),
            Orange, id: "nextPage", parts: Flash(0.8)),
        IconBtn("PreviousPage", "arrow-left", Rect((0, 0.5), (0, 0.5), (70, -10), (90, 110)),
            Calls(M(nameof(MainMenu.OnLevelSelectionBackClick)), M(nameof(MainMenu.HideObject), Ref("prevPage")), M(nameof(MainMenu.ShowObject), Ref("nextPage"))),
            Orange, id: "prevPage", active: false, parts: Flash(0.8)),
        IconBtn("Back", "back", Rect((0, 0), (0, 0), (80, 92), (96, 86)), Calls(M(nameof(MainMenu.BackToHomeBtnClick))), caption: "HOME"),
    ], id: "levelsPanel", active: false);

    /// <summary>
    /// A slider used as a gauge: it is not interactable, and its whole-number range of 0 to 200
    /// means a value of 60 fills 30% of the bar. The fill's id is the bar's id plus "Fill", and
    /// FillRect depends on that pairing. The y offset counts down from the parent's top edge, so
    /// rows at -58 and -130 leave 12 between bars 60 high.
    /// </summary>
    private static JsonObject Bar(string name, string caption, string id, double value, string color, double y) =>
        El(name, Rect((0, 1), (1, 1), (0, y), (-40, 60)), [], children:
        [
            Label("Caption", Rect((0, 1), (1, 1), (0, -12), (0, 26)), caption, 22, Muted, "MiddleLeft"),
            Obj("Bar", [Rect((0, 0), (1, 0), (0, 12), (0, 22)), Img("#0c0f09cc", radius: 11),
                Comp<Slider>((nameof(Slider.MinValue), 0), (nameof(Slider.MaxValue), 200), (nameof(Slider.WholeNumbers), true),
                    (nameof(Selectable.Interactable), false), (nameof(Slider.FillRect), Ref<RectTransform>(id + "Fill")), ("Value", value))],
            [
                El("Fill", Fill(3), [Img(color, radius: 9, raycast: false)], id: id + "Fill"),
            ], id: id),
        ]);

    /// <summary>
    /// The tags for trucks two and three sit on the same spot and start inactive, so at most one
    /// should be shown at a time. The invariant culture keeps the written text independent of the
    /// machine that builds the scene.
    /// </summary>
    private static JsonObject PriceTag(string name, string id, int price) =>
        El(name, Rect((1, 0), (1, 0), (-200, 192), (230, 56)), [Img(PanelSolid + "ee", radius: 28, raycast: false)],
        [
            El("Coin", Rect((0, 0.5), (0, 0.5), (32, 0), (42, 42)), [Img("#ffffff", "coin", raycast: false)]),
            Label("Price", Rect((0, 0), (1, 1), (16, 0), (-60, 0)), price.ToString(System.Globalization.CultureInfo.InvariantCulture), 30, Gold),
        ], id: id, active: false);

    /// <summary>
    /// The right-hand column stacks upward from PLAY at 88 through the price at 192 and the buy
    /// button at 270 to the coin warning at 332; moving one may make it touch its neighbour.
    /// BuyButton1 and BuyButton2 share a place and start inactive, like the price tags. The arrows
    /// call MainMenu, while the carousel holds the same two buttons by id. PLAY makes two calls,
    /// OnPlayClick and then the showing of "missionLoading", which brings up the briefing.
    /// </summary>
    private static JsonObject SelectionPanel() => El("TaxiSelectionPanel", Fill(), [], id: "taxiPanel", active: false, children:
    [
        El("Vignette", Rect((0, 0), (1, 0), (0, 0), (0, 260), (0.5, 0)), [Img("#0b0f0870", raycast: false)]),
        El("Header", Rect((0, 1), (1, 1), (0, -60), (0, 70)), [Txt("CHOOSE YOUR TRUCK", 46, Khaki, outline: "#1b2212"), SlideIn(SlideType.FromTop, Quick)]),
        El("Stats", Rect((0, 0), (0, 0), (230, 160), (400, 250)), [Img(Panel, radius: 24), SlideIn(SlideType.FromLeft, Quick, 0.05)],
        [
            Bar("Speed", "SPEED", "speed", 60, Orange, -58),
            Bar("Handling", "HANDLING", "handling", 70, "#7fb24a", -130),
            El("Balance", Rect((0, 0), (1, 0), (0, 34), (-40, 40)), [],
            [
                El("Coin", Rect((0, 0.5), (0, 0.5), (18, 0), (34, 34)), [Img("#ffffff", "coin", raycast: false)]),
                Label("Caption", Rect((0, 0), (1, 1), (48, 0), (-48, 0)), "YOUR COINS", 22, Muted, "MiddleLeft"),
                Label("Coins", Fill(), "0", 30, Gold, "MiddleRight", id: "coinsSelection"),
            ]),
        ]),
        // The truck's name plate under the header; the carousel writes it.
        El("NamePlate", Rect((0.5, 1), (0.5, 1), (0, -132), (460, 60)), [Img(PanelSolid + "cc", radius: 30, raycast: false), SlideIn(SlideType.FromTop, Quick)],
        [
            Label("Position", Rect((0, 0), (0, 1), (52, 0), (84, 0)), "1 / 3", 22, Orange, id: "truckPosition"),
            Label("Name", Rect((0, 0), (1, 1), (34, 0), (-104, 0)), "Field Truck", 34, Khaki, id: "truckName"),
        ]),
        // The carousel greys out the arrow at either end: it does not wrap.
        IconBtn("Previous", "arrow-left", Rect((0, 0.5), (0, 0.5), (70, 40), (90, 110)), Calls(M(nameof(MainMenu.OnPreviousCarBtnClick))), Orange, id: "prevTruck"),
        IconBtn("Next", "arrow-right", Rect((1, 0.5), (1, 0.5), (-70, 40), (90, 110)), Calls(M(nameof(MainMenu.OnNextCarBtnClick))), Orange, id: "nextTruck"),
        El("TaxiLockImage", At(40, 70, 130, 130), [Img("#0b0f08c0", radius: 65, raycast: false), .. Flash(1.1)],
            [El("Icon", At(0, 4, 76, 76), [Img("#ffffff", "lock", raycast: false)])], id: "taxiLock", active: false),
        PriceTag("cashImage1", "price1", MainMenu.Truck2Price),
        PriceTag("CashImage2", "price2", MainMenu.Truck3Price),
        Btn("BuyButton1", "BUY TRUCK", Rect((1, 0), (1, 0), (-200, 270), (300, 84)), Calls(M(nameof(MainMenu.BuyTaxi))), Green, 32, "coin", id: "buy1", active: false),
        Btn("BuyButton2", "BUY TRUCK", Rect((1, 0), (1, 0), (-200, 270), (300, 84)), Calls(M(nameof(MainMenu.BuyTaxi2))), Green, 32, "coin", id: "buy2", active: false),
        El("ShortOfCoins", Rect((1, 0), (1, 0), (-220, 332), (300, 34)), [Img(Red + "e6", radius: 17, raycast: false)],
            [Label("Text", Fill(), "Not enough coins yet", 20, Khaki)], id: "shortOfCoins", active: false),
        Btn("Play", "PLAY", Rect((1, 0), (1, 0), (-200, 88), (300, 100)),
            Calls(M(nameof(MainMenu.OnPlayClick)), M(nameof(MainMenu.ShowObject), Ref("missionLoading"))), Orange, 44, "play", id: "playBtn"),
        IconBtn("Back", "back", Rect((0, 1), (0, 1), (80, -60), (96, 86)), Calls(M(nameof(MainMenu.BackToLevelsPanelBtnClick)))),
    ]);

    /// <summary>
    /// The image takes raycasts, unlike the decorative ones, so presses do not reach the panels
    /// underneath while it is up. AutoEnableFalse gets a delay of 1.2 seconds.
    /// </summary>
    private static JsonObject LoadingPanel() => El("LoadingPanel", Fill(), [Img(PanelSolid, raycast: true),
        Comp<AutoEnableFalse>((nameof(AutoEnableFalse.DelayTime), 1.2))],
    [
        El("Icon", At(0, 40, 120, 120), [Img(Gold, "truck", raycast: false), .. Flash(1.6)]),
        Label("Caption", At(0, -50, 600, 60), "OPENING THE YARD...", 36, Khaki),
    ], id: "loadingPanel", active: false);

    /// <summary>
    /// Starts inactive and is shown by PLAY on the truck selection. Tip names "tip2" as its Next
    /// with a delay of 1.5, so the mine warning follows the first hint. The percentage and
    /// "Fuelling up..." share one line, the number aligned right and the caption left, and
    /// LoadingLine points at the bar beneath them. Back calls a component on the separate
    /// "briefingBack" object, which stays active when this panel is hidden.
    /// </summary>
    private static JsonObject MissionLoading() => El("MissionLoading", Fill(), [Img("#ffffff", "bg-dusk", raycast: true),
        Comp<DisableMainUiCanvas>((nameof(DisableMainUiCanvas.MainUiCanvas), Ref("topBar")))],
    [
        Dim("80", raycast: false),
        // Changed your mind: back to the truck selection, the mission called off.
        IconBtn("Back", "back", Rect((0, 1), (0, 1), (80, -60), (96, 86)), Calls(Call<BriefingBack>("briefingBack", nameof(BriefingBack.Back)))),
        El("Card", At(0, 30, 760, 300), [Img(Panel, radius: 28), SlideIn(SlideType.FromBottom, Quick)],
        [
            Label("Title", At(0, 100, 700, 60), "MISSION BRIEFING", 44, Khaki),
            Obj("Tip", [At(0, 20, 680, 80), Txt("Load up, pass the gates and reach the end point\nbefore the clock runs out.", 26, Body, bold: false),
                Comp<EnableGameObjectInHierarchy>((nameof(EnableGameObjectInHierarchy.Next), Ref("tip2")), (nameof(EnableGameObjectInHierarchy.Delay), 1.5))]),
            El("Tip2", At(0, -40, 680, 40), [Txt("Mines on the road: steer clear.", 22, Gold, bold: false), SlideIn(SlideType.FromRight, Quick)], id: "tip2", active: false),
            Obj("Progress", [Rect((0.5, 0), (0.5, 0), (0, 70), (640, 40)), Txt("0%", 26, "#ffffff", "MiddleRight"),
                Comp<LoadingProgress>((nameof(LoadingProgress.PeakValue), 80), (nameof(LoadingProgress.FunWait), 0),
                    (nameof(LoadingProgress.nextScene), 5), (nameof(LoadingProgress.LoadingLine), Ref<Slider>("missionBar")))],
            [
                Label("Caption", Fill(), "Fuelling up...", 26, "#ffffff", "MiddleLeft"),
                Obj("Bar", [Rect((0, 0), (1, 0), (0, -30), (0, 26)), Img("#0c0f09cc", radius: 13),
                    Comp<Slider>((nameof(Selectable.Interactable), false), (nameof(Slider.FillRect), Ref<RectTransform>("missionFill")))],
                    [El("Fill", Fill(3), [Img("#f2a33a", radius: 10, raycast: false)], id: "missionFill")], id: "missionBar"),
            ]),
        ]),
    ], id: "missionLoading", active: false);

    /// <summary>The house-ad panel: the game's own other modes, each card opening its page.</summary>
    private static JsonObject MorePanel() => Obj("MorePanel", [Fill(), Comp<CustomInter>()],
    [
        Dim(),
        El("Box", At(0, 0, 760, 380), [Img(PanelSolid, radius: 28), SlideIn(SlideType.FromBottom, Quick)],
        [
            Label("Title", At(0, 140, 700, 56), "MORE FROM CONVOY", 40, Khaki),
            AdCard("Modern", "MODERN PARKING", "steering-wheel", "#2f5a6a", -180, "https://convoy-game.example.org/modes/modern"),
            AdCard("Extreme", "EXTREME PARKING", "speedometer", "#7a3324", 180, "https://convoy-game.example.org/modes/extreme"),
            IconBtn("Close", "close", At(330, 140, 64, 64), Calls(Call<CustomInter>("morePanel", nameof(CustomInter.CloseAd), Ref("morePanel"))), Red, iconSize: 34),
        ]),
    ], id: "morePanel", active: false);

    /// <summary>
    /// The call is aimed at the CustomInter on "morePanel", so a card depends on that panel's id
    /// and passes its url as the argument. Cards are 320 wide and centred on x: -180 and 180 leave
    /// 40 between them.
    /// </summary>
    private static JsonObject AdCard(string name, string caption, string icon, string color, double x, string url) =>
        Obj(name, [At(x, -20, 320, 220), Img(color, radius: 22),
            Comp<Button>((nameof(Button.OnClick), Calls(Call<CustomInter>("morePanel", nameof(CustomInter.OpenURL), url)))), Comp<Button_Sound>()],
        [
            El("Icon", At(0, 30, 100, 100), [Img("#ffffff", icon, raycast: false)]),
            Label("Caption", At(0, -60, 300, 40), caption, 26, Khaki),
        ]);

    /// <summary>
    /// Both answers go to YesOrNoClick and differ just in the number: the first call list passes 1,
    /// the second 0. The id must stay "exitPanel", since the QUIT button and MainMenu's ExitPanel
    /// field both use it.
    /// </summary>
    private static JsonObject ExitPanel() => QuitDialog("ExitPanel", "exitPanel",
        Calls(M(nameof(MainMenu.YesOrNoClick), 1)), Calls(M(nameof(MainMenu.YesOrNoClick), 0)));
}
