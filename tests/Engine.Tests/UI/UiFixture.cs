/*
 * Gives the UI tests short ways to build a scene, drive the pointer and compare results, together
 * with two behaviours that record what reached them. A test builds a canvas first, hangs elements
 * below it, and uses Press and Release to step the host a frame at a time. Rect asks the live UI
 * for a position, while Draws and DrawAt read the last rendered frame, so a change shows up there
 * only after another frame has run.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Engine.UI;

namespace Convoy.Engine.Tests.UI;

/// <summary>Builds canvases, panels and buttons in code for the UI tests.</summary>
internal static class UiFixture
{
    public static SceneObject Canvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent<Canvas>().SortOrder = sortOrder;
        return obj;
    }

    /// <summary>An element with a RectTransform; centred on its anchor unless a pivot is given.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        // The parent must already belong to a scene, since the child is created in that same
        // scene.
        var obj = parent.Scene!.CreateObject(name, parent.Transform);
        obj.AddComponent<RectTransform>().Set(anchorMin, anchorMax, position, size, pivot);
        return obj;
    }

    /// <summary>An element anchored at the parent's centre.</summary>
    public static SceneObject Centred(SceneObject parent, string name, Vector2 position, Vector2 size) =>
        Element(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>
    /// The image makes an element visible and also gives the pointer something to hit; it is white
    /// if no colour is given.
    /// </summary>
    public static Image AddImage(SceneObject obj, Color? color = null)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A button with an image at the parent's centre plus an offset; clicks call <paramref name="counter"/>.Count.</summary>
    public static Button Button(SceneObject parent, string name, Vector2 position, Vector2 size, ClickCounter? counter = null, Color? color = null)
    {
        var obj = Centred(parent, name, position, size);
        AddImage(obj, color);
        var button = obj.AddComponent<Button>();
        // Without a counter the button starts with no bindings, which suits tests that add their
        // own.
        if (counter is not null) button.OnClick.Add(Bind(counter, nameof(ClickCounter.Count)));
        return button;
    }

    /// <summary>
    /// The method is looked up by name alone among the target's public methods, so it must be
    /// public and must not be overloaded: GetMethod throws when several share the name.
    /// </summary>
    public static Binding Bind(Component target, string method, object? arg = null) =>
        new(target, target.GetType().GetMethod(method)!, arg);

    /// <summary>
    /// The counter lives on an object of its own outside any canvas, so it takes no part in layout
    /// or hit testing.
    /// </summary>
    public static ClickCounter Counter(Scene scene) => scene.CreateObject("Counter").AddComponent<ClickCounter>();

    public static IReadOnlyList<UiDraw> Draws(GameHost host) => host.Context.Rendering.LastFrame.Ui;

    /// <summary>
    /// Throws with the path instead of returning an empty rectangle, which a later comparison would
    /// report less clearly.
    /// </summary>
    public static ScreenRect Rect(GameHost host, string path) =>
        host.Context.Ui.TryGetScreenRect(host.Get(path), out var r) ? r : throw new InvalidOperationException($"'{path}' is not on a shown canvas");

    /// <summary>The draw of a kind whose rectangle is exactly this one.</summary>
    public static UiDraw DrawAt(GameHost host, ScreenRect rect, UiDrawKind kind = UiDrawKind.Rect)
    {
        foreach (var d in Draws(host))
            if (d.Kind == kind && Near(d.X, rect.X) && Near(d.Y, rect.Y) && Near(d.Width, rect.Width) && Near(d.Height, rect.Height)) return d;
        // Lists the draws that were there, so a failed search shows at once whether the position
        // or the kind was wrong.
        throw new InvalidOperationException($"no {kind} draw at {rect}; draws: {string.Join("; ", Draws(host).Select(d => $"{d.Kind} {d.X},{d.Y} {d.Width}x{d.Height}"))}");
    }

    /// <summary>
    /// Position and button are set before the frame, so the UI sees the press at this point. The
    /// button stays down until Release.
    /// </summary>
    public static void Press(GameHost host, Vector2 at)
    {
        host.Backend.PointerPosition = at;
        host.Backend.SetPointerButton(0, true);
        host.RunFrames(1);
    }

    public static void Release(GameHost host, Vector2 at)
    {
        host.Backend.PointerPosition = at;
        host.Backend.SetPointerButton(0, false);
        host.RunFrames(1);
    }

    /// <summary>
    /// The limit itself counts as near. NaN compares false, so a broken layout value fails the
    /// check.
    /// </summary>
    public static bool Near(float a, float b, float tolerance = 0.01f) => MathF.Abs(a - b) <= tolerance;

    public static void AssertRect(ScreenRect expected, ScreenRect actual, float tolerance = 0.01f)
    {
        if (!Near(expected.X, actual.X, tolerance) || !Near(expected.Y, actual.Y, tolerance)
            || !Near(expected.Width, actual.Width, tolerance) || !Near(expected.Height, actual.Height, tolerance))
            Assert.Fail($"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The tolerance is finer than one step of an 8-bit channel, 1 / 255 or about 0.0039, so
    /// neighbouring colour values are still told apart.
    /// </summary>
    public static void AssertColor(Color expected, Color actual, float tolerance = 0.002f)
    {
        if (!Near(expected.R, actual.R, tolerance) || !Near(expected.G, actual.G, tolerance)
            || !Near(expected.B, actual.B, tolerance) || !Near(expected.A, actual.A, tolerance))
            Assert.Fail($"expected {expected}, got {actual}");
    }
}

/// <summary>The target of button bindings in the tests.</summary>
public sealed class ClickCounter : Behaviour
{
    /// <summary>
    /// Count and Take write to separate fields, so a test can tell which binding ran; Args also
    /// keeps the order of the calls.
    /// </summary>
    public int Clicks;
    public readonly List<int> Args = new();

    public void Count() => Clicks++;
    public void Take(int level) => Args.Add(level);
}

/// <summary>Writes the pointer events it receives into a shared log.</summary>
public sealed class PointerProbe : Behaviour
{
    /// <summary>
    /// Starts as a private list; a test that wants the order of events across several probes
    /// assigns the same list to each.
    /// </summary>
    public List<string> Events = new();
    public bool Throw;
    public SceneObject? LastTarget, LastHandler;

    protected internal override void OnPointerDown(PointerEvent e)
    {
        // Logged before the possible throw, so even a failing probe leaves a record of the press.
        Events.Add($"{Name}.down");
        (LastTarget, LastHandler) = (e.Target, e.Handler);
        if (Throw) throw new InvalidOperationException("probe failed on purpose");
    }

    protected internal override void OnPointerUp(PointerEvent e) => Events.Add($"{Name}.up");
}
