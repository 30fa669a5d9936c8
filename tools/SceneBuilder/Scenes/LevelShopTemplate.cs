/*
 * Builds the level shop as a tree of JSON objects and registers it in the template library, so a
 * scene can place it by name. Template() hands Root to the library as the factory; Root assembles
 * the two card columns, the purse, the night switch, the coin offer and the two loading screens
 * from the private helpers. The parts are tied together by string ids: Root's LevelSelect
 * component refers to ids that the helpers give out, so an id must change on both sides. The two
 * price tables feed both that component and the printed price tags, which keeps them equal.
 */
using System.Globalization;
using static Convoy.SceneBuilder.Writing.MenuUi;

namespace Convoy.SceneBuilder.Scenes;

/// <summary>
/// The level shop, a panel template for the hub: Classic missions 1 to 10 and parking levels 1 to
/// 10 for coins, the night-mode switch, the coin shop with its rewarded video, and the loading
/// bars that start a bought level.
/// </summary>
public static class LevelShopTemplate
{
    /// <summary>
    /// Id of the template's own root, the target of the presses built by L. A scene that places the
    /// template gives the placement an id of its own; MainMenuScene uses "levelShop" and addresses
    /// its calls to that.
    /// </summary>
    private const string Shop = "levelShopRoot";

    /// <summary>Classic missions on sale: button id = level number (1 to 10); index 0 of the lists is unused.</summary>
    public static readonly int[] ClassicPrices = [0, 0, 500, 800, 1200, 1600, 2000, 2500, 3000, 3500, 4000];

    /// <summary>Parking levels on sale: button id = level index (0 to 9).</summary>
    public static readonly int[] ParkingPrices = [0, 600, 900, 1300, 1700, 2200, 2700, 3200, 3800, 4500];

    /// <summary>
    /// Describes a call as JSON for a button to run later; nothing is invoked here. The callers
    /// pass nameof, so renaming a LevelSelect method breaks the build rather than leaving a dead
    /// press.
    /// </summary>
    private static JsonObject L(string method, object? arg = null) => Call<LevelSelect>(Shop, method, arg);

    /// <summary>
    /// The invariant culture keeps the price text the same whatever machine builds the scene. Price
    /// 0 reads as a word: Classic 1 and parking index 0 show FREE, Classic 2 shows 500.
    /// </summary>
    private static string Coins(int n) => n == 0 ? "FREE" : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The template's name, made the first time it is asked for.</summary>
    public static string Template() => Library.Use("templates/menu", "LevelShop",
        "The hub's level shop: Classic missions and parking levels for coins, night mode, the coin video, loading bars.", Root);

    /// <summary>
    /// Classic lists carry a null at index 0 so that lock k and price k sit at index k, while the
    /// parking lists start at 0. bestTime joins both: Classic 1 to 10 at indices 1 to 10, then
    /// parking 0 to 9 at 11 to 20, so parking k is at 11 + k. Children added later are drawn over
    /// earlier ones, which puts the coin offer and loading screens above the list. Appending two
    /// digits to a colour, as in Gold + "80", adds its alpha and needs a six-digit colour.
    /// </summary>
    public static JsonObject Root() => Obj("LevelShop", [Fill(), Img(PanelSolid),
            Comp<LevelSelect>(
                (nameof(LevelSelect.Locks), new JsonArray([null, .. Enumerable.Range(1, 10).Select(k => (JsonNode?)Ref($"classicLock{k}"))])),
                (nameof(LevelSelect.LocksParking), new JsonArray(Enumerable.Range(0, 10).Select(k => (JsonNode?)Ref($"parkingLock{k}")).ToArray())),
                (nameof(LevelSelect.TotalCoins), Ref<Text>("shopCoins")),
                (nameof(LevelSelect.levelValues), Arr(ClassicPrices.Cast<object?>().ToArray())),
                (nameof(LevelSelect.LevelValueParking), Arr(ParkingPrices.Cast<object?>().ToArray())),
                (nameof(LevelSelect.Shop), Ref("coinShop")),
                (nameof(LevelSelect.VideoNotAvailablePenal), Ref("noVideo")),
                (nameof(LevelSelect.GetCoinsAnim), Ref("coinsAnim")),
                (nameof(LevelSelect.LevelSelectMenu), Ref("shopList")),
                (nameof(LevelSelect.Loading), Ref("shopLoading")),
                (nameof(LevelSelect.Loading2), Ref("shopLoading2")),
                (nameof(LevelSelect.nightMode), Ref<Toggle>("nightMode")),
                (nameof(LevelSelect.bestTime), new JsonArray([null, .. Enumerable.Range(1, 10).Select(k => (JsonNode?)Ref<Text>($"classicBest{k}")),
                    .. Enumerable.Range(0, 10).Select(k => (JsonNode?)Ref<Text>($"parkingBest{k}"))])))],
        [
            El("List", Fill(), [], id: "shopList", children:
            [
                El("Header", Rect((0, 1), (1, 1), (0, -56), (0, 70)), [Txt("LEVEL SHOP", 50, Khaki, outline: "#1b2212"), SlideIn(SlideType.FromTop, Quick)]),
                Column("Classic", "CLASSIC MISSIONS", -318, "#4f6a2c", Enumerable.Range(1, 10).Select(k =>
                    LevelCard("Level" + k, $"MISSION {k}", ClassicPrices[k], L(nameof(LevelSelect.SelectLevel), k), $"classicLock{k}", $"classicBest{k}", k))),
                Column("Parking", "PARKING LEVELS", 318, "#2f5a6a", Enumerable.Range(0, 10).Select(k =>
                    LevelCard("Parking" + (k + 1), $"PARKING {k + 1}", ParkingPrices[k], L(nameof(LevelSelect.SelectLevelparking), k), $"parkingLock{k}", $"parkingBest{k}", k + 1))),
                NightSwitch(),
                IconBtn("Close", "back", Rect((0, 1), (0, 1), (70, -56), (86, 80)), Calls(L(nameof(LevelSelect.Close), Ref(Shop)))),
            ]),
            // The purse as the hub shows it, with a gold rim so it stands off the shop's dark backdrop.
            El("Coins", Rect((1, 1), (1, 1), (-190, -56), (300, 64)), [Img(Gold + "80", radius: 32, raycast: false)],
            [
                El("Face", Fill(3), [Img("#0c0f09", radius: 29, raycast: false)]),
                El("CoinIcon", Rect((0, 0.5), (0, 0.5), (32, 0), (54, 54)), [Img("#ffffff", "coin", raycast: false)]),
                Obj("TotalCoins", [Rect((0, 0), (1, 1), (-6, 0), (-128, 0)), Txt("0", 32, Gold, "MiddleRight", outline: "#00000099"),
                    Comp<AudioSource>(false, (nameof(AudioSource.Clip), "menu-coin-tick"), (nameof(AudioSource.Volume), 0.5),
                        (nameof(AudioSource.PlayOnAwake), false), (nameof(AudioSource.OutputGroup), "Sfx")),
                    Comp<TextCount>(false)], id: "shopCoins"),
                IconBtn("FreeCoins", "plus", Rect((1, 0.5), (1, 0.5), (-32, 0), (52, 52)), Calls(L(nameof(LevelSelect.WatchVideoForCoins))), Green, iconSize: 30, radius: 26),
            ]),
            CoinShop(),
            El("VideoNotAvailablePenal", At(0, -250, 560, 80), [Img(Red, radius: 20), SlideIn(SlideType.FromBottom, Quick)],
                [Label("Text", Fill(), "No video right now. Try again soon.", 26)], id: "noVideo", active: false),
            El("GetCoinsAnim", At(0, 40, 420, 200), [Comp<AutoEnableFalse>((nameof(AutoEnableFalse.DelayTime), 1.6)), SlideIn(SlideType.FromBottom, Quick)],
            [
                El("Coin", At(-110, 0, 110, 110), [Img("#ffffff", "coin", raycast: false), .. Flash(2)]),
                Label("Amount", At(60, 0, 240, 90), "+1000", 56, Gold),
            ], id: "coinsAnim", active: false),
            LoadingBar("Loading", "shopLoading", "MISSION BRIEFING", "Load up and beat the clock.", 5),
            LoadingBar("Loading2", "shopLoading2", "PARKING BRIEFING", "Park on the marked spot. Three hits and you are out.", 6),
        ], id: Shop);

    /// <summary>
    /// The sign of x picks the side the column slides in from. At 600 wide, the centres -318 and
    /// 318 put the inner edges at -18 and 18, leaving a gap of 36 between the columns.
    /// </summary>
    private static JsonObject Column(string name, string title, double x, string color, IEnumerable<JsonObject> cards) =>
        El(name, At(x, -30, 600, 520), [Img(Panel, radius: 26), SlideIn(x < 0 ? SlideType.FromLeft : SlideType.FromRight, Quick, 0.05)],
        [
            El("Band", Rect((0, 1), (1, 1), (0, -30), (-24, 44)), [Img(color, radius: 14, raycast: false)], [Label("Title", Fill(), title, 26, Khaki)]),
            El("Cards", Rect((0, 0), (1, 1), (0, -30), (-24, -84)), [], cards),
        ]);

    /// <summary>
    /// The lock cover is added last and stretched over the card, so it is drawn above the play
    /// mark. Its images take no raycasts, so a press on a locked card still reaches the card's
    /// button and runs the same call as on a bought one.
    /// </summary>
    private static JsonObject LevelCard(string name, string caption, int price, JsonObject press, string lockId, string bestId, int slot)
    {
        // Slots count from 1 and fill two columns row by row: slot 1 gives (0, 0), slot 2 gives
        // (1, 0) and slot 10 gives (1, 4). Parking therefore passes k + 1, though its level index
        // starts at 0.
        var (col, row) = ((slot - 1) % 2, (slot - 1) / 2);
        // Steps of 280 by 84 around cards of 270 by 76 leave gaps of 10 and 8. Slot 10 lands at x
        // 140, y -376, still inside the column's card area, which is 436 high.
        var layout = Rect((0.5, 1), (0.5, 1), (-140 + col * 280, -40 - row * 84), (270, 76));
        // A bought level shows its name, best result and a play mark; a locked one its price over that.
        return Obj(name, [layout, Img("#38452a", radius: 14), Comp<Button>((nameof(Button.OnClick), Calls(press))), Comp<Button_Sound>()],
        [
            // Narrow enough that "MISSION 10" and "PARKING 10" end before the price tag.
            Label("Caption", Rect((0, 0.5), (0, 0.5), (128, 10), (220, 34)), caption, 21, Khaki, "MiddleLeft"),
            Label("Best", Rect((0, 0.5), (0, 0.5), (128, -18), (220, 22)), "BEST --", 17, Muted, "MiddleLeft", id: bestId, bold: false),
            El("Play", Rect((1, 0.5), (1, 0.5), (-34, 0), (34, 34)), [Img(Orange, "play", raycast: false)]),
            El("Lock", Fill(), [Img("#0b0f0870", radius: 14, raycast: false)],
            [
                El("Tag", Rect((1, 0.5), (1, 0.5), (-62, 0), (112, 42)), [Img(PanelSolid, radius: 21, raycast: false)],
                [
                    El("Icon", Rect((0, 0.5), (0, 0.5), (20, 0), (24, 24)), [Img("#ffffff", "lock", raycast: false), .. Flash(1.0)]),
                    Label("Price", Rect((0, 0), (1, 1), (14, 0), (-32, 0)), Coins(price), 21, Gold),
                ]),
            ], id: lockId),
        ]);
    }

    /// <summary>
    /// The change call carries no on or off value; LevelSelect holds the toggle itself through its
    /// nightMode reference. That reference and the toggle's Graphic are found by the ids
    /// "nightMode" and "nightCheck". The tick starts inactive, matching a switch that is off.
    /// </summary>
    private static JsonObject NightSwitch() => Obj("NightMode", [Rect((0.5, 0), (0.5, 0), (0, 46), (300, 56)), Img(Panel, radius: 28),
        Comp<Toggle>((nameof(Toggle.Graphic), Ref("nightCheck")), (nameof(Toggle.OnValueChanged), Calls(L(nameof(LevelSelect.SetNightMode))))),
        Comp<Button_Sound>()],
    [
        // A framed box, so the switch reads as one while it is off.
        El("Box", Rect((0, 0.5), (0, 0.5), (36, 0), (36, 36)), [Img(Khaki + "73", radius: 8, raycast: false)],
            [El("Inner", Fill(3), [Img("#0c0f09", radius: 6, raycast: false)]), El("Check", Fill(4), [Img("#ffffff", "check", raycast: false)], id: "nightCheck", active: false)]),
        Label("Label", Rect((0, 0), (1, 1), (30, 0), (-70, 0)), "NIGHT MODE", 26, Khaki),
    ], id: "nightMode");

    /// <summary>
    /// Starts hidden and is handed to LevelSelect as Shop. LATER passes this box's id to Close,
    /// where the list's own close button passes the root's, so the same method serves both. The
    /// 1000 in these captions is fixed text, repeated in the "+1000" of GetCoinsAnim.
    /// </summary>
    private static JsonObject CoinShop() => El("Shop", Fill(), [], id: "coinShop", active: false, children:
    [
        Dim(),
        El("Box", At(0, 0, 640, 340), [Img(PanelSolid, radius: 28), SlideIn(SlideType.FromTop, Quick)],
        [
            El("Coin", At(0, 110, 90, 90), [Img("#ffffff", "coin", raycast: false)]),
            Label("Title", At(0, 40, 580, 56), "NOT ENOUGH COINS", 40, Khaki),
            Label("Offer", At(0, -12, 580, 40), "Watch a short video for 1000 coins.", 26, Body, bold: false),
            Btn("Watch", "WATCH +1000", At(-125, -100, 300, 84), Calls(L(nameof(LevelSelect.WatchVideoForCoins))), Green, 28, "video"),
            Btn("Close", "LATER", At(175, -100, 200, 84), Calls(L(nameof(LevelSelect.Close), Ref("coinShop"))), Edge, 28),
        ]),
    ]);

    /// <summary>
    /// Used twice, so the bar and fill ids are derived from the id passed in: "shopLoading" gives
    /// "shopLoadingBar" and "shopLoadingFill", and the two screens cannot pick up each other's
    /// slider. The slider is not interactable because it shows progress rather than taking input.
    /// MainMenuScene binds the back button by the paths "Loading/Back" and "Loading2/Back", so
    /// these names are part of the contract with it. The background takes raycasts to keep presses
    /// off the shop behind it.
    /// </summary>
    private static JsonObject LoadingBar(string name, string id, string title, string tip, int nextScene) =>
        El(name, Fill(), [Img("#ffffff", "bg-dusk", raycast: true)],
        [
            Dim("80", raycast: false),
            // Back to the shop, the level called off; the menu that places the shop binds it.
            IconBtn("Back", "back", Rect((0, 1), (0, 1), (70, -56), (86, 80)), Calls()),
            El("Card", At(0, 30, 760, 300), [Img(Panel, radius: 28)],
            [
                Label("Title", At(0, 100, 700, 60), title, 44, Khaki),
                Label("Tip", At(0, 20, 680, 80), tip, 26, Body, bold: false),
                Obj("Progress", [Rect((0.5, 0), (0.5, 0), (0, 70), (640, 40)), Txt("0%", 26, "#ffffff", "MiddleRight"),
                    Comp<LoadingProgress>((nameof(LoadingProgress.PeakValue), 100), (nameof(LoadingProgress.FunWait), 0.2),
                        (nameof(LoadingProgress.nextScene), nextScene), (nameof(LoadingProgress.LoadingLine), Ref<Slider>(id + "Bar")))],
                [
                    Label("Caption", Fill(), "Loading...", 26, "#ffffff", "MiddleLeft"),
                    Obj("Bar", [Rect((0, 0), (1, 0), (0, -30), (0, 26)), Img("#0c0f09cc", radius: 13),
                        Comp<Slider>((nameof(Selectable.Interactable), false), (nameof(Slider.FillRect), Ref<RectTransform>(id + "Fill")))],
                        [El("Fill", Fill(3), [Img("#f2a33a", radius: 10, raycast: false)], id: id + "Fill")], id: id + "Bar"),
                ]),
            ]),
        ], id: id, active: false);
}
