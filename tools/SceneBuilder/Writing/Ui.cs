/*
 * Builds the JSON for UI objects from small pieces. Rect, At and Fill give the layout component,
 * while Image, Text and ButtonComp give the drawn and clickable ones. UiObj gathers such
 * components and any children into one object, and FlowButton combines all of these into a
 * finished button. Optional values that are not given are mostly left out of the JSON rather than
 * written as null.
 */
namespace Convoy.SceneBuilder.Writing;

/// <summary>Writing UI screens: rect layouts, images, texts and buttons in 1280x720 reference pixels.</summary>
public static class Ui
{
    /// <summary>
    /// The size is added to the span between the anchors: with equal anchors it is the full size,
    /// with stretched anchors it is the difference from the parent's size.
    /// </summary>
    public static JsonObject Rect(V2 amin, V2 amax, V2 pos = default, V2 size = default, V2? pivot = null)
    {
        var p = pivot ?? (0.5, 0.5);
        return Comp<RectTransform>((nameof(RectTransform.AnchorMin), amin), (nameof(RectTransform.AnchorMax), amax),
            (nameof(RectTransform.Pivot), p), (nameof(RectTransform.AnchoredPosition), pos), (nameof(RectTransform.SizeDelta), size));
    }

    /// <summary>A box of w x h centred at (x, y) reference pixels from the anchor point.</summary>
    public static JsonObject At(double x, double y, double w, double h, V2? anchor = null)
    {
        var a = anchor ?? (0.5, 0.5);
        // Both anchors are the same point, so w and h are absolute, and Rect's default centre
        // pivot makes (x, y) the middle of the box.
        return Rect(a, a, (x, y), (w, h));
    }

    /// <summary>
    /// Stretches over the whole parent, less inset on each side. An inset of 10 gives a size of -20
    /// on both axes, 10 off each edge because the pivot is central.
    /// </summary>
    public static JsonObject Fill(double inset = 0) => Rect((0, 0), (1, 1), (0, 0), (-2 * inset, -2 * inset));

    public static JsonObject Image(string color = "#ffffff", string? sprite = null, double radius = 0, bool raycast = true, params (string, object?)[] extra)
    {
        var f = new List<(string, object?)> { (nameof(Engine.UI.Image.Color), color), (nameof(Engine.UI.Image.CornerRadius), radius), (nameof(Engine.UI.Image.RaycastTarget), raycast) };
        if (sprite is not null) f.Add((nameof(Engine.UI.Image.Sprite), sprite));
        // Extra fields follow the standard ones, for image settings that have no parameter here.
        f.AddRange(extra);
        return Comp<Engine.UI.Image>(f.ToArray());
    }

    public static JsonObject Text(string value, double size = 28, string color = "#ffffff", string align = "MiddleCenter", bool bold = false, string? outline = null)
    {
        var f = new List<(string, object?)> { (nameof(Engine.UI.Text.Value), value), (nameof(Engine.UI.Text.FontSize), size), (nameof(Engine.UI.Text.Color), color),
            (nameof(Engine.UI.Text.Align), align), (nameof(Engine.UI.Text.Bold), bold) };
        if (outline is not null) f.Add((nameof(Engine.UI.Text.OutlineColor), outline));
        return Comp<Engine.UI.Text>(f.ToArray());
    }

    public static JsonObject ButtonComp(JsonArray onClick, bool? interactable = null)
    {
        var f = new List<(string, object?)> { (nameof(Engine.UI.Button.OnClick), onClick) };
        // Null leaves the field unwritten; an explicit true or false is written either way.
        if (interactable is { } i) f.Add((nameof(Engine.UI.Button.Interactable), i));
        return Comp<Engine.UI.Button>(f.ToArray());
    }

    /// <summary>A UI object: name, components, children; id, active.</summary>
    public static JsonObject UiObj(string name, IEnumerable<JsonObject?> components, IEnumerable<JsonObject?>? children = null, string? id = null, bool active = true)
    {
        var o = new JsonObject { ["name"] = name };
        if (id is not null) o["id"] = id;
        if (!active) o["active"] = false;
        // Null entries are dropped, so a caller can pass an optional component inline. A JsonNode
        // can have only one parent, so each component and child must be a fresh node, not one
        // already placed in another object.
        o["components"] = new JsonArray(components.Where(c => c is not null).Select(c => (JsonNode?)c).ToArray());
        var kids = children?.Where(c => c is not null).ToList();
        // An empty or all-null child list writes no key, whereas components is written even when
        // empty.
        if (kids is { Count: > 0 }) o["children"] = new JsonArray(kids.Select(c => (JsonNode?)c).ToArray());
        return o;
    }

    /// <summary>The start-up screens' button: an optional icon, a bold outlined label.</summary>
    public static JsonObject FlowButton(string name, string label, JsonObject layout, JsonArray onClick, string color = "#e08a1e",
        string textColor = "#ffffff", double size = 30, string? id = null, string? icon = null, double radius = 18, bool active = true, bool interactable = true)
    {
        // The icon is 40 by 40, anchored to the middle of the left edge and centred 40 in, so it
        // covers 20 to 60 from that edge. It takes the text colour as its tint and ignores
        // raycasts.
        var children = new List<JsonObject>();
        if (icon is not null)
            children.Add(UiObj("Icon", [Rect((0, 0.5), (0, 0.5), (40, 0), (40, 40)), Image(textColor, icon, raycast: false)]));
        // With an icon the label is 36 narrower and its centre moves 18 right, so its left edge
        // moves in by 36 while its right edge stays on the button's. On a 300 wide button it spans
        // 36 to 300; without an icon it fills the button.
        children.Add(UiObj("Label", [Rect((0, 0), (1, 1), (icon is not null ? 18 : 0, 0), (icon is not null ? -36 : 0, 0)),
            Text(label, size, textColor, bold: true, outline: "#00000066")]));
        return UiObj(name, [layout, Image(color, radius: radius), ButtonComp(onClick, interactable)], children, id: id, active: active);
    }
}
