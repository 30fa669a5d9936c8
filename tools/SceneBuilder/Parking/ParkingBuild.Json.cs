/*
 * Builds the small JSON pieces that the rest of ParkingBuild joins into scenes and templates. Node
 * turns plain C# values into JSON, and Comp runs its fields through it; Obj then joins components
 * and children into one object, and Mesh, Label and Button are Obj calls with a set pattern of
 * components. Settings left at their default are mostly left out of the output. A JsonNode can
 * have only one parent, so build a fresh component or child for each object it goes into.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Convoy.SceneBuilder.Parking;

/// <summary>The parking writer's helpers: objects, components, references and UI boxes in the data format.</summary>
internal static partial class ParkingBuild
{
    /// <summary>
    /// Rounds to three decimals, so 0.12345 is written as 0.123 and float noise stays out of the
    /// data.
    /// </summary>
    public static JsonArray V(params float[] v) => new(v.Select(x => (JsonNode)JsonValue.Create(MathF.Round(x, 3))!).ToArray());
    public static JsonArray V3(Vector3 v) => V(v.X, v.Y, v.Z);
    public static JsonObject Ref(string id) => new() { ["ref"] = id };
    public static JsonObject Ref(string id, string component) => new() { ["ref"] = id, ["component"] = component };
    public static JsonArray Refs(IEnumerable<string> ids) => new(ids.Select(i => (JsonNode)Ref(i)).ToArray());

    /// <summary>
    /// Only a disabled component gets an "enabled" entry, and only non-null fields get a "fields"
    /// entry. Node clones any JSON value among the fields, so one Ref can be used in several
    /// components.
    /// </summary>
    public static JsonObject Comp(string type, object? fields = null, bool enabled = true)
    {
        var c = new JsonObject { ["type"] = type };
        if (!enabled) c["enabled"] = false;
        if (fields is not null) c["fields"] = Node(fields);
        return c;
    }

    /// <summary>An anonymous object or dictionary turned into JSON, Vector3 as [x, y, z].</summary>
    public static JsonNode? Node(object? value) => value switch
    {
        null => null,
        JsonNode n => n.DeepClone(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        float f => JsonValue.Create(MathF.Round(f, 3)),
        double d => JsonValue.Create(Math.Round(d, 3)),
        Vector3 v => V3(v),
        Vector2 v => V(v.X, v.Y),
        IDictionary<string, object?> d => new JsonObject(d.Select(kv => KeyValuePair.Create(kv.Key, Node(kv.Value)))),
        System.Collections.IEnumerable e => new JsonArray(e.Cast<object?>().Select(Node).ToArray()),
        _ => new JsonObject(value.GetType().GetProperties().Select(p => KeyValuePair.Create(p.Name, Node(p.GetValue(value))))),
    };

    /// <summary>
    /// Leaves out a null or zero position and rotation, empty lists and null children, so callers
    /// can pass optional parts without checks. A scale is written whenever it is given, even (1, 1,
    /// 1). Components and children are moved in without a copy: one that already sits in another
    /// object makes the JsonArray throw.
    /// </summary>
    public static JsonObject Obj(string name, IEnumerable<JsonObject>? comps = null, IEnumerable<JsonObject?>? children = null,
        Vector3? pos = null, Vector3? rot = null, Vector3? scale = null, string? id = null, string? tag = null, bool active = true)
    {
        var o = new JsonObject { ["name"] = name };
        if (id is not null) o["id"] = id;
        if (tag is not null) o["tag"] = tag;
        if (!active) o["active"] = false;
        if (pos is { } p && p != Vector3.Zero) o["position"] = V3(p);
        if (rot is { } r && r != Vector3.Zero) o["rotation"] = V3(r);
        if (scale is { } s) o["scale"] = V3(s);
        var c = comps?.ToList();
        if (c is { Count: > 0 }) o["components"] = new JsonArray(c.Select(x => (JsonNode)x).ToArray());
        var ch = children?.Where(x => x is not null).ToList();
        if (ch is { Count: > 0 }) o["children"] = new JsonArray(ch.Select(x => (JsonNode)x!).ToArray());
        return o;
    }

    public static JsonObject Place(string template, string name, Vector3 pos, float yaw, string? id = null)
    {
        var o = new JsonObject { ["template"] = template, ["name"] = name };
        if (id is not null) o["id"] = id;
        if (pos != Vector3.Zero) o["position"] = V3(pos);
        if (yaw != 0f) o["rotation"] = V(0, yaw, 0);
        return o;
    }

    public static JsonObject Mesh(string name, string shape, Vector3 pos, Vector3 size, string material, Vector3? rot = null, bool active = true, string? id = null) =>
        Obj(name, new[] { Comp("MeshRenderer", new Dictionary<string, object?> { ["Mesh"] = shape, ["Materials"] = new[] { material } }) }, pos: pos, rot: rot, scale: size, active: active, id: id);

    public static JsonObject Box(string name, Vector3 pos, Vector3 size, string material, Vector3? rot = null) => Mesh(name, "Box", pos, size, material, rot);

    public static JsonObject Collider(Vector3 size, bool trigger = false, Vector3? center = null)
    {
        var f = new Dictionary<string, object?> { ["Size"] = size };
        if (center is { } c && c != Vector3.Zero) f["Center"] = c;
        if (trigger) f["IsTrigger"] = true;
        return Comp("BoxCollider", f);
    }

    // ---- UI

    public static JsonObject Rect(Vector2 amin, Vector2 amax, Vector2 pos, Vector2 size, Vector2? pivot = null) =>
        Comp("RectTransform", new Dictionary<string, object?> { ["AnchorMin"] = amin, ["AnchorMax"] = amax, ["Pivot"] = pivot ?? new Vector2(0.5f, 0.5f), ["AnchoredPosition"] = pos, ["SizeDelta"] = size });

    /// <summary>A w x h box centred (x, y) pixels from an anchor point (0..1 of the screen, y up).</summary>
    public static JsonObject At(float x, float y, float w, float h, float ax = 0.5f, float ay = 0.5f) => Rect(new(ax, ay), new(ax, ay), new(x, y), new(w, h));

    /// <summary>
    /// The anchors span the whole parent, so the size is a difference from the parent's: an inset
    /// of 12 gives (-24, -24), which is 12 off each side.
    /// </summary>
    public static JsonObject Fill(float inset = 0f) => Rect(Vector2.Zero, Vector2.One, Vector2.Zero, new(-2 * inset, -2 * inset));

    public static JsonObject Img(string color, string? sprite = null, float radius = 0f, bool raycast = true)
    {
        var f = new Dictionary<string, object?> { ["Color"] = color, ["CornerRadius"] = radius, ["RaycastTarget"] = raycast };
        if (sprite is not null) f["Sprite"] = sprite;
        return Comp("Image", f);
    }

    public static JsonObject Txt(string value, float size = 28, string color = "#ffffff", string align = "MiddleCenter", bool bold = true) =>
        Comp("Text", new Dictionary<string, object?> { ["Value"] = value, ["FontSize"] = size, ["Color"] = color, ["Align"] = align, ["Bold"] = bold, ["OutlineColor"] = "#00000088" });

    public static JsonObject Call(string target, string component, string method, object? arg = null)
    {
        var b = new JsonObject { ["target"] = target, ["component"] = component, ["method"] = method };
        if (arg is not null) b["arg"] = Node(arg);
        return b;
    }

    public static JsonObject Label(string name, JsonObject layout, string value, float size = 28, string color = "#ffffff", string? id = null, string align = "MiddleCenter", IEnumerable<JsonObject>? extra = null) =>
        Obj(name, new[] { layout, Txt(value, size, color, align) }.Concat(extra ?? Array.Empty<JsonObject>()), id: id);

    public static JsonObject Button(string name, JsonObject layout, string label, IEnumerable<JsonObject> onClick, string color = "#e08a1e",
        string? icon = null, float size = 28, string? id = null, bool active = true, float radius = 18f, IEnumerable<JsonObject>? extra = null, string textColor = "#ffffff")
    {
        var children = new List<JsonObject?>();
        // With no label the icon fills the button, 12 in from each side; beside a label it is a 38
        // x 38 box centred 34 from the left edge. It has the text's colour and takes no raycasts,
        // so a press there is left to the button's own image.
        if (icon is not null)
            children.Add(Obj("Icon", new[] { label.Length == 0 ? Fill(12) : Rect(new(0, 0.5f), new(0, 0.5f), new(34, 0), new(38, 38)), Img(textColor, icon, raycast: false) }, id: id is null ? null : id + "-icon"));
        // Without an icon the text box is 8 in from both sides (width -16). With one, a width of
        // -52 and a shift of 18 leave 44 free on the left (26 + 18) and 8 on the right (26 - 18).
        if (label.Length > 0)
            children.Add(Obj("Label", new[] { Rect(Vector2.Zero, Vector2.One, new(icon is null ? 0 : 18, 0), new(icon is null ? -16 : -52, 0)), Txt(label, size, textColor) }, id: id is null ? null : id + "-label"));
        // The actions are put in an array first, which becomes their parent, so each button needs
        // Call objects of its own.
        var comps = new List<JsonObject> { layout, Img(color, radius: radius), Comp("Button", new Dictionary<string, object?> { ["OnClick"] = new JsonArray(onClick.Select(x => (JsonNode)x).ToArray()) }) };
        if (extra is not null) comps.AddRange(extra);
        return Obj(name, comps, children, id: id, active: active);
    }

    /// <summary>
    /// The decimal mark is a point whatever the machine's culture, and trailing zeros go: 1.50
    /// gives "1.5" and 2 gives "2".
    /// </summary>
    public static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
