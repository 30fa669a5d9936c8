/*
 * Builds the object list for a scene with a lit pad, three trucks, a canvas with three full-size
 * panels, and one ManuTest component that the buttons call. Objects are wired by id: the component
 * refers to trucks and panels through Ref, and buttons reach it through the id in Menu, so an id
 * must change on both sides at once. Only the main panel starts active; the trucks, the level list
 * and the loading cover start inactive.
 */
using static Convoy.SceneBuilder.Writing.MenuUi;

namespace Convoy.SceneBuilder.Scenes;

/// <summary>The test truck menu ("ManuTest"): the three trucks cycled on the pad, and a level list that starts a level.</summary>
public static class ManuTestScene
{
    /// <summary>
    /// Serves both as the id of the object holding the ManuTest component and as the target of each
    /// button call, which keeps the two in step.
    /// </summary>
    private const string Menu = "manuTest";

    /// <summary>
    /// The argument stays null for plain clicks; the level buttons pass their number through it to
    /// SelectLevel.
    /// </summary>
    private static JsonObject T(string method, object? arg = null) => Call<ManuTest>(Menu, method, arg);

    /// <summary>
    /// Level buttons fill rows of five from the top left, 228 apart across and 110 down: k = 7
    /// gives column 1, row 1, so (-228, 55), and k = 20 ends at (456, -165).
    /// </summary>
    public static List<JsonObject> Objects() =>
        [
            .. Depot.Lighting((0, 3.0, -11.5), (6, 0, 0)),
            Depot.World(GameMenuScene.PadAt, id: "testEnv"),
            Group("Trucks", [Truck("Truck1", 1), Truck("Truck2", 2), Truck("truck3", 3)],
                pos: (GameMenuScene.PadAt.X, 0.18, GameMenuScene.PadAt.Z), rot: (0, 148, 0)),
            Obj("Canvas", [Comp<Engine.UI.Canvas>()],
            [
                El("MainPenal", Fill(), [], id: "mainPenal", children:
                [
                    El("Title", Rect((0, 1), (0, 1), (300, -90), (520, 130)), [Img(Panel, radius: 24), SlideIn(SlideType.FromTop, 0.2)],
                    [
                        Label("Name", Rect((0, 0), (1, 1), (0, 18), (0, -40)), "TEST YARD", 60, Khaki),
                        Label("Subtitle", Rect((0, 0), (1, 0), (0, 26), (0, 30)), "TRUCK AND LEVEL CHECK", 22, Orange),
                    ]),
                    Btn("NextTruck", "NEXT TRUCK", Rect((0.5, 0), (0.5, 0), (-220, 90), (320, 90)), Calls(T(nameof(ManuTest.nextTruck))), Green, 32, "arrow-right"),
                    Btn("Play", "PLAY", Rect((0.5, 0), (0.5, 0), (170, 90), (340, 100)), Calls(T(nameof(ManuTest.Play))), Orange, 44, "play"),
                ]),
                El("LevelPenal", Fill(), [Img("#0b0f08a0", raycast: true)], id: "levelPenal", active: false, children:
                [
                    El("Header", Rect((0, 1), (1, 1), (0, -62), (0, 70)), [Txt("TEST LEVEL", 48, Khaki), SlideIn(SlideType.FromTop, 0.2)]),
                    El("Board", At(0, -20, 1120, 470), [Img(Panel, radius: 28), SlideIn(SlideType.FromBottom, 0.22)],
                        Enumerable.Range(1, 20).Select(k => Btn("Level" + k, k.ToString(),
                            At(-456 + (k - 1) % 5 * 228, 165 - (k - 1) / 5 * 110, 200, 92), Calls(T(nameof(ManuTest.SelectLevel), k)), "#5c6b3a", 40, radius: 18))),
                ]),
                El("Loading", Fill(), [Img(PanelSolid, raycast: true)],
                [
                    Label("Caption", At(0, 0, 600, 60), "LOADING...", 40, Khaki),
                ], id: "loading", active: false),
            ]),
            Obj("ManuTest", [Comp<ManuTest>(
                (nameof(ManuTest.Truck1), Ref("truck1")), (nameof(ManuTest.Truck2), Ref("truck2")), (nameof(ManuTest.truck3), Ref("truck3")),
                (nameof(ManuTest.MainPenal), Ref("mainPenal")), (nameof(ManuTest.LevelPenal), Ref("levelPenal")), (nameof(ManuTest.Loading), Ref("loading")))],
                id: Menu),
            Obj("Button_Sound", [Comp<AudioSource>((nameof(AudioSource.Clip), "menu-click"), (nameof(AudioSource.Volume), 0.8),
                (nameof(AudioSource.PlayOnAwake), false), (nameof(AudioSource.OutputGroup), "Sfx"))]),
        ];

    /// <summary>
    /// The id is the lowercased name, so "Truck1" is found by Ref("truck1"); renaming a truck
    /// breaks that reference.
    /// </summary>
    private static JsonObject Truck(string name, int variant) =>
        Group(name, [Group("Model", DisplayTrucks.Body(variant))], id: name.ToLowerInvariant(), active: false);
}
