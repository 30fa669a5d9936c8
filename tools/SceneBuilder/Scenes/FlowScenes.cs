/*
 * Builds the node lists of the start-up scenes, and Plain makes a simple titled scene with one
 * button. Each method returns root objects: a canvas with what is seen, and mostly a second root
 * carrying the behaviour. The parts are wired by string ids, where Ref and Call name the id given
 * to some UiObj, so an id and its uses must change together. In Start, the consent panel, the
 * loading row and the quit dialog are built first and then placed in one canvas, whose component
 * holds references to the first two.
 */
namespace Convoy.SceneBuilder.Scenes;

using static Ui;

/// <summary>The start-up scenes: "Start" (consent, loading bar, quit), "Splash" and the "Menu" forwarder.</summary>
public static class FlowScenes
{
    /// <summary>
    /// Handed to openlink as the argument of the PolicyLink button, so it is stored in the built
    /// scene and a new address shows up only after the scenes are rebuilt.
    /// </summary>
    public const string PolicyUrl = "https://convoy-game.example.org/privacy";

    /// <summary>
    /// Callers spread these two nodes first in their canvas, so the content comes after them and
    /// lies on top. Both turn raycast off, which keeps the pictures from catching clicks. The camo
    /// strip stretches over the full width, 120 high along the bottom edge.
    /// </summary>
    public static List<JsonObject> Backdrop(string sprite = "bg-olive") =>
    [
        UiObj("Background", [Fill(), Image("#ffffff", sprite, raycast: false)]),
        UiObj("Camo", [Rect((0, 0), (1, 0), (0, 60), (0, 120)), Image("#ffffff22", "camo-strip", raycast: false)]),
    ];

    public static List<JsonObject> Start()
    {
        // Both buttons call the object with id "policy", which is the canvas built below and not
        // this panel, whose id is "policyPanel". The body text is inset to leave room for its
        // neighbours: 760 - 200 = 560 wide and shifted 40 right, it starts at x -240, clear of the
        // shield that ends at -264.
        var policy = UiObj("PolicyPannel", [At(0, -10, 760, 470), Image("#141a10ee", radius: 28)], [
            UiObj("Header", [Rect((0, 1), (1, 1), (0, -44), (0, 88)), Image("#e08a1e", radius: 28, raycast: false)], [
                UiObj("Title", [Fill(), Text("Before we roll out", 38, bold: true, outline: "#00000088")]),
            ]),
            UiObj("Shield", [At(-300, 70, 72, 72), Image("#c9d3a3", "check", raycast: false)]),
            UiObj("Body", [Rect((0, 0), (1, 1), (40, 10), (-200, -230)),
                Text("Convoy keeps your progress (coins, unlocked levels and vehicles) in one file on this computer. Nothing is sent anywhere: " +
                     "no account, no tracking, and the sponsor clips are part of the game.\n\nPlease read and accept our privacy policy to start.",
                    22, "#e8ecd8", "MiddleLeft")]),
            FlowButton("PolicyLink", "Privacy policy", At(-170, -165, 300, 70), Arr(Call<policypannel>("policy", nameof(policypannel.openlink), PolicyUrl)),
                color: "#3c4a2c", size: 26, icon: "flag"),
            FlowButton("Accept", "Accept", At(170, -165, 300, 70), Arr(Call<policypannel>("policy", nameof(policypannel.AcceptPolicy))),
                color: "#e08a1e", size: 30, icon: "check"),
        ], id: "policyPanel");
        // Starts inactive, while the consent panel does not. The percentage text and
        // LoadingProgress share this object, and the bar is reached through the id "loadingBar";
        // the slider in turn finds its fill through "loadingFill". The slider is not interactable,
        // so the player cannot drag the progress. Children are placed from this row, which sits
        // 150 above the bottom edge: Scene at y 250 is therefore centred 400 above it.
        var loading = UiObj("Loading", [
            Rect((0.5, 0), (0.5, 0), (0, 150), (700, 40)),
            Text("0%", 26, "#ffffff", "MiddleRight", bold: true, outline: "#00000088"),
            Comp<LoadingProgress>((nameof(LoadingProgress.PeakValue), 100), (nameof(LoadingProgress.FunWait), 0.3), (nameof(LoadingProgress.nextScene), 1),
                (nameof(LoadingProgress.LoadingLine), Ref<Slider>("loadingBar"))),
        ], [
            // The middle of the screen, placed from the bar's row: the convoy's truck on its road and a tip.
            UiObj("Scene", [At(0, 250, 760, 250), Image("#0c0f0966", radius: 30, raycast: false)], [
                UiObj("Glow", [At(0, 20, 300, 190), Image("#f2e6c214", "circle", raycast: false)]),
                UiObj("Truck", [At(0, 30, 280, 160), Image("#dfe6c8", "truck", raycast: false, extra: (nameof(Engine.UI.Image.PreserveAspect), true))]),
                UiObj("Road", [Rect((0, 0), (1, 0), (0, 40), (-120, 8)), Image("#e8d9a866", radius: 4, raycast: false)]),
                UiObj("Dashes", [Rect((0, 0), (1, 0), (0, 22), (-200, 4)), Image("#e8d9a833", radius: 2, raycast: false)]),
            ]),
            UiObj("Tip", [At(0, 90, 900, 44), Text("", 24, "#e8ecd8", outline: "#00000088"), Comp<LoadingTip>()], id: "loadingTip"),
            UiObj("Caption", [Fill(), Text("Loading supplies...", 26, "#ffffff", "MiddleLeft", bold: true, outline: "#00000088")]),
            UiObj("Bar", [Rect((0, 0), (1, 0), (0, -30), (0, 26)), Image("#0c0f09cc", radius: 13),
                Comp<Slider>((nameof(Slider.Interactable), false), (nameof(Slider.FillRect), Ref<RectTransform>("loadingFill")))], [
                UiObj("Fill", [Fill(3), Image("#f2a33a", radius: 10, raycast: false)], [
                    // A small truck rides the end of the fill as the bar grows.
                    UiObj("Rider", [Rect((1, 0.5), (1, 0.5), (-4, 0), (46, 30)), Image("#f2e6c2", "truck", raycast: false,
                        extra: (nameof(Engine.UI.Image.PreserveAspect), true))]),
                ], id: "loadingFill"),
            ], id: "loadingBar"),
        ], id: "loading", active: false);
        // Shown by the quit confirmation from the first frame until it hides it at its start.
        var quitPanel = MenuUi.QuitDialog("QuitPanel", "quitPanel",
            Arr(Call<QuitScript>("quit", nameof(QuitScript.YesClick))), Arr(Call<QuitScript>("quit", nameof(QuitScript.NoClick))), active: true);
        // The canvas carries the id "policy" because the consent buttons call its policypannel
        // component. That component sits above both objects it refers to, so hiding either one
        // leaves it active. Child order matters: the backdrop comes first and the quit dialog
        // last, over everything else. The version label's pivot (1, 0) makes its offset count from
        // its own lower right corner, 16 in from each screen edge.
        var canvas = UiObj("Canvas", [Comp<Canvas>(), Comp<policypannel>((nameof(policypannel.PolicyPannel), Ref("policyPanel")), (nameof(policypannel.Loading), Ref("loading")))], [
            .. Backdrop(),
            UiObj("Title", [Rect((0, 1), (1, 1), (0, -70), (0, 110)), Text("CONVOY", 86, "#f2e6c2", bold: true, outline: "#1b2212")]),
            policy, loading,
            UiObj("Version", [Rect((1, 0), (1, 0), (-16, 16), (300, 30), pivot: (1, 0)), Text("v1.0", 18, "#ffffff88", "LowerRight")]),
            quitPanel,
        ], id: "policy");
        // A root of its own, outside the dialog it refers to, so it stays active when the dialog
        // is hidden. The Yes and No buttons find it by the id "quit".
        var quitter = UiObj("Quit", [Comp<QuitScript>((nameof(QuitScript.quit), Ref("quitPanel")))], id: "quit");
        return [canvas, quitter];
    }

    public static List<JsonObject> Splash()
    {
        // The emblem and the title share the centre (0, 120), and the emblem is listed first to
        // lie behind the letters. The truck's lower edge is at -110 - 85 = -195 and the road's
        // upper edge at -200 + 4 = -196, so the truck appears to stand on the road; move them
        // together.
        var canvas = UiObj("Canvas", [Comp<Canvas>()], [
            .. Backdrop("bg-dusk"),
            UiObj("Emblem", [At(0, 120, 260, 260), Image("#ffffff18", "star", raycast: false)]),
            UiObj("Title", [At(0, 120, 1000, 140), Text("CONVOY", 120, "#f2e6c2", bold: true, outline: "#1b2212")]),
            UiObj("Subtitle", [At(0, 30, 1000, 50), Text("ARMY SUPPLY MISSIONS", 34, "#e08a1e", bold: true, outline: "#00000088")]),
            UiObj("Truck", [At(0, -110, 300, 170), Image("#dfe6c8", "truck", raycast: false)]),
            UiObj("Road", [Rect((0, 0.5), (1, 0.5), (0, -200), (0, 8)), Image("#e8d9a855", raycast: false)]),
            UiObj("Prompt", [Rect((0, 0), (1, 0), (0, 80), (0, 60)), Text("Loading...", 34, "#ffffff", bold: true, outline: "#000000aa")], id: "prompt"),
            UiObj("Hint", [Rect((0, 0), (1, 0), (0, 36), (0, 30)), Text("Drive safe. Watch for mines.", 20, "#ffffffaa")]),
        ]);
        // The reference reaches the label with id "prompt" in the canvas above, so the script can
        // work on that text from a separate root.
        var splash = UiObj("Splash", [Comp<SplashScript>((nameof(SplashScript.TimeToLoadScene), 1.0), (nameof(SplashScript.m_Text), Ref<Engine.UI.Text>("prompt")))]);
        return [canvas, splash];
    }

    /// <summary>
    /// The canvas only shows a note. Start_Loading sits on its own root and is given no field
    /// values here, so it runs with its defaults.
    /// </summary>
    public static List<JsonObject> MenuForwarder() =>
    [
        UiObj("Canvas", [Comp<Canvas>()], [.. Backdrop(),
            UiObj("Note", [At(0, 0, 800, 60), Text("Heading to the truck yard...", 34, bold: true, outline: "#00000088")])]),
        UiObj("Forward", [Comp<Start_Loading>()]),
    ];

    /// <summary>A plain scene with a title, a few lines and a way on; stands in until a scene's content lands.</summary>
    public static List<JsonObject> Plain(string title, string lines, string wayOn) =>
    [
        UiObj("Canvas", [Comp<Canvas>()], [.. Backdrop(),
            UiObj("Panel", [At(0, 0, 820, 420), Image("#141a10ee", radius: 28)], [
                UiObj("Title", [Rect((0, 1), (1, 1), (0, -60), (0, 80)), Text(title, 42, bold: true, outline: "#00000088")]),
                UiObj("Body", [Rect((0, 0), (1, 1), (0, 20), (-80, -200)), Text(lines, 24, "#e8ecd8")]),
                FlowButton("Back", "Main menu", At(0, -150, 320, 76), Arr(Call<SceneLink>("link", nameof(SceneLink.LoadScene), wayOn)), icon: "home"),
            ])]),
        UiObj("Link", [Comp<SceneLink>()], id: "link"),
    ];
}
