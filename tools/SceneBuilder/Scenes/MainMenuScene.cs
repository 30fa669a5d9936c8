/*
 * Builds the hub scene as a list of JSON root objects: the 3D hangar, one canvas with the screens,
 * the controller object and the sounds. Objects() is the entry point; it calls a builder for each
 * screen, and these share the small button, header and dialog helpers. Screens and controller meet
 * through string ids: a builder names an object, and Controller() or a button's call refers to it
 * by the same text. One screen gives way to another by showing and hiding objects, so those not
 * needed at the start are built inactive. Repeated pieces are library templates, placed with their
 * differences as overrides or added children.
 */
namespace Convoy.SceneBuilder.Scenes;

using Convoy.SceneBuilder.Menu;
using static Menu.Vehicles;
using static Ui;

/// <summary>
/// "Main Menu": a 3D vehicle hangar (camera, lights, a turntable with the five garage vehicles)
/// under one canvas: the main screen, the mode cards, the three level lists, the garage, the
/// offers and the overlays.
/// </summary>
public static class MainMenuScene
{
    /// <summary>
    /// Base address for the rate and store buttons. HouseAd appends a path for each mode to it, so
    /// it must not end in a slash.
    /// </summary>
    public const string StoreUrl = "https://convoy-game.example.org/store";
    const string MenuId = "menu";          // the object that carries MainMenuController
    const string SoundId = "buttonSound";  // the "Button_Sound" object (the shared click)

    /// <summary>
    /// Colours are "#rrggbb" with two optional alpha digits. Panel ends in ee, about 93 percent
    /// opaque, so a little of the hangar shows through it; PanelSolid has no alpha part and hides
    /// what is behind.
    /// </summary>
    const string Panel = "#141a10ee", PanelSolid = "#161c12", Edge = "#3c4a2c", Orange = "#e08a1e", Green = "#4f8a32", Red = "#a83a2a";
    const string Khaki = "#f2e6c2", Body = "#e8ecd8", Muted = "#b9c2a0", Gold = "#f5c542";
    /// <summary>
    /// Keyed by garage position, counted from 1. Position 1 has no entry because no purchase button
    /// is built for it, and looking it up would throw. The values fill the price labels in
    /// Garage(); Controller() passes no price on to MainMenuController.
    /// </summary>
    static readonly Dictionary<int, int> Prices = new() { [2] = 5000, [3] = 8500, [4] = 10000, [5] = 12500 };

    /// <summary>
    /// Position and rotation may each be null, since a directional light needs only a direction and
    /// a point light only a place.
    /// </summary>
    static JsonObject Light3(string name, V3? pos, V3? rot, params (string, object?)[] f) => Node3(name, [Comp<Light>(f)], pos: pos, rot: rot);

    /// <summary>
    /// Returns the camera and lights as separate roots beside "showroom", which holds the turntable
    /// and props. The controller receives just "showroom", so switching that object off leaves the
    /// camera, its audio listener and the lighting in place.
    /// </summary>
    public static List<JsonObject> Hangar()
    {
        // Ids run from car1 and have to line up with the five ids that Controller() lists under
        // Cars, so adding a vehicle means extending that list, the handling cards and the garage
        // buttons too.
        var cars = Vehicles.All.Select((v, i) =>
            // The scene starts with vehicles 4 and 5 hidden; the menu's first position does the rest.
            VehicleModels.Place(i, v.Name, scale: v.Size, id: $"car{i + 1}", active: i + 1 <= 3)).ToList();
        // Heights stack up: the plate is centred at 0.12 and 0.2 high, so its top is at 0.22,
        // which is the height at which the vehicles stand. At 16 degrees a second a full turn
        // takes 22.5 seconds. The vehicles are children of the turntable, so they turn with it.
        var turntable = Node3("Turntable", [Comp<Turntable>((nameof(Turntable.DegreesPerSecond), 16))], [
            Part("Ring", "Cylinder", (0, 0.06, 0), (7.0, 0.12, 7.0), "menu-turntable-ring"),
            Part("Plate", "Cylinder", (0, 0.12, 0), (6.7, 0.2, 6.7), "menu-turntable"),
            Node3("Vehicles", children: cars, pos: (0, 0.22, 0)),
        ], rot: (0, 145, 0));
        // The door pieces are layered toward the camera so none is buried in the one behind: the
        // wall's front face is at z 14.75, the frame's at 14.6, the door's at 14.55 and the sill's
        // at 14.44. The floor lines are 0.02 thick and centred at 0.01, so they rise just above
        // the floor.
        var props = new List<JsonObject>
        {
            Part("Floor", "Plane", (0, 0, 6), (60, 1, 50), "menu-floor"),
            Box("BackWall", (0, 7, 15), (60, 14, 0.5), "menu-wall"),
            Box("LeftWall", (-16, 7, 4), (0.5, 14, 30), "menu-wall", (0, -20, 0)),
            Box("RightWall", (16, 7, 4), (0.5, 14, 30), "menu-wall", (0, 20, 0)),
            Box("Ceiling", (0, 10, 5), (60, 0.4, 30), "menu-beam"),
            Box("FloorLine", (0, 0.01, 7.5), (18, 0.02, 0.3), "menu-floor-line"),
            Box("FloorLine2", (-6, 0.01, 2), (0.3, 0.02, 11), "menu-floor-line"),
            Box("FloorLine3", (6, 0.01, 2), (0.3, 0.02, 11), "menu-floor-line"),
            Box("DoorFrame", (-5.5, 3.5, 14.7), (6.4, 7.2, 0.2), "menu-beam"),
            Box("Door", (-5.5, 3.4, 14.6), (6, 6.8, 0.1), "menu-door"),
            Box("DoorSill", (-5.5, 0.25, 14.5), (6, 0.5, 0.12), "menu-hazard"),
        };
        // The x positions are shared by the beams, the lamp boxes and, further down, the point
        // lights, so a moved or added entry carries its lamp and its glow along.
        double[] beams = [-9, -3, 3, 9];
        for (int i = 0; i < beams.Length; i++)
        {
            props.Add(Box($"Beam{i + 1}", (beams[i], 9.6, 5), (0.5, 0.6, 30), "menu-beam"));
            props.Add(Box($"Lamp{i + 1}", (beams[i], 9.2, 4), (1.6, 0.15, 0.6), "menu-lamp"));
        }
        (V3 Pos, double S, double Yaw)[] crates = [((-7.2, 0.6, 6.0), 1.2, 10), ((-5.9, 0.6, 6.6), 1.2, -8), ((-6.6, 1.8, 6.3), 1.2, 30),
            ((7.4, 0.6, 8.0), 1.2, 5), ((8.6, 0.5, 7.0), 1.0, -25)];
        // A crate's y is its centre. Those on the floor use half their side, such as 0.6 for 1.2,
        // and the third sits at 1.2 + 0.6 = 1.8, resting on the first two.
        for (int i = 0; i < crates.Length; i++) props.Add(Box($"Crate{i + 1}", crates[i].Pos, (crates[i].S, crates[i].S, crates[i].S), "menu-crate", (0, crates[i].Yaw, 0)));
        (double X, double Z, string M)[] barrels = [(5.6, 8.8, "menu-barrel"), (6.3, 9.5, "menu-barrel-red"), (5.2, 9.9, "menu-barrel"), (-9.6, 9.2, "menu-barrel-red")];
        // Half of the 1.1 height, 0.55, puts the barrels' feet on the floor at y 0.
        for (int i = 0; i < barrels.Length; i++) props.Add(Part($"Barrel{i + 1}", "Cylinder", (barrels[i].X, 0.55, barrels[i].Z), (0.75, 1.1, 0.75), barrels[i].M));
        // The second row has one bag less and is shifted by 0.47, about half the 0.95 spacing, so
        // its bags lie over the joints of the first. That makes 6 + 5 = 11 bags, named by row and
        // then place: Sandbag11 to Sandbag16, then Sandbag21 to Sandbag25.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 6 - row; i++)
                props.Add(Part($"Sandbag{row + 1}{i + 1}", "Sphere", (6.2 + i * 0.95 + row * 0.47, 0.22 + row * 0.36, 12.6), (1.0, 0.42, 0.6), "menu-sandbag"));
        // Tilted 11 degrees down from height 3, the line of sight drops about 1.9 over the 9.6
        // units to the turntable's centre, so it passes roughly 1.1 above the floor there. Moving
        // the camera without changing the tilt takes the vehicles out of the middle of the view.
        var camera = Node3("MenuCamera", [Comp<Camera>((nameof(Camera.FieldOfView), 40), (nameof(Camera.NearClip), 0.3), (nameof(Camera.FarClip), 120)),
            Comp<AudioListener>()], pos: (0, 3.0, -9.6), rot: (11, 0, 0));
        var sun = Light3("KeyLight", null, (48, 32, 0), (nameof(Light.Type), "Directional"), (nameof(Light.Color), "#fff1dc"), (nameof(Light.Intensity), 1.05));
        // The back wall is about 24 units from the camera, just past FogStart, so the fog barely
        // touches the hangar. Pulling the camera back or lowering FogStart would veil the far
        // props.
        var lighting = Node3("Lighting", [Comp<SceneLighting>((nameof(SceneLighting.AmbientIntensity), 1.0), (nameof(SceneLighting.AmbientColor), "#6a6e66"),
            (nameof(SceneLighting.Fog), true), (nameof(SceneLighting.FogColor), "#2c3126"), (nameof(SceneLighting.FogStart), 22), (nameof(SceneLighting.FogEnd), 70))]);
        // Each light hangs at y 9.0 directly under its lamp box, whose underside is at about 9.1,
        // so the glow appears to come from the lamp.
        var lamps = beams.Select((x, i) => Light3($"Glow{i + 1}", (x, 9.0, 4), null, (nameof(Light.Type), "Point"), (nameof(Light.Color), "#ffe7b0"),
            (nameof(Light.Intensity), 0.8), (nameof(Light.Range), 8), (nameof(Light.Halo), 1.6)));
        var showroom = Node3("Showroom", children: [turntable, .. props], id: "showroom");
        return [camera, sun, lighting, .. lamps, showroom];
    }

    /// <summary>A press: the shared click sound first, then the calls.</summary>
    // The click itself comes from the Button_Sound every button carries (see WithButtonSounds).
    static JsonArray Clicks(params JsonObject[] calls) => Arr([.. calls]);

    /// <summary>
    /// Shorthand for a call on the object with MenuId, written into a button's press list as data
    /// and not run here. The callers use nameof, so a renamed controller method shows up as a build
    /// error.
    /// </summary>
    static JsonObject M(string method, object? arg = null) => Call<MainMenuController>(MenuId, method, arg);

    /// <summary>
    /// Returns just the text component, so it has to be put on an object that supplies the layout.
    /// The default outline keeps white text readable over the 3D scene; pass null for none.
    /// </summary>
    static JsonObject Label(string value, double size = 28, string color = "#ffffff", string align = "MiddleCenter", bool bold = true, string? outline = "#00000088") =>
        Text(value, size, color, align, bold, outline);

    // The darker strip along the bottom of a button.
    static JsonObject Shade(double radius, string color = "#00000030") =>
        Placement.Place(Library.Use("templates/menu", $"ButtonShade{radius}{(color == "#00000030" ? "" : "Dark")}", "The shade along the bottom of a button.", () =>
            UiObj("Shade", [Rect((0, 0), (1, 0), (0, 6), (0, 12), pivot: (0.5, 0)), Image(color, radius: radius, raycast: false)])), "Shade");

    /// <summary>A wide button: an optional icon at the left, the caption filling the rest.</summary>
    static JsonObject Btn(string name, string caption, JsonObject layout, JsonArray onClick, string color = Orange, double size = 30, string? icon = null,
        string? id = null, bool active = true, string textColor = "#ffffff", double radius = 18)
    {
        // The shade goes in first so that the icon and caption are drawn over it. Its template
        // name contains the radius, ButtonShade18 for the default, so buttons with the same radius
        // share one template.
        var children = new List<JsonObject> { Shade(radius) };
        if (icon is not null) children.Add(UiObj("Icon", [Rect((0, 0.5), (0, 0.5), (44, 0), (44, 44)), Image(textColor, icon, raycast: false)]));
        // The caption stretches with the button. With an icon it is 44 narrower and moved 22 to
        // the right, so its area begins 44 from the left while its right edge stays put. Without
        // one it is 16 narrower, a margin of 8 on both sides.
        children.Add(UiObj("Label", [Rect((0, 0), (1, 1), (icon is not null ? 22 : 0, 0), (icon is not null ? -44 : -16, 0)), Label(caption, size, textColor)]));
        return UiObj(name, [layout, Image(color, radius: radius), ButtonComp(onClick)], children, id: id, active: active);
    }

    /// <summary>A square icon button, with an optional small caption under it.</summary>
    static JsonObject IconBtn(string name, string icon, JsonObject layout, JsonArray onClick, string color = Edge, string? caption = null, string? id = null,
        double iconSize = 46, double radius = 20)
    {
        var children = new List<JsonObject> { UiObj("Icon", [At(0, 0, iconSize, iconSize), Image("#ffffff", icon, raycast: false)]) };
        // Anchored to the button's bottom edge and centred 20 below it, so the text hangs under
        // the button. The width is the button's plus 40, which gives a caption such as RATE US
        // room beyond an 86 wide button.
        if (caption is not null) children.Add(UiObj("Caption", [Rect((0, 0), (1, 0), (0, -20), (40, 30)), Label(caption, 18, Body)]));
        return UiObj(name, [layout, Image(color, radius: radius), ButtonComp(onClick)], children, id: id);
    }

    /// <summary>
    /// Returns a list so that a screen can spread it into its children; without a subtitle it has a
    /// single entry. Both lines are anchored to the top edge and stretch with the screen's width.
    /// </summary>
    static List<JsonObject> Header(string title, string? subtitle = null)
    {
        var o = new List<JsonObject> { UiObj("Header", [Rect((0, 1), (1, 1), (0, -62), (0, 70)), Label(title, 48, Khaki, outline: "#1b2212"), MenuUi.SlideIn(SlideType.FromTop, MenuUi.Quick)]) };
        if (subtitle is not null) o.Add(UiObj("Subheader", [Rect((0, 1), (1, 1), (0, -108), (0, 30)), Label(subtitle, 22, Muted, bold: false, outline: "#00000088")]));
        return o;
    }

    /// <summary>
    /// A radius of 42 on an 84 square makes the button round. The shared position keeps Back in the
    /// same corner on the mode, level and garage screens, and each passes its own calls.
    /// </summary>
    static JsonObject BackButton(JsonArray onClick, string name = "Back") =>
        IconBtn(name, "back", Rect((0, 1), (0, 1), (70, -62), (84, 84)), onClick, color: Edge, iconSize: 44, radius: 42);

    /// <summary>
    /// A dialog over a dimming layer that fills the screen. That layer keeps its raycast, so
    /// screens drawn beneath cannot be pressed while the dialog is open. It starts hidden unless
    /// active is passed, and the id is what the show and hide calls refer to.
    /// </summary>
    static JsonObject Modal(string name, string id, string title, string body, IEnumerable<JsonObject> buttons, double width = 660, double height = 430,
        string? icon = null, string iconColor = Gold, IEnumerable<JsonObject>? extra = null, bool active = false)
    {
        var boxChildren = new List<JsonObject>
        {
            UiObj("Top", [Rect((0, 1), (1, 1), (0, -40), (0, 80)), Image(Orange, radius: 26, raycast: false)], [
                UiObj("Title", [Fill(), Label(title, 34, "#ffffff", outline: "#00000088")]),
            ]),
        };
        // The picture's height follows the box: with the default 430 it sits at 215 - 140 = 75,
        // below the 80 high title band. The body then moves down from 30 to 4 to make room for it.
        if (icon is not null) boxChildren.Add(UiObj("Picture", [At(0, height / 2 - 140, 84, 84), Image(iconColor, icon, raycast: false)]));
        boxChildren.Add(UiObj("Body", [At(0, icon is not null ? 4 : 30, width - 90, 80), Label(body, 23, Body, bold: false, outline: null)]));
        // Extras such as the offer line or the rating stars go in before the buttons, so a button
        // is drawn on top should they ever meet.
        boxChildren.AddRange(extra ?? []);
        boxChildren.AddRange(buttons);
        // Order makes the rim: Edge reaches 3 beyond the box on each side and is drawn over the
        // box's own image, then Inner repaints the middle, leaving a border 3 wide. The contents
        // must come after both or they would be covered.
        return UiObj(name, [Fill(), Image("#000000b8")], [
            UiObj("Box", [At(0, 0, width, height), Image(PanelSolid, radius: 28), MenuUi.SlideIn(SlideType.FromTop, MenuUi.Quick)], [
                UiObj("Edge", [Fill(-3), Image(Edge, radius: 30, raycast: false)]),
                UiObj("Inner", [Fill(), Image(PanelSolid, radius: 28, raycast: false)]),
                .. boxChildren,
            ]),
        ], id: id, active: active);
    }

    /// <summary>
    /// Drawn over the main, mode, level and garage screens, since Objects() places it after them.
    /// Its full-size image is transparent and takes no raycasts; otherwise it would swallow the
    /// presses meant for those screens.
    /// </summary>
    static JsonObject TopBar()
    {
        // The id "coins" is the text that the controller holds as TotalCoins. The plus button's
        // calls run in list order, so the reward type is set to 0 before the video is asked for;
        // swapped, the request would be made with whatever type was set last.
        var coins = UiObj("Coins", [Rect((1, 1), (1, 1), (-190, -50), (300, 64)), Image("#0c0f09d8", radius: 32)], [
            UiObj("CoinIcon", [Rect((0, 0.5), (0, 0.5), (32, 0), (54, 54)), Image("#ffffff", "coin", raycast: false)]),
            UiObj("TotalCoins", [Rect((0, 0), (1, 1), (-6, 0), (-128, 0)), Label("0", 32, Gold, "MiddleRight", outline: "#00000099"),
                Comp<TextCount>(false, (nameof(TextCount.count), true)),
                Comp<AudioSource>(false, (nameof(AudioSource.Clip), "menu-coin-tick"), (nameof(AudioSource.Volume), 0.5), (nameof(AudioSource.PlayOnAwake), false),
                    (nameof(AudioSource.OutputGroup), "Sfx"))], id: "coins"),
            // Free coins: a sponsor video for +100.
            UiObj("FreeCoins", [Rect((1, 0.5), (1, 0.5), (-32, 0), (52, 52)), Image(Green, radius: 26),
                ButtonComp(Clicks(M(nameof(MainMenuController.SetRewardType), 0), M(nameof(MainMenuController.WatchRewardVideo))))], [
                UiObj("Plus", [At(0, 0, 30, 30), Image("#ffffff", "plus", raycast: false)]),
            ], id: "freeCoins"),
        ]);
        var hint = UiObj("FreeCoinsHint", [Rect((1, 1), (1, 1), (-190, -96), (300, 24)), Label("+100 free coins", 17, Muted, bold: false)]);
        return UiObj("TopBar", [Fill(), Image("#00000000", raycast: false)], [coins, hint]);
    }

    static JsonObject MainScreen()
    {
        // Claim runs before CountCoinBalance so that the balance is read after the claim. The
        // component sits on the button it controls and refers to itself by the id "daily". Its
        // ready text takes the reward through {0}, which with 100 gives "Daily reward +100", the
        // same as the label's starting text.
        var daily = UiObj("DailyReward", [Rect((0, 1), (0, 1), (215, -236), (310, 76)), Image(Green, radius: 20),
            ButtonComp(Clicks(Call<DailyReward>("daily", nameof(DailyReward.Claim)), M(nameof(MainMenuController.CountCoinBalance)))),
            Comp<DailyReward>((nameof(DailyReward.Label), Ref<Engine.UI.Text>("dailyLabel")), (nameof(DailyReward.Button), Ref<Engine.UI.Button>("daily")),
                (nameof(DailyReward.Reward), 100), (nameof(DailyReward.ReadyText), "Daily reward +{0}"), (nameof(DailyReward.ClaimedText), "Come back tomorrow"))], [
            Shade(20),
            UiObj("Icon", [Rect((0, 0.5), (0, 0.5), (42, 0), (46, 46)), Image(Gold, "gift", raycast: false)]),
            // Clear of the gift icon for the longer "Come back tomorrow".
            UiObj("Label", [Rect((0, 0), (1, 1), (36, 0), (-84, 0)), Label("Daily reward +100", 22)], id: "dailyLabel"),
        ], id: "daily");
        // PLAY hides this screen and shows the mode cards, and the Back button there does the
        // reverse. The shop, in contrast, opens on top without hiding this screen, and is shown
        // before its coin text is updated. HouseAd pairs its pictures and addresses by index, so
        // the two arrays need the same length and order.
        return UiObj("MainScreenPanel", [Fill(), Image("#00000000", raycast: false)], [
            UiObj("TitleShade", [Rect((0, 1), (0, 1), (310, -112), (560, 190)), Image("#0c0f0990", radius: 30, raycast: false), MenuUi.SlideIn(SlideType.FromTop, MenuUi.Quick)]),
            UiObj("Title", [Rect((0, 1), (0, 1), (300, -84), (600, 110)), Label("CONVOY", 104, Khaki, outline: "#1b2212"), MenuUi.SlideIn(SlideType.FromTop, MenuUi.Quick)]),
            UiObj("Subtitle", [Rect((0, 1), (0, 1), (300, -160), (600, 40)), Label("ARMY DRIVING MISSIONS", 30, Orange, outline: "#000000aa"), MenuUi.SlideIn(SlideType.FromTop, MenuUi.Quick)]),
            HouseAd(),
            daily,
            Btn("LevelShopButton", "LEVEL SHOP", Rect((0, 1), (0, 1), (215, -326), (310, 76)), Clicks(M(nameof(MainMenuController.ShowObject), Ref("levelShop")),
                Call<LevelSelect>("levelShop", nameof(LevelSelect.UpdateCoinstext))),
                color: Edge, size: 26, icon: "coin", radius: 20),
            Btn("PlayButton", "PLAY", Rect((0.5, 0), (0.5, 0), (0, 86), (380, 104)),
                Clicks(M(nameof(MainMenuController.HideObject), Ref("mainScreen")), M(nameof(MainMenuController.ShowObject), Ref("modeSelection"))),
                color: Orange, size: 46, icon: "play", radius: 26),
            Btn("TruckMenuButton", "TRUCK YARD", Rect((0.5, 0), (0.5, 0), (-340, 80), (280, 84)), Clicks(M(nameof(MainMenuController.LoadingDelay))),
                color: Green, size: 28, icon: "truck"),
            IconBtn("RateButton", "star", Rect((1, 0), (1, 0), (-330, 96), (86, 86)),
                Clicks(M(nameof(MainMenuController.RateUs)), M(nameof(MainMenuController.OpenUrl), StoreUrl)), caption: "RATE US"),
            IconBtn("StoreButton", "flag", Rect((1, 0), (1, 0), (-220, 96), (86, 86)), Clicks(M(nameof(MainMenuController.OpenUrl), StoreUrl)), caption: "STORE"),
            IconBtn("QuitButton", "close", Rect((1, 0), (1, 0), (-110, 96), (86, 86)), Clicks(M(nameof(MainMenuController.QuitGame))), color: Red, caption: "QUIT"),
        ], id: "mainScreen");
    }

    /// <summary>The game's own promotion picture: its modes in turn, each showing opening its page.</summary>
    static JsonObject HouseAd() => UiObj("HouseAdCard", [Rect((1, 0.5), (1, 0.5), (-150, 40), (230, 190)), Image(Panel, radius: 24, raycast: false),
        MenuUi.SlideIn(SlideType.FromRight, MenuUi.Quick, 0.1)], [
        UiObj("Caption", [Rect((0, 1), (1, 1), (0, -22), (0, 30)), Label("MORE MODES", 20, Orange)]),
        UiObj("HouseAd", [At(0, -12, 120, 120), Image("#ffffff", "truck"),
            ButtonComp(Clicks(Call<ChangeAds>("houseAd", nameof(ChangeAds.OpenURL)))),
            Comp<ChangeAds>((nameof(ChangeAds.AdImg), Arr("truck", "steering-wheel", "speedometer")),
                (nameof(ChangeAds.Url), Arr(StoreUrl + "/classic", StoreUrl + "/modern", StoreUrl + "/extreme")))], id: "houseAd"),
    ]);

    /// <summary>
    /// Calls are run in order by a press on the card. Lock is the condition printed on a locked
    /// card, and null marks a mode with no lock: such a card gets the START HERE ribbon instead of
    /// a cover and has no hint.
    /// </summary>
    sealed record ModeCard(string Name, string Id, string Title, string Icon, string Color, string Info, JsonObject[] Calls, string? Lock);

    /// <summary>
    /// A press on Modern or Extreme issues both of its calls, the mode's click and then
    /// OfferLockedMode with 1 or 2; nothing here tests whether the mode is open. The unlock
    /// conditions are plain text, repeated in the bodies of the two offer dialogs in Overlays(), so
    /// change them together.
    /// </summary>
    static ModeCard[] ModeCards() =>
    [
        new("ClassicMode", "modeClassic", "CLASSIC", "truck", "#4f6a2c", "20 cargo missions\nagainst the clock", [M(nameof(MainMenuController.OnClassicModeClick))], null),
        new("ModernMode", "modeModern", "MODERN", "steering-wheel", "#2f5a6a", "10 parking levels\nwith five vehicles",
            [M(nameof(MainMenuController.OnModrenModeClick)), M(nameof(MainMenuController.OfferLockedMode), 1)], "Finish Classic level 4"),
        new("ExtremeMode", "modeExtreme", "EXTREME", "speedometer", "#7a3324", "10 hard parking levels\nwith mines",
            [M(nameof(MainMenuController.OnExtremeMoodClick)), M(nameof(MainMenuController.OfferLockedMode), 2)], "Finish Modern level 4"),
    ];

    static JsonObject ModeCardObject(double x, ModeCard c)
    {
        // Child order matters: the menu finds a mode's lock picture as child index 2.
        var children = new List<JsonObject>
        {
            UiObj("Art", [At(0, 92, 150, 150), Image("#ffffff", c.Icon, raycast: false)]),
            UiObj("Title", [At(0, -32, 300, 60), Label(c.Title, 44, "#ffffff", outline: "#00000099")]),
        };
        if (c.Lock is not null)
            // the cover of a locked mode is a template; what opens the mode is added where it is placed
            children.Add(Placement.Place(Library.Use("templates/menu", "ModeLockCover", "The cover over a locked mode's card.", () =>
                UiObj("ModeLockCover", [Fill(), Image("#000000a8", radius: 26, raycast: false)], [
                    UiObj("Badge", [At(0, 92, 120, 120), Image("#0c0f09e0", "circle", raycast: false)]),
                    UiObj("Padlock", [At(0, 94, 76, 76), Image(Gold, "lock", raycast: false)]),
                    UiObj("Or", [At(0, -174, 300, 28), Label("or watch a video", 19, Body, bold: false)]),
                ])), "Lock", id: c.Id + "Lock", children: [UiObj("Needs", [At(0, -140, 300, 36), Label(c.Lock, 22, Gold)])]));
        else
            children.Add(UiObj("Ribbon", [At(0, -158, 200, 40), Image(Orange, radius: 20, raycast: false)], [UiObj("Text", [Fill(), Label("START HERE", 20)])]));
        // Added after the cover or ribbon for two reasons: the cover keeps child index 2, and the
        // description is drawn above it and stays readable on a locked card. The indices run Art
        // 0, Title 1, cover or ribbon 2, Info 3.
        children.Add(UiObj("Info", [At(0, -88, 300, 60), Label(c.Info, 21, Body, bold: false)]));
        // Stays null for a card without a lock, and goes into the component list below as an empty
        // entry.
        JsonObject? hint = null;
        if (c.Lock is not null)
        {
            // Between the lock picture going and the mode opening, the card still says what is left.
            children.Add(UiObj("StillToDo", [At(0, -140, 300, 36), Label(c.Lock, 22, Gold)], id: c.Id + "Hint", active: false));
            // The key is chosen by the card's name: "ModernMode" gets LevelUnlockMode1 and any
            // other locked card LevelUnlockMode2. Renaming the Modern card or adding a locked mode
            // therefore means changing this choice as well. The cover and hint ids are built from
            // the card's id, such as "modeModernLock" and "modeModernHint".
            hint = Comp<ModeHint>((nameof(ModeHint.Key), c.Name == "ModernMode" ? Convoy.Game.State.PrefKeys.LevelUnlockMode1 : Convoy.Game.State.PrefKeys.LevelUnlockMode2),
                (nameof(ModeHint.LockCover), Ref(c.Id + "Lock")), (nameof(ModeHint.Hint), Ref(c.Id + "Hint")));
        }
        // The cards come up one after another.
        return UiObj(c.Name, [At(x, -20, 330, 430), Image(c.Color, radius: 26), ButtonComp(Clicks(c.Calls)),
            MenuUi.SlideIn(SlideType.FromBottom, MenuUi.Quick, (x + 370) / 370 * 0.06), hint], children, id: c.Id);
    }

    static JsonObject ModeSelection()
    {
        // One position for each entry of ModeCards(), left to right; a fourth card without a
        // fourth position would run past the array. Cards 330 wide at steps of 370 leave gaps of
        // 40. The slide-in value is worked out from x too, giving 0, 0.06 and 0.12, so new
        // positions also change the stagger.
        double[] xs = [-370, 0, 370];
        var cards = ModeCards().Select((c, i) => ModeCardObject(xs[i], c));
        return UiObj("ModeSelection", [Fill(), Image("#0b0e08b0", raycast: false)], [
            .. Header("SELECT MODE", "Cargo runs or precision parking"),
            .. cards,
            BackButton(Clicks(M(nameof(MainMenuController.HideObject), Ref("modeSelection")), M(nameof(MainMenuController.ShowObject), Ref("mainScreen")))),
        ], id: "modeSelection", active: false);
    }

    // A level button, written once; each placement sets its place, colour, press and number.
    static string LevelButton() => Library.Use("templates/menu", "LevelButton", "A level button: its place, colour, press and number are set where it is placed.", () =>
        UiObj("LevelButton", [
            At(0, 0, 132, 92), Image("#ffffff", radius: 20), ButtonComp(new JsonArray(), interactable: false),
            Comp<LevelButtonLook>((nameof(LevelButtonLook.Lock), Ref("Lock"))), Comp<Button_Sound>(),
        ], [
            Shade(20, "#00000038"),
            UiObj("Number", [Rect((0, 0), (1, 1), (0, 8), (0, -16)), Label("0", 44, "#ffffff", outline: "#00000099")]),
            UiObj("Caption", [Rect((0, 0), (1, 0), (0, 15), (0, 22)), Label("LEVEL", 15, "#ffffffc0", bold: false, outline: null)]),
            UiObj("LockImage", [Rect((1, 1), (1, 1), (-18, -18), (44, 44)), Image("#0c0f09", "circle", raycast: false)], [
                UiObj("Padlock", [At(0, 1, 28, 28), Image(Gold, "lock", raycast: false), .. MenuUi.Flash(1.0)])], id: "Lock"),
            // The level's best result: time left in Classic, fewest hits in parking.
            UiObj("Best", [Rect((0, 1), (1, 1), (-14, -13), (-44, 18)), Label("BEST --", 13, "#ffffffc8", bold: false, outline: null), Comp<BestResultLabel>()]),
        ]).WithButtonSounds());

    /// <summary>
    /// Lays out one mode's levels as a centred grid of placed LevelButton templates and sizes the
    /// panel to fit. The prefix does two jobs: it forms the button ids that Controller() collects
    /// and it selects the mode for the best results. backCalls is what the Back button runs.
    /// </summary>
    static JsonObject LevelPanel(string name, string id, string title, int count, int columns, string color, JsonObject[] backCalls, string prefix)
    {
        // Integer division rounded up, so a part-filled last row still counts: 20 levels in 5
        // columns give 4 rows, 10 give 2 and 11 would give 3.
        int rows = (count + columns - 1) / columns;
        // Must match the 132 by 92 size set in the LevelButton template, because the placements
        // override its position and not its size.
        double cellW = 132, cellH = 92, gap = 18;
        // For 5 columns, 5 * 132 + 4 * 18 = 732. The height for 4 rows is 4 * 92 + 3 * 18 = 422,
        // and the panel becomes 832 by 542.
        double gridW = columns * cellW + (columns - 1) * gap;
        double gridH = rows * cellH + (rows - 1) * gap;
        var buttons = new List<JsonObject>();
        // Any prefix other than "modern" or "extreme" counts as Classic, so a new mode needs its
        // own arm here.
        var mode = prefix switch { "modern" => Convoy.Game.State.GameModes.Modern, "extreme" => Convoy.Game.State.GameModes.Extreme, _ => Convoy.Game.State.GameModes.Classic };
        for (int i = 0; i < count; i++)
        {
            int r = i / columns, c = i % columns;
            // Position of the button's centre, measured from the panel's centre. In 5 columns x
            // runs from -300 to 300 in steps of 150.
            double x = -gridW / 2 + cellW / 2 + c * (cellW + gap);
            // Rows go downwards, and the extra 26 makes room for the title strip. With 4 rows the
            // first is at 211 - 46 - 26 = 139, so its top edge at 185 is 18 below the strip, and
            // the last is at -191.
            double y = gridH / 2 - cellH / 2 - r * (cellH + gap) - 26;
            string bid = $"{prefix}{i + 1}";
            // An empty path sets a component on the template's root, a name one on that child.
            // Mind the two ways of counting: the id and printed number start at 1, while
            // OnLevelClick gets i from 0. The best result takes i + 1 in Classic but i in parking,
            // so for i = 4 the buttons read 5, Classic looks up level 5 and parking level 4. The
            // template's button is not interactable, and no override here changes that.
            buttons.Add(Placement.Place(LevelButton(), $"Level{i + 1}", id: bid, overrides: [
                Placement.Set<RectTransform>("", (nameof(RectTransform.AnchoredPosition), (V2)(x, y))),
                Placement.Set<Engine.UI.Image>("", (nameof(Engine.UI.Image.Color), color)),
                Placement.Set<Engine.UI.Button>("", (nameof(Engine.UI.Button.OnClick), Clicks(M(nameof(MainMenuController.OnLevelClick), i)))),
                Placement.Set<Engine.UI.Text>("Number", (nameof(Engine.UI.Text.Value), (i + 1).ToString())),
                Placement.Set<BestResultLabel>("Best", (nameof(BestResultLabel.Mode), mode), (nameof(BestResultLabel.Level), mode == Convoy.Game.State.GameModes.Classic ? i + 1 : i)),
            ]));
        }
        // The strip and title come first and the buttons are spread in after them, so all share
        // the panel's slide-in.
        var panel = UiObj("Panel", [At(0, -30, gridW + 100, gridH + 120), Image(Panel, radius: 30), MenuUi.SlideIn(SlideType.FromRight, MenuUi.Quick)], [
            UiObj("Strip", [Rect((0, 1), (1, 1), (0, -34), (0, 68)), Image(color, radius: 30, raycast: false)], [
                UiObj("Title", [Fill(), Label(title, 34, "#ffffff", outline: "#00000099")])]),
            .. buttons,
        ]);
        return UiObj(name, [Fill(), Image("#0b0e08c0", raycast: false)], [.. Header("SELECT LEVEL"), panel, BackButton(Clicks(backCalls))], id: id, active: false);
    }

    /// <summary>
    /// The order is that of each vehicle's Stats array: index i picks the caption, the row and the
    /// bar value, so the two must be changed together.
    /// </summary>
    static readonly string[] StatNames = ["SPEED", "HANDLING", "ARMOUR"];

    /// <summary>
    /// Turns "SPEED" into "Speed" for object names such as SpeedCaption and SpeedTrack. The
    /// invariant lower case keeps these names independent of the build machine's language.
    /// </summary>
    static string StatTitle(int i) => StatNames[i][0] + StatNames[i][1..].ToLowerInvariant();

    // The card and its captions are a template; each vehicle adds its weight class and its three bars.
    static JsonObject HandlingCard(int k, string weight, double[] stats)
    {
        // Shared by the five vehicles, so nothing that depends on a vehicle may go inside this
        // factory. Row i is at 22 - i * 42, that is 22, -20 and -62; the tracks below use the same
        // formula and have to follow if it changes.
        var card = Library.Use("templates/menu", "HandlingCard", "The garage's handling card; the class and the bars are added where it is placed.", () =>
            UiObj("HandlingCard", [Rect((0, 0), (0, 0), (200, 112), (350, 180)), Image(Panel, radius: 24), MenuUi.SlideIn(SlideType.FromLeft, MenuUi.Quick)], [
                UiObj("Title", [Rect((0, 1), (1, 1), (0, -24), (-30, 34)), Label("HANDLING", 22, Khaki, "MiddleLeft")]),
                .. Enumerable.Range(0, 3).Select(i => UiObj($"{StatTitle(i)}Caption", [Rect((0, 0.5), (0, 0.5), (86, 22 - i * 42), (150, 30)),
                    Label(StatNames[i], 19, Muted, "MiddleLeft", bold: true, outline: null)])),
            ]));
        // Only the first card starts visible, in step with the garage opening on vehicle 1. A
        // caption ends 161 from the card's left edge and its track starts at 165. The bar's length
        // is the stat used directly as FillAmount, so stats are fractions from 0 to 1.
        return Placement.Place(card, $"Handling{k}", id: $"handling{k}", active: k == 1, children: [
            UiObj("Class", [Rect((0, 1), (1, 1), (0, -24), (-30, 34)), Label(weight, 18, Orange, "MiddleRight")]),
            .. Enumerable.Range(0, 3).Select(i => UiObj($"{StatTitle(i)}Track", [Rect((0, 0.5), (0, 0.5), (250, 22 - i * 42), (170, 18)), Image("#0c0f09", radius: 9, raycast: false)], [
                UiObj("Fill", [Fill(2), Image(Orange, radius: 7, raycast: false, extra: [(nameof(Engine.UI.Image.FillMethod), "Horizontal"), (nameof(Engine.UI.Image.FillAmount), stats[i])])])])),
        ]);
    }

    /// <summary>
    /// Builds the interface over the live 3D turntable, which is why its full-screen image is
    /// transparent and lets presses through. Handling cards exist for positions 1 to 5, lock badges
    /// and purchase buttons for 2 to 5. The parts for different vehicles share the same spot, so
    /// visibility decides which one is seen.
    /// </summary>
    static JsonObject Garage()
    {
        var handling = Vehicles.All.Select((v, i) => HandlingCard(i + 1, v.Weight, v.Stats));
        var locks = new List<JsonObject>();
        var purchases = new List<JsonObject>();
        var lockBadge = Library.Use("templates/menu", "LockedBadge", "The garage's \"LOCKED\" badge over a locked vehicle.", () =>
            UiObj("LockedBadge", [Rect((0.5, 1), (0.5, 1), (0, -190), (260, 60)), Image("#0c0f09e0", radius: 30, raycast: false)], [
                UiObj("Padlock", [Rect((0, 0.5), (0, 0.5), (36, 0), (38, 38)), Image(Gold, "lock", raycast: false)]),
                UiObj("Text", [Rect((0, 0), (1, 1), (20, 0), (-60, 0)), Label("LOCKED", 28, Gold)]),
            ]));
        // The face of a purchase button is a template; its binding, price and video offer (which
        // bind to this scene's objects) are added where it is placed.
        var purchase = Library.Use("templates/menu", "PurchaseButton", "The face of the garage's unlock button; binding, price and video offer are added where it is placed.", () =>
            UiObj("PurchaseButton", [Rect((1, 0), (1, 0), (-180, 180), (320, 84)), Image(Orange, radius: 20)], [
                Shade(20),
                UiObj("Caption", [Rect((0, 1), (1, 1), (0, -20), (0, 26)), Label("UNLOCK", 18, "#ffffffd0", outline: null)]),
                UiObj("Coin", [Rect((0.5, 0.5), (0.5, 0.5), (-78, -10), (38, 38)), Image("#ffffff", "coin", raycast: false)]),
            ]));
        // Anchored to the top edge of the purchase button it will be a child of: centred 60 above
        // it and 84 high, it starts 18 above that button.
        var videoFace = Library.Use("templates/menu", "VideoOfferFace", "The face of a \"free with a video\" offer; binding and text are added where it is placed.", () =>
            UiObj("VideoOfferFace", [Rect((0.5, 1), (0.5, 1), (0, 60), (320, 84)), Image(Green, radius: 20)], [
                Shade(20),
                UiObj("Icon", [Rect((0, 0.5), (0, 0.5), (38, 0), (40, 40)), Image("#ffffff", "video", raycast: false)]),
                UiObj("Caption", [Rect((0, 1), (1, 1), (26, -20), (-60, 26)), Label("FREE WITH A VIDEO", 16, "#ffffffd0", outline: null)]),
            ]));
        // Starts at 2 because the first vehicle has no lock and no entry in Prices. The number k
        // goes into the ids lock, purchase, video and offer, which Controller() spells out up to
        // 5, so a wider range here needs more references there.
        for (int k = 2; k <= 5; k++)
        {
            // Positions 4 and 5 start hidden; the menu's first position hides 2 and 3.
            locks.Add(Placement.Place(lockBadge, $"LockCar{k}", id: $"lock{k}", active: k <= 3));
            // UnlockCar gets no vehicle number, and neither does WatchRewardVideo on the offer, so
            // the press itself doesn't say which vehicle is meant. The price is printed with the
            // invariant culture, so 12500 has no group separators on any build machine.
            purchases.Add(Placement.Place(purchase, $"PurchaseCar{k}Button", id: $"purchase{k}", active: k <= 3,
                components: [ButtonComp(Clicks(M(nameof(MainMenuController.UnlockCar))))], children: [
                UiObj("Price", [Rect((0.5, 0.5), (0.5, 0.5), (27, -10), (150, 40)), Label(Prices[k].ToString(System.Globalization.CultureInfo.InvariantCulture), 32, "#ffffff", "MiddleLeft")]),
                // The video offer of a locked vehicle rides on its purchase button's row: shown with it.
                Placement.Place(videoFace, "VideoOffer", id: $"video{k}", components: [ButtonComp(Clicks(M(nameof(MainMenuController.WatchRewardVideo))))], children: [
                    UiObj("Offer", [Rect((0, 0), (1, 1), (28, -10), (-76, -30)), Label("Unlock", 18, "#ffffff")], id: $"offer{k}"),
                ]),
            ]));
        }
        // The dark strip comes first so that the cards and buttons are drawn over it. The name
        // shown at first is fixed text; the controller holds this label as CarNameText together
        // with the list of names.
        return UiObj("Car_SelectionPenal", [Fill(), Image("#00000000", raycast: false)], [
            UiObj("Vignette", [Rect((0, 0), (1, 0), (0, 0), (0, 230), pivot: (0.5, 0)), Image("#0b0e08a0", raycast: false)]),
            UiObj("Caption", [Rect((0.5, 1), (0.5, 1), (0, -50), (600, 30)), Label("GARAGE", 24, Orange, outline: "#000000aa")]),
            UiObj("CarName", [Rect((0.5, 1), (0.5, 1), (0, -100), (700, 64)), Label("Army Jeep", 50, Khaki, outline: "#1b2212")], id: "carName"),
            IconBtn("Previous", "arrow-left", Rect((0, 0.5), (0, 0.5), (80, 30), (96, 96)), Clicks(M(nameof(MainMenuController.BackClick))), color: Orange, iconSize: 52, radius: 48),
            IconBtn("Next", "arrow-right", Rect((1, 0.5), (1, 0.5), (-80, 30), (96, 96)), Clicks(M(nameof(MainMenuController.NextClick))), color: Orange, iconSize: 52, radius: 48),
            .. handling, .. locks, .. purchases,
            Btn("Select", "SELECT", Rect((1, 0), (1, 0), (-180, 74), (320, 90)), Clicks(M(nameof(MainMenuController.SelectClick))), color: Green, size: 38, icon: "check", radius: 22),
            BackButton(Clicks(M(nameof(MainMenuController.CarPanelBackButton)))),
        ], id: "garage", active: false);
    }

    /// <summary>
    /// Returns the dialogs and loading covers in drawing order, the quit question last and so above
    /// the others. Each starts hidden or, like the quit dialog, is reached through the id given
    /// here.
    /// </summary>
    static List<JsonObject> Overlays()
    {
        // The offer line is left blank and listed under VideoOfferTexts in Controller(), so its
        // wording is not fixed here. LATER hides the dialog, while the watch button makes just the
        // video call.
        var coinsPanel = Modal("WatchVideoToGetCoinsPenal", "coinsPanel", "NOT ENOUGH COINS", "Earn coins on missions, or watch a short sponsor video instead:", [
            Btn("Watch", "WATCH VIDEO", Rect((0.5, 0), (0.5, 0), (-145, 66), (290, 78)), Clicks(M(nameof(MainMenuController.WatchRewardVideo))), color: Green, size: 26, icon: "video", id: "coinsWatch"),
            Btn("Close", "LATER", Rect((0.5, 0), (0.5, 0), (160, 66), (200, 78)), Clicks(M(nameof(MainMenuController.HideObject), Ref("coinsPanel"))), color: Edge, size: 26),
        ], icon: "coin", iconColor: "#ffffff", extra: [UiObj("Offer", [At(0, -56, 560, 40), Label("", 28, Gold)], id: "coinsOffer")]);

        // Shared by the two locked modes. Watching hides the dialog first and then asks for the
        // video, so it isn't left open behind the advert. The watch button's id is the dialog's
        // plus "Watch", for example "modernOfferWatch", and Controller() lists it under BtnReward
        // by that exact text.
        JsonObject ModeOffer(string name, string id, string title, string body, string offerId) => Modal(name, id, title, body, [
            Btn("Watch", "WATCH VIDEO", Rect((0.5, 0), (0.5, 0), (-145, 66), (290, 78)),
                Clicks(M(nameof(MainMenuController.HideObject), Ref(id)), M(nameof(MainMenuController.WatchRewardVideo))), color: Green, size: 26, icon: "video", id: id + "Watch"),
            Btn("Close", "LATER", Rect((0.5, 0), (0.5, 0), (160, 66), (200, 78)), Clicks(M(nameof(MainMenuController.HideObject), Ref(id))), color: Edge, size: 26),
        ], icon: "lock", extra: [UiObj("Offer", [At(0, -56, 560, 40), Label("", 28, Gold)], id: offerId)]);

        var modern = ModeOffer("ModernModeOffer", "modernOffer", "MODERN MODE LOCKED", "Finish Classic level 4 to open it, or open it now with a video:", "modernOfferText");
        var extreme = ModeOffer("ExtremeModeOffer", "extremeOffer", "EXTREME MODE LOCKED", "Finish Modern level 4 to open it, or open it now with a video:", "extremeOfferText");
        // Five stars at steps of 60 from -120 to 120, which centres the row in the box.
        var stars = Enumerable.Range(0, 5).Select(i => UiObj($"Star{i + 1}", [At(-120 + i * 60, 92, 52, 52), Image(Gold, "star", raycast: false)]));
        var rate = Modal("RateUsStartPenal", "rateUs", "ENJOYING CONVOY?", "If you like the missions, a rating on the store page helps us build more.", [
            Btn("Rate", "RATE NOW", Rect((0.5, 0), (0.5, 0), (-145, 66), (290, 78)),
                Clicks(M(nameof(MainMenuController.RateUs)), M(nameof(MainMenuController.OpenUrl), StoreUrl), M(nameof(MainMenuController.HideObject), Ref("rateUs"))),
                color: Orange, size: 26, icon: "star"),
            Btn("Later", "LATER", Rect((0.5, 0), (0.5, 0), (160, 66), (200, 78)), Clicks(M(nameof(MainMenuController.HideObject), Ref("rateUs"))), color: Edge, size: 26),
        ], extra: stars);
        // The loading overlay's own image is what fills (left to right) before the truck menu loads.
        var loading = UiObj("LoadingPanel", [Fill(), Image("#151b10", raycast: true, extra: [(nameof(Engine.UI.Image.FillMethod), "Horizontal"), (nameof(Engine.UI.Image.FillAmount), 0)])], [
            UiObj("Card", [At(0, 0, 560, 300), Image("#0c0f09e8", radius: 30, raycast: false), MenuUi.SlideIn(SlideType.FromBottom, MenuUi.Quick)], [
                UiObj("Truck", [At(0, 60, 150, 110), Image(Khaki, "truck", raycast: false)]),
                UiObj("Title", [At(0, -30, 500, 60), Label("TRUCK YARD", 44, Khaki, outline: "#1b2212")]),
                UiObj("Text", [At(0, -90, 500, 40), Label("Loading...", 26, Orange)]),
            ]),
            UiObj("Tip", [Rect((0, 0), (1, 0), (0, 70), (0, 40)), Label("Pick a truck, pick a level, deliver the cargo.", 22, Muted, bold: false)]),
        ], id: "loading", active: false);
        // Covers the whole screen with an image that takes raycasts, so the menu underneath can't
        // be pressed while it is shown.
        var ads = UiObj("AdsLoadingPenal", [Fill(), Image("#000000d0")], [
            UiObj("Card", [At(0, 0, 520, 260), Image(PanelSolid, radius: 30, raycast: false), MenuUi.SlideIn(SlideType.FromBottom, MenuUi.Quick)], [
                UiObj("Icon", [At(0, 50, 90, 90), Image(Orange, "video", raycast: false)]),
                UiObj("Title", [At(0, -30, 460, 50), Label("AD LOADING...", 36, Khaki)]),
                UiObj("Text", [At(0, -80, 460, 36), Label("Your mission starts right after", 22, Body, bold: false)]),
            ]),
        ], id: "adsLoading", active: false);
        // QUIT and Escape on the first screen ask first; Escape on the question is its No.
        var quit = MenuUi.QuitDialog("QuitConfirm", "quitConfirm",
            Clicks(M(nameof(MainMenuController.QuitYes))), Clicks(M(nameof(MainMenuController.QuitNo))));
        return [coinsPanel, modern, extreme, rate, ads, loading, quit];
    }

    /// <summary>
    /// Puts the controller on its own object outside the canvas, under MenuId, the id that M
    /// targets. Its fields are filled with references by id, so an id renamed in a screen builder
    /// must be renamed here as well; the compiler checks the field names given by nameof but not
    /// the id strings.
    /// </summary>
    static JsonObject Controller()
    {
        static JsonArray Refs(IEnumerable<string> ids) => Arr(ids.Select(Ref));
        // Refers to the component of type T on each object, for fields that hold buttons or texts;
        // Refs above is for fields that hold the objects themselves.
        static JsonArray RefsOf<T>(IEnumerable<string> ids) where T : Component => Arr(ids.Select(Ref<T>));
        // List order matters. Cars, HandlingImage and CarNames go by the same vehicle position,
        // and the level lists follow the level number, so index 0 is level 1. Their ranges of 20,
        // 10 and 10 must equal the counts passed to LevelPanel in Objects(). VideoOfferTexts holds
        // vehicles 2 to 5, then coins, Modern and Extreme. Three fields are named by plain strings
        // instead of nameof, so a rename of those won't be caught by the build.
        return UiObj("MainMenu", [Comp<MainMenuController>(
            (nameof(MainMenuController.LevelPanel), Ref("classicLevels")),
            (nameof(MainMenuController.ExtremeModeLevels), Ref("extremeLevels")),
            (nameof(MainMenuController.Car_SelectionPenal), Ref("garage")),
            (nameof(MainMenuController._mainMenuAllObjects), Ref("showroom")),
            (nameof(MainMenuController.LevelPanelRadar), Ref("modernLevels")),
            (nameof(MainMenuController.RateUsStartPenal), Ref("rateUs")),
            (nameof(MainMenuController.QuitConfirm), Ref("quitConfirm")),
            (nameof(MainMenuController.MainScreenPanel), Ref("mainScreen")),
            (nameof(MainMenuController.ModeSelection), Ref("modeSelection")),
            (nameof(MainMenuController.CarSelectionPanel), Ref("garage")),
            (nameof(MainMenuController.Mode1Levels), RefsOf<Engine.UI.Button>(Enumerable.Range(1, 20).Select(i => $"classic{i}"))),
            (nameof(MainMenuController.Mode2Levels), RefsOf<Engine.UI.Button>(Enumerable.Range(1, 10).Select(i => $"modern{i}"))),
            (nameof(MainMenuController.Mode3Levels), RefsOf<Engine.UI.Button>(Enumerable.Range(1, 10).Select(i => $"extreme{i}"))),
            (nameof(MainMenuController.TotalCoins), Ref<Engine.UI.Text>("coins")),
            ("ControllerType", 0),
            (nameof(MainMenuController.LoadingPanel), Ref("loading")),
            (nameof(MainMenuController.DailyReward), Ref("daily")),
            (nameof(MainMenuController.Mode2Btn), Ref("modeModern")),
            (nameof(MainMenuController.Mode3Btn), Ref("modeExtreme")),
            (nameof(MainMenuController.VideoRewardType), 0),
            (nameof(MainMenuController.AdsLoadingPenal), Ref("adsLoading")),
            (nameof(MainMenuController.Cars), Refs(Enumerable.Range(1, 5).Select(k => $"car{k}"))),
            (nameof(MainMenuController.HandlingImage), Refs(Enumerable.Range(1, 5).Select(k => $"handling{k}"))),
            (nameof(MainMenuController.PurchaseCar2Button), Ref("purchase2")), (nameof(MainMenuController.LockCar2), Ref("lock2")),
            (nameof(MainMenuController.PurchaseCar3Button), Ref("purchase3")), (nameof(MainMenuController.LockCar3), Ref("lock3")),
            (nameof(MainMenuController.PurchaseCar4Button), Ref("purchase4")), (nameof(MainMenuController.LockCar4), Ref("lock4")),
            (nameof(MainMenuController.PurchaseCar5Button), Ref("purchase5")), (nameof(MainMenuController.LockCar5), Ref("lock5")),
            (nameof(MainMenuController.WatchVideoToGetCoinsPenal), Ref("coinsPanel")),
            ("BtnReward", RefsOf<Engine.UI.Button>(["coinsWatch", "modernOfferWatch", "extremeOfferWatch", "video2", "video3", "video4", "video5", "freeCoins"])),
            ("CommentText", new JsonArray()),
            (nameof(MainMenuController.CarNames), Arr(Vehicles.All.Select(v => (object?)v.Name).ToArray())),
            (nameof(MainMenuController.CarNameText), Ref<Engine.UI.Text>("carName")),
            (nameof(MainMenuController.VideoOfferTexts), RefsOf<Engine.UI.Text>(["offer2", "offer3", "offer4", "offer5", "coinsOffer", "modernOfferText", "extremeOfferText"])),
            (nameof(MainMenuController.ModernModeOffer), Ref("modernOffer")),
            (nameof(MainMenuController.ExtremeModeOffer), Ref("extremeOffer")))], id: MenuId);
    }

    /// <summary>
    /// The scene's root objects, ready to be written out. Ids may refer forwards or across roots,
    /// as the canvas buttons do to the controller and to "briefingBack", which are added after it.
    /// </summary>
    public static List<JsonObject> Objects()
    {
        // The prefix and count passed here produce the ids classic1 to classic20, and likewise
        // modern1 and extreme1 to 10, which the controller's level lists expect.
        var classic = LevelPanel("LevelPanel", "classicLevels", "CLASSIC MODE  -  CARGO MISSIONS", 20, 5, "#4f6a2c", [M(nameof(MainMenuController.LevelPanelBackButton))], "classic");
        var modern = LevelPanel("LevelPanelRadar", "modernLevels", "MODERN MODE  -  PARKING", 10, 5, "#2f5a6a", [M(nameof(MainMenuController.LevelPanelBackButton))], "modern");
        // Back on this panel hides the panel itself before running the shared back handler, where
        // the other two panels run the handler alone.
        var extreme = LevelPanel("ExtremeModeLevels", "extremeLevels", "EXTREME MODE  -  PARKING", 10, 5, "#7a3324",
            [M(nameof(MainMenuController.HideObject), Ref("extremeLevels")), M(nameof(MainMenuController.LevelPanelBackButton))], "extreme");
        // Order is drawing order: the screens, the top bar over them, the dialogs, and the shop
        // above everything else, which is why the shop brings its own purse. An override replaces
        // a button's whole press list, so the shop's Close is named again before the balance is
        // refreshed. The paths "List/Close", "Loading/Back" and "Loading2/Back" must match the
        // object names in LevelShopTemplate.
        var canvas = UiObj("Canvas", [Comp<Canvas>()], [MainScreen(), ModeSelection(), classic, modern, extreme, Garage(), TopBar(), .. Overlays(),
            // Leaving the shop brings the hub's own balance up to date with what was bought there.
            Placement.Place(LevelShopTemplate.Template(), id: "levelShop", active: false, overrides: [
                Placement.Set<Engine.UI.Button>("List/Close", (nameof(Engine.UI.Button.OnClick), Clicks(
                    Call<LevelSelect>("levelShop", nameof(LevelSelect.Close), Ref("levelShop")), M(nameof(MainMenuController.CountCoinBalance))))),
                // A briefing's back opens the hub afresh, on the shop.
                Placement.Set<Engine.UI.Button>("Loading/Back", (nameof(Engine.UI.Button.OnClick), Clicks(Call<BriefingBack>("briefingBack", nameof(BriefingBack.Back))))),
                Placement.Set<Engine.UI.Button>("Loading2/Back", (nameof(Engine.UI.Button.OnClick), Clicks(Call<BriefingBack>("briefingBack", nameof(BriefingBack.Back))))),
            ])]);
        // The shared click source sits outside the canvas, so hiding a screen doesn't switch it
        // off in the middle of a click. It doesn't play on awake, unlike the looping music below.
        var sound = UiObj("Button_Sound", [Comp<AudioSource>((nameof(AudioSource.Clip), "menu-click"), (nameof(AudioSource.Volume), 0.8),
            (nameof(AudioSource.PlayOnAwake), false), (nameof(AudioSource.OutputGroup), "Sfx"))], id: SoundId);
        var music = UiObj("Music", [Comp<AudioSource>((nameof(AudioSource.Clip), "menu-theme"), (nameof(AudioSource.Volume), 0.45), (nameof(AudioSource.Loop), true),
            (nameof(AudioSource.PlayOnAwake), true), (nameof(AudioSource.OutputGroup), "Music"))]);
        // Runs once the canvas is complete, so that buttons made by the different builders are in
        // the tree by then. The result isn't used: the call changes the canvas in place, so it has
        // to come before the list is returned.
        canvas.WithButtonSounds();
        // BriefingBack is a root of its own and not a child of the shop, so it doesn't depend on
        // the shop being active. It holds the shop as Reopen, and the back buttons of both loading
        // screens call it by the id "briefingBack".
        return [.. Hangar(), canvas, Controller(), sound, music, Obj("FrameTime", [Comp<FPSDisplay>()]),
            Obj("BriefingBack", [Comp<BriefingBack>((nameof(BriefingBack.Reopen), Ref("levelShop")))], id: "briefingBack")];
    }
}
