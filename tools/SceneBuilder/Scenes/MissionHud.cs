namespace Convoy.SceneBuilder.Scenes;

using static Ui;

/// <summary>
/// The cargo mission HUD template (assets/templates/cargo-hud/MissionHud.json), placed once in
/// "GamePlay" as "hud"; the scene's Gameplay and CarEnable reach its panels as "hud/&lt;id&gt;". PlayUI
/// and the start relay sit on the root, so every button here binds inside the template. The bottom
/// 260 units of the screen stay free for the vehicle controller's own wheel, arrows and pedals.
/// </summary>
public static class MissionHud
{
    const string RootId = "MissionHud";
    const string Orange = "#e08a1e", Green = "#4f8a2e", Red = "#b3392a", Dark = "#141a10", Slate = "#2c3622";
    const string Cream = "#f2e6c2", Khaki = "#c9d3a3";

    /// <summary>
    /// A rounded panel with a thin coloured rim: the panel's own image only catches clicks, and its
    /// fill is folded into the face drawn over the rim, so the screen blends two layers where it
    /// used to blend three and shows the same colours (see <see cref="Folded"/>).
    /// </summary>
    static JsonObject RimmedPanel(string name, JsonObject layout, string under, string rim, string face, double radius, bool raycast, JsonObject? extra, IEnumerable<JsonObject> children, string? id = null, bool active = true) =>
        UiObj(name, [layout, Image("#00000000", radius: radius, raycast: raycast), extra], [
            UiObj("Edge", [Fill(-2), Image(rim, radius: radius + 2, raycast: false)]),
            UiObj("Back", [Fill(), Image(Folded(under, rim, face), radius: radius, raycast: false)]),
            .. children,
        ], id: id, active: active);

    /// <summary>
    /// The one colour that, drawn over <paramref name="rim"/>, looks like <paramref name="under"/>,
    /// then the rim, then <paramref name="face"/> over any background: the background keeps the same
    /// weight, (1 - a_face)(1 - a_under), and the constant part is matched.
    /// </summary>
    static string Folded(string under, string rim, string face)
    {
        static (double R, double G, double B, double A) Parse(string hex) =>
            (Convert.ToInt32(hex[1..3], 16) / 255.0, Convert.ToInt32(hex[3..5], 16) / 255.0, Convert.ToInt32(hex[5..7], 16) / 255.0,
                hex.Length > 7 ? Convert.ToInt32(hex[7..9], 16) / 255.0 : 1);
        var (u, r, f) = (Parse(under), Parse(rim), Parse(face));
        var a = 1 - (1 - f.A) * (1 - u.A);
        double Channel(double cu, double cr, double cf) => (cf * f.A + (1 - f.A) * u.A * (cr * r.A + (1 - r.A) * cu)) / a;
        static int Byte(double v) => (int)Math.Round(Math.Clamp(v, 0, 1) * 255);
        return $"#{Byte(Channel(u.R, r.R, f.R)):x2}{Byte(Channel(u.G, r.G, f.G)):x2}{Byte(Channel(u.B, r.B, f.B)):x2}{Byte(a):x2}";
    }

    static JsonObject PlayUi(string method) => Call<PlayUI>(RootId, method);
    static JsonObject TopLeft(double x, double y, double w, double h) => Rect((0, 1), (0, 1), (x, y), (w, h));
    static JsonObject TopRight(double x, double y, double w, double h) => Rect((1, 1), (1, 1), (x, y), (w, h));

    /// <summary>A round HUD button with an icon; the icon has its own id when code swaps it.</summary>
    static JsonObject IconButton(string name, JsonObject layout, string sprite, JsonArray onClick, string? iconId = null, string color = Dark + "cc", string iconColor = Cream) =>
        UiObj(name, [layout, Image(color, radius: 42), ButtonComp(onClick)], [
            UiObj("Ring", [Fill(3), Image(Khaki + "80", "ring", raycast: false)]),
            UiObj("Icon", [Fill(18), Image(iconColor, sprite, raycast: false, extra: (nameof(Engine.UI.Image.PreserveAspect), true))], id: iconId),
        ], id: iconId is null ? name : null);

    /// <summary>A wide rounded button with a shadow, an icon on the left and a bold label.</summary>
    static JsonObject BigButton(string name, string label, JsonObject layout, JsonArray onClick, string color, string icon, string id, double size = 30,
        JsonObject? extra = null) =>
        UiObj(name, [layout, Image(color, radius: 22), ButtonComp(onClick), extra], [
            UiObj("Shine", [Rect((0, 0.5), (1, 1), (0, -2), (-12, -6)), Image("#ffffff1c", radius: 18, raycast: false)]),
            UiObj("Icon", [Rect((0, 0.5), (0, 0.5), (46, 0), (44, 44)), Image("#ffffff", icon, raycast: false, extra: (nameof(Engine.UI.Image.PreserveAspect), true))]),
            UiObj("Label", [Rect((0, 0), (1, 1), (22, 0), (-60, 0)), Text(label, size, "#ffffff", bold: true, outline: "#00000066")], id: id + "Label"),
        ], id: id);

    /// <summary>A square icon button with a caption under it (home, replay on the outcome cards).</summary>
    static JsonObject SquareButton(string name, JsonObject layout, JsonArray onClick, string color, string icon, string id, string caption) =>
        UiObj(name, [layout, Image(color, radius: 22), ButtonComp(onClick)], [
            UiObj("Icon", [Rect((0.5, 0.5), (0.5, 0.5), (0, 8), (46, 46)), Image("#ffffff", icon, raycast: false, extra: (nameof(Engine.UI.Image.PreserveAspect), true))]),
            UiObj("Caption", [Rect((0, 0), (1, 0), (0, 16), (0, 24)), Text(caption, 17, "#ffffffdd", bold: true)]),
        ], id: id);

    /// <summary>A dimmed full-screen overlay with a centred card and a coloured header; blocks the game behind.</summary>
    static JsonObject Card(string name, double w, double h, string title, string headerColor, IEnumerable<JsonObject> children, double y = 0, bool active = false,
        bool slideIn = false)
    {
        // the card's own image only catches clicks; its fill is folded into the body (see Folded)
        var box = UiObj("Card", [At(0, y, w, h), Image("#00000000", radius: 30), slideIn ? MenuUi.SlideIn(SlideType.FromTop) : null], [
            UiObj("Border", [Fill(-3), Image(Khaki + "40", radius: 33, raycast: false)]),
            UiObj("Body", [Fill(), Image(Folded(Dark + "f2", Khaki + "40", Dark + "f6"), radius: 30, raycast: false)]),
            UiObj("Header", [Rect((0, 1), (1, 1), (0, -42), (-24, 64)), Image(headerColor, radius: 22, raycast: false)], [
                UiObj("Stripe", [Rect((0, 0), (1, 0), (0, 4), (-36, 6)), Image("#00000030", radius: 3, raycast: false)]),
                UiObj("Title", [Fill(), Text(title, 34, "#ffffff", bold: true, outline: "#00000080")]),
            ]),
            .. children,
        ]);
        return UiObj(name, [Fill(), Image("#000000a0"), Comp<SteringOff>()], [box], id: name, active: active);
    }

    static JsonObject PlayPanel()
    {
        var timer = RimmedPanel("Timer", Rect((0.5, 1), (0.5, 1), (0, -52), (230, 76)), Dark + "d8", Orange + "aa", Dark + "ee", 38, raycast: true, null, [
            UiObj("Clock", [Rect((0, 0.5), (0, 0.5), (46, 0), (44, 44)), Image(Orange, "clock", raycast: false)]),
            UiObj("TimeText", [Rect((0, 0), (1, 1), (24, 0), (-76, 0)), Text("0", 44, "#ffffff", bold: true, outline: "#000000aa")], id: "TimeText"),
            UiObj("Unit", [Rect((1, 0), (1, 1), (-26, 0), (40, 0)), Text("s", 24, Khaki, bold: true)]),
        ]);
        return UiObj("PlayPanel", [Fill()], [
            IconButton("PauseBtn", TopLeft(64, -60, 88, 88), "pause", Arr(PlayUi(nameof(PlayUI.OnPauseClick)))),
            timer,
            IconButton("TiltSteerBtn", TopRight(-168, -60, 88, 88), "steering-wheel", Arr(PlayUi(nameof(PlayUI.OnTitlSteertouchClick))), iconId: "TiltSteerIcon"),
            IconButton("LightBtn", TopRight(-64, -60, 88, 88), "light-off", Arr(PlayUi(nameof(PlayUI.OnLightOnOffClick))), iconId: "LightIcon"),
            .. Guide(),
        ], id: "PlayPanel");
    }

    static JsonObject GuideCall(string method) => Call<MissionGuide>(RootId, method);

    // The mission guide: what to do now, which way and how far, the map corner, and the way back
    // to the road. The arrow and the map's dots are drawn by the guide over these backgrounds.
    static JsonObject[] Guide() =>
    [
        UiObj("ObjectiveLine", [TopLeft(318, -60, 356, 58), Image("#141a10d1", radius: 29, raycast: false)], [
            UiObj("Stripe", [Rect((0, 0), (0, 1), (8, 0), (8, -18)), Image(Orange, radius: 4, raycast: false)]),
            UiObj("Text", [Rect((0, 0), (1, 1), (13, 0), (-34, 0)), Text("", 24, "#ffffff", "MiddleLeft", bold: true, outline: "#0000008c")], id: "ObjectiveText"),
        ]),
        UiObj("Waypoint", [Rect((0.5, 1), (0.5, 1), (0, -150), (124, 124)), Image("#141a10b3", radius: 62, raycast: false)], [
            UiObj("Distance", [Rect((0.5, 0), (0.5, 0), (0, -18), (150, 34)), Image("#141a10d9", radius: 17, raycast: false)], [
                UiObj("Text", [Fill(), Text("", 22, "#ffffff", bold: true, outline: "#0000008c")], id: "WaypointDistance"),
            ]),
        ], id: "Waypoint"),
        UiObj("Minimap", [TopRight(-128, -236, 216, 216), Image("#12170fc7", radius: 18, raycast: false)], id: "Minimap", active: false),
        UiObj("MapBtn", [TopRight(-272, -60, 88, 88), Image(Dark + "d1", radius: 44), ButtonComp(Arr(GuideCall(nameof(MissionGuide.ToggleMinimap))))], [
            UiObj("Ring", [Fill(3), Image(Khaki + "80", "ring", raycast: false)]),
            UiObj("Label", [Fill(), Text("MAP", 22, Cream, bold: true, outline: "#0000008c")]),
        ]),
        UiObj("BackToRoadBtn", [Rect((0.5, 0), (0.5, 0), (0, 160), (360, 78)), Image(Orange, radius: 24),
            ButtonComp(Arr(GuideCall(nameof(MissionGuide.BackToRoad))))], [
            UiObj("Label", [Fill(), Text("BACK TO ROAD  (R)", 28, "#ffffff", bold: true, outline: "#0000008c")]),
        ], id: "BackToRoadBtn", active: false),
    ];

    // The objective row slides in over the card; the card itself stands still, so START works at once.
    static JsonObject Objective(string name, string sprite, string line1, string line2) =>
        UiObj(name, [Rect((0, 0.5), (1, 0.5), (0, 34), (-60, 150)), Image(Slate + "cc", radius: 18, raycast: false), MenuUi.SlideIn(SlideType.FromLeft)], [
            UiObj("Badge", [Rect((0, 0.5), (0, 0.5), (74, 0), (104, 104)), Image(Orange, "circle", raycast: false)], [
                UiObj("Icon", [Fill(20), Image(Dark, sprite, raycast: false, extra: (nameof(Engine.UI.Image.PreserveAspect), true))]),
            ]),
            UiObj("Title", [Rect((0, 0.5), (1, 1), (78, -4), (-170, -8)), Text(line1, 28, "#ffffff", "MiddleLeft", bold: true)]),
            UiObj("Text", [Rect((0, 0), (1, 0.5), (78, 6), (-170, -8)), Text(line2, 21, Khaki, "UpperLeft")]),
        ], id: name, active: false);

    // 640 wide and raised so the card stays clear of the steering (left) and pedals (right).
    static JsonObject StartPanel() => Card("StartPanel", 640, 420, "MISSION BRIEFING", Orange, [
        Objective("SoldierText", "soldier", "Pick up 4 soldiers", "Stop in the loading zone, let the squad board,\nthen drive them through the gate to the base."),
        Objective("CargoText", "crate", "Deliver the cargo", "Stop in the loading zone to take the load,\nthen haul it through the gate to the base."),
        UiObj("Hint", [Rect((0, 0), (1, 0), (0, 132), (-60, 28)), Text("Beat the clock  •  Avoid mines  •  Gates open once loaded", 18, Khaki + "cc"),
            MenuUi.SlideIn(SlideType.FromRight, MenuUi.Quick, 0.08)]),
        // Back (Escape too) leaves the briefing for the menu before the clock starts.
        SquareButton("Back", Rect((0.5, 0), (0.5, 0), (-236, 66), (88, 84)), Arr(PlayUi(nameof(PlayUI.OnMainMenuClick))), Slate, "home", "BriefingBackBtn", "MENU"),
        BigButton("StartBtn", "START", Rect((0.5, 0), (0.5, 0), (20, 66), (320, 84)),
            Arr(Call<GameplayRelay>(RootId, nameof(GameplayRelay.OnStartBtnClick))), Green, "play", "StartBtn", size: 36),
    ], y: 30, active: true);

    static JsonObject PausePanel() => Card("PausePanel", 520, 420, "PAUSED", Slate, [
        BigButton("ResumeBtn", "RESUME", Rect((0.5, 1), (0.5, 1), (0, -142), (380, 80)), Arr(PlayUi(nameof(PlayUI.OnResumeClick))), Green, "play", "ResumeBtn"),
        BigButton("RestartBtn", "RESTART", Rect((0.5, 1), (0.5, 1), (0, -240), (380, 80)), Arr(PlayUi(nameof(PlayUI.OnRestartClick))), Orange, "restart", "PauseRestartBtn"),
        BigButton("HomeBtn", "MAIN MENU", Rect((0.5, 1), (0.5, 1), (0, -338), (380, 80)), Arr(PlayUi(nameof(PlayUI.OnMainMenuClick))), Slate, "home", "PauseHomeBtn"),
    ], y: 30, slideIn: true);

    static JsonObject Banner(string name, string label, string sprite, string color, string textColor, double y, double w) =>
        UiObj(name, [Rect((0.5, 1), (0.5, 1), (0, y), (w, 72)), Image(color, radius: 36, raycast: false), MenuUi.SlideIn(SlideType.FromRight, 0.3)], [
            UiObj("Icon", [Rect((0, 0.5), (0, 0.5), (50, 0), (46, 46)), Image(textColor, sprite, raycast: false, extra: (nameof(Engine.UI.Image.PreserveAspect), true))]),
            UiObj("Label", [Rect((0, 0), (1, 1), (28, 0), (-96, 0)), Text(label, 32, textColor, bold: true)]),
        ], id: name, active: false);

    // A banner, not a cover: the player watches the soldiers walk up or the load go on.
    static JsonObject StopPanel() =>
        RimmedPanel("StopPanel", Rect((0.5, 1), (0.5, 1), (0, -148), (520, 76)), Dark + "e6", Orange + "bb", Dark + "f0", 38, raycast: false, MenuUi.SlideIn(SlideType.FromTop, 0.3), [
            UiObj("Icon", [Rect((0, 0.5), (0, 0.5), (50, 0), (46, 46)), Image(Orange, "truck", raycast: false, extra: (nameof(Engine.UI.Image.PreserveAspect), true))]),
            UiObj("Label", [Rect((0, 0), (1, 1), (28, 0), (-96, 0)), Text("Loading… please wait", 30, "#ffffff", bold: true)]),
        ], id: "StopPanel", active: false);

    static JsonObject CompletePanel()
    {
        (double X, double Y, double S)[] spots = [(-92, -134, 62), (0, -142, 78), (92, -134, 62)];
        var stars = spots.Select((s, k) => UiObj($"Star{k + 1}", [Rect((0.5, 1), (0.5, 1), (s.X, s.Y), (s.S, s.S)), Image("#f9c935", "star", raycast: false)], id: $"CompleteStar{k + 1}"));
        // The stars follow the clock: how much of it was left at the end point.
        var rating = UiObj("Rating", [Fill(), Comp<StarRating>((nameof(StarRating.Result), StarRating.ClassicClock),
            (nameof(StarRating.Stars), Arr(Enumerable.Range(1, 3).Select(k => Ref<Image>($"CompleteStar{k}")))))]);
        return Card("LevelComplete", 660, 480, "MISSION COMPLETE", Green, [
            .. stars, rating,
            UiObj("Reward", [Rect((0.5, 1), (0.5, 1), (0, -250), (420, 92)), Image(Slate + "cc", radius: 24, raycast: false), MenuUi.SlideIn(SlideType.FromLeft, 0.25, 0.3)], [
                UiObj("Caption", [Rect((0, 1), (1, 1), (0, -16), (0, 24)), Text("REWARD", 18, Khaki, bold: true)]),
                UiObj("Coin", [Rect((0.5, 0.5), (0.5, 0.5), (-96, -8), (52, 52)), Image("#ffffff", "coin", raycast: false)]),
                UiObj("ScoreText", [Rect((0.5, 0.5), (0.5, 0.5), (30, -8), (200, 56)), Text("0", 46, "#f9c935", "MiddleLeft", bold: true, outline: "#00000099")], id: "ScoreText"),
            ]),
            // Replay takes the player one level back ("Level" 7 plays 6, level 1 plays 1), so it is
            // labelled for what it does; playing this level again is the restart button.
            SquareButton("HomeBtn", Rect((0.5, 0), (0.5, 0), (-253, 72), (88, 96)), Arr(PlayUi(nameof(PlayUI.OnMainMenuBtnClick))), Slate, "home", "CompleteHomeBtn", "MENU"),
            SquareButton("ReplayBtn", Rect((0.5, 0), (0.5, 0), (-155, 72), (88, 96)), Arr(PlayUi(nameof(PlayUI.OnLevelCompleteReplay))), Slate, "back", "ReplayBtn", "PREV"),
            SquareButton("RestartBtn", Rect((0.5, 0), (0.5, 0), (-57, 72), (88, 96)), Arr(PlayUi(nameof(PlayUI.OnRestartClick))), Orange, "restart", "CompleteRestartBtn", "AGAIN"),
            // From level 19 on, next leads back to the mission list, and the button says so.
            BigButton("NextBtn", "NEXT LEVEL", Rect((0.5, 0), (0.5, 0), (157, 72), (280, 96)), Arr(PlayUi(nameof(PlayUI.OnNextLevelBtnClick))), Green, "next", "NextBtn", size: 30,
                extra: Comp<NextCaption>((nameof(NextCaption.Label), Ref<Text>("NextBtnLabel")), (nameof(NextCaption.Key), Convoy.Game.State.PrefKeys.Level), (nameof(NextCaption.LastFrom), 19))),
        ], y: 20, slideIn: true);
    }

    static JsonObject FailPanel() => Card("LevelFail", 600, 400, "MISSION FAILED", Red, [
        UiObj("Icon", [Rect((0.5, 1), (0.5, 1), (0, -150), (84, 84)), Image(Red, "close", raycast: false)]),
        UiObj("Text", [Rect((0.5, 1), (0.5, 1), (0, -226), (520, 40)), Text("The convoy didn't make it. Try again!", 24, Khaki), MenuUi.SlideIn(SlideType.FromLeft, 0.25, 0.2)]),
        SquareButton("HomeBtn", Rect((0.5, 0), (0.5, 0), (-150, 72), (96, 96)), Arr(PlayUi(nameof(PlayUI.OnHomeClickFail))), Slate, "home", "FailHomeBtn", "MENU"),
        BigButton("RestartBtn", "RETRY", Rect((0.5, 0), (0.5, 0), (60, 72), (280, 96)), Arr(PlayUi(nameof(PlayUI.OnRestartClickFail))), Orange, "restart", "FailRestartBtn", size: 34),
    ], y: 30, slideIn: true);

    static JsonObject AdsPanel() => UiObj("AdsLoadingPenal", [Fill(), Image("#000000c0")], [
        UiObj("Label", [At(0, 0, 600, 80), Text("Loading ad…", 34, "#ffffff", bold: true)]),
    ], id: "AdsLoadingPenal", active: false);

    public static JsonObject Root() => UiObj("MissionHud", [
        Comp<Canvas>((nameof(Canvas.SortOrder), 10)),
        Comp<PlayUI>((nameof(PlayUI.PlayPanel), Ref("PlayPanel")), (nameof(PlayUI.PausePanel), Ref("PausePanel")),
            (nameof(PlayUI.AdsLoadingPenal), Ref("AdsLoadingPenal")),
            (nameof(PlayUI.TiltSteertouch), Ref("TiltSteerIcon")), (nameof(PlayUI.Tilt), "tilt"), (nameof(PlayUI.Touch), "touch"), (nameof(PlayUI.Steer), "steering-wheel"),
            (nameof(PlayUI.LightBtn), Ref("LightIcon")), (nameof(PlayUI.LightOn), "light-on"), (nameof(PlayUI.LightOff), "light-off")),
        Comp<GameplayRelay>(),
        Comp<MissionGuide>((nameof(MissionGuide.PlayPanel), Ref("PlayPanel")), (nameof(MissionGuide.ObjectiveText), Ref<Text>("ObjectiveText")),
            (nameof(MissionGuide.Waypoint), Ref("Waypoint")), (nameof(MissionGuide.WaypointDistance), Ref<Text>("WaypointDistance")),
            (nameof(MissionGuide.Minimap), Ref("Minimap")), (nameof(MissionGuide.BackToRoadButton), Ref("BackToRoadBtn"))),
    ], [
        // The banner does not know which way the turn goes (the road sign and the arrow do), so its icon is the wheel.
        PlayPanel(), StopPanel(), Banner("TurnText", "Turn ahead!", "steering-wheel", "#f2c230", Dark, -296, 420),   // below the arrow's distance label
        StartPanel(), PausePanel(), CompletePanel(), FailPanel(), AdsPanel(),
        // The HUD's click: every button plays it when pressed down.
        UiObj("Button_Sound", [Comp<AudioSource>((nameof(AudioSource.Clip), "menu-click"), (nameof(AudioSource.Volume), 0.8),
            (nameof(AudioSource.PlayOnAwake), false), (nameof(AudioSource.OutputGroup), "Sfx"))]),
        UiObj("FrameTime", [Comp<FPSDisplay>()]),
    ], id: RootId).WithButtonSounds();
}
