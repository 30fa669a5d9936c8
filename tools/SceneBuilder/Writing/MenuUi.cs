namespace Convoy.SceneBuilder.Writing;

/// <summary>Interface pieces of the truck menu and the level shop: layout, images, labels, buttons with their click, slide-ins.</summary>
public static class MenuUi
{
    // Palette shared with the hub.
    public const string Panel = "#141a10ee", PanelSolid = "#161c12", Edge = "#3c4a2c", Orange = "#e08a1e", Green = "#4f8a32",
        Red = "#a83a2a", Khaki = "#f2e6c2", Body = "#e8ecd8", Muted = "#b9c2a0", Gold = "#f5c542", Outline = "#00000088";

    public static JsonObject Rect(V2 anchorMin, V2 anchorMax, V2 pos = default, V2 size = default, V2? pivot = null) =>
        Comp<RectTransform>((nameof(RectTransform.AnchorMin), anchorMin), (nameof(RectTransform.AnchorMax), anchorMax),
            (nameof(RectTransform.Pivot), pivot ?? (0.5, 0.5)), (nameof(RectTransform.AnchoredPosition), pos), (nameof(RectTransform.SizeDelta), size));

    /// <summary>A w × h box centred (x, y) reference units from the anchor point.</summary>
    public static JsonObject At(double x, double y, double w, double h, V2? anchor = null) => Rect(anchor ?? (0.5, 0.5), anchor ?? (0.5, 0.5), (x, y), (w, h));

    public static JsonObject Fill(double inset = 0) => Rect((0, 0), (1, 1), (0, 0), (-2 * inset, -2 * inset));

    public static JsonObject Img(string color = "#ffffff", string? sprite = null, double radius = 0, bool raycast = true)
    {
        var fields = new List<(string, object?)> { (nameof(Image.Color), color), (nameof(Image.CornerRadius), radius), (nameof(Graphic.RaycastTarget), raycast) };
        if (sprite is not null) fields.Add((nameof(Image.Sprite), sprite));
        return Comp<Image>(fields.ToArray());
    }

    public static JsonObject Txt(string value, double size = 28, string color = "#ffffff", string align = "MiddleCenter", bool bold = true, string? outline = Outline)
    {
        var fields = new List<(string, object?)> { (nameof(Text.Value), value), (nameof(Text.FontSize), size), (nameof(Text.Color), color),
            (nameof(Text.Align), align), (nameof(Text.Bold), bold) };
        if (outline is not null) fields.Add((nameof(Text.OutlineColor), outline));
        return Comp<Text>(fields.ToArray());
    }

    /// <summary>A plain piece of the interface: a layout and whatever it draws.</summary>
    public static JsonObject El(string name, JsonObject layout, IEnumerable<JsonObject?>? parts = null, IEnumerable<JsonObject?>? children = null,
        string? id = null, bool active = true) =>
        Obj(name, [layout, .. parts ?? []], children, id: id, active: active);

    public static JsonObject Label(string name, JsonObject layout, string value, double size = 28, string color = "#ffffff",
        string align = "MiddleCenter", string? id = null, bool bold = true) =>
        El(name, layout, [Txt(value, size, color, align, bold)], id: id);

    /// <summary>The press bindings and the pointer-down click every button carries.</summary>
    private static IEnumerable<JsonObject> Pressable(JsonArray onClick, bool enabled, bool interactable)
    {
        var fields = new List<(string, object?)> { (nameof(Button.OnClick), onClick) };
        if (!interactable) fields.Add((nameof(Selectable.Interactable), false));
        yield return Comp<Button>(enabled, fields.ToArray());
        yield return Comp<Button_Sound>();
    }

    /// <summary>A wide button: an optional icon at the left, the caption filling the rest.</summary>
    public static JsonObject Btn(string name, string caption, JsonObject layout, JsonArray onClick, string color = Orange, double size = 30,
        string? icon = null, string? id = null, bool active = true, double radius = 18, bool enabled = true, bool interactable = true,
        IEnumerable<JsonObject?>? extra = null)
    {
        List<JsonObject?> children =
        [
            El("Shade", Rect((0, 0), (1, 0), (0, 6), (0, 12), (0.5, 0)), [Img("#00000030", radius: radius, raycast: false)]),
            icon is null ? null : El("Icon", Rect((0, 0.5), (0, 0.5), (44, 0), (44, 44)), [Img("#ffffff", icon, raycast: false)]),
            El("Label", Rect((0, 0), (1, 1), (icon is null ? 0 : 22, 0), (icon is null ? -16 : -44, 0)), [Txt(caption, size)]),
            .. extra ?? [],
        ];
        return Obj(name, [layout, Img(color, radius: radius), .. Pressable(onClick, enabled, interactable)], children, id: id, active: active);
    }

    /// <summary>A square icon button, with an optional small caption under it.</summary>
    public static JsonObject IconBtn(string name, string icon, JsonObject layout, JsonArray onClick, string color = Edge, string? caption = null,
        string? id = null, double iconSize = 46, double radius = 20, bool active = true, IEnumerable<JsonObject?>? extra = null,
        IEnumerable<JsonObject>? parts = null)
    {
        List<JsonObject?> children =
        [
            El("Icon", At(0, 0, iconSize, iconSize), [Img("#ffffff", icon, raycast: false)]),
            caption is null ? null : El("Caption", Rect((0, 0), (1, 0), (0, -20), (40, 30)), [Txt(caption, 18, Body)]),
            .. extra ?? [],
        ];
        return Obj(name, [layout, Img(color, radius: radius), .. Pressable(onClick, true, true), .. parts ?? []], children, id: id, active: active);
    }

    /// <summary>
    /// The menus' slide easing: about a third of the way left each frame, so a panel is in place in
    /// a quarter to two fifths of a second at 60 frames a second and a quick press finds it there.
    /// </summary>
    public const double Quick = 0.38;

    /// <summary>Slides its object in from one side each time it is shown.</summary>
    public static JsonObject SlideIn(SlideType from, double smooth = Quick, double delay = 0) =>
        Comp<UI_SlideIn>((nameof(UI_SlideIn.slideType), from.ToString()), (nameof(UI_SlideIn.smooth), smooth), (nameof(UI_SlideIn.delayTime), delay));

    /// <summary>Pulses its object's canvas group (and any sprite, mesh or light on it).</summary>
    public static IEnumerable<JsonObject> Flash(double speed = 1.2) =>
        [Comp<CanvasGroup>(), Comp<flasher>((nameof(flasher.speed), speed))];

    /// <summary>
    /// The game's one quit question, the same on every screen that asks it: a box under an orange
    /// band, a line about what is kept, QUIT in red and STAY in green ("Yes" and "No", so back is STAY).
    /// </summary>
    public static JsonObject QuitDialog(string name, string id, JsonArray onYes, JsonArray onNo, bool active = false) =>
        El(name, Fill(), [], id: id, active: active, children:
        [
            Dim("b8"),
            El("Box", At(0, 0, 660, 300), [Img(PanelSolid, radius: 28), SlideIn(SlideType.FromTop)],
            [
                El("Edge", Fill(-3), [Img(Edge, radius: 30, raycast: false)]),
                El("Inner", Fill(), [Img(PanelSolid, radius: 28, raycast: false)]),
                El("Top", Rect((0, 1), (1, 1), (0, -40), (0, 80)), [Img(Orange, radius: 26, raycast: false)],
                    [Label("Title", Fill(), "LEAVE CONVOY?", 34)]),
                Label("Body", At(0, 22, 570, 60), "Your coins, trucks and levels are kept for next time.", 23, Body, bold: false),
                Btn("Yes", "QUIT", Rect((0.5, 0), (0.5, 0), (-130, 66), (240, 78)), onYes, Red, 28),
                Btn("No", "STAY", Rect((0.5, 0), (0.5, 0), (130, 66), (240, 78)), onNo, Green, 28),
            ]),
        ]);

    public static JsonObject Dim(string alpha = "b0", bool raycast = true) => El("Dim", Fill(), [Img("#000000" + alpha, raycast: raycast)]);

    /// <summary>Every button below <paramref name="o"/> also plays the shared click when pressed down.</summary>
    public static JsonObject WithButtonSounds(this JsonObject o)
    {
        if (o["components"] is JsonArray comps && comps.Any(c => (string?)c!["type"] == nameof(Button))
            && !comps.Any(c => (string?)c!["type"] == nameof(Button_Sound)))
            comps.Add(Comp<Button_Sound>());
        if (o["children"] is JsonArray kids)
            foreach (var k in kids) WithButtonSounds(k!.AsObject());
        return o;
    }

    public static JsonArray Calls(params JsonObject[] calls) => new(calls.Select(c => (JsonNode?)c).ToArray());
}
