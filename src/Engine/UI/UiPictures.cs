using Convoy.Engine.Rendering;

namespace Convoy.Engine.UI;

/// <summary>Where a draw puts pixels, for draws whose extent is not their rectangle (text runs past its box, outlines past its glyphs).</summary>
public interface IUiInk
{
    /// <summary>The screen box every pixel of this text draw lies in.</summary>
    (float X0, float Y0, float X1, float Y1) TextInk(in UiDraw text);
}

/// <summary>
/// Decides, frame by frame, which runs of the UI list a window shows from a kept picture rather
/// than drawing them again: a panel with what lies on it (a button's disc, ring and icon; a card
/// with its text), a long run of small shapes (a map's dots), a layer the game marked. A run's
/// draws are compared with the same run's draws the frame before, field by field; only the part
/// from the start that is the same in both frames goes into a picture, so a number that changes
/// (a clock, a speed) draws straight and a picture never shows anything but what its draws would
/// draw now. A picture is painted once its draws have been the same for two frames running.
/// </summary>
public sealed class UiPictures
{
    /// <summary>How a run is shown this frame.</summary>
    public enum Mode
    {
        /// <summary>Drawn straight onto the screen.</summary>
        Direct,
        /// <summary>To be painted into its picture (before the 3D view); drawn straight or shown from it once painted.</summary>
        Paint,
        /// <summary>Shown from the picture painted in an earlier frame.</summary>
        Kept,
    }

    /// <summary>Draws [Start, End) of the list; for a picture, the slot that holds it.</summary>
    public readonly record struct Run(int Start, int End, Mode Mode, int Slot);

    /// <summary>One kept picture: where it goes on screen (whole pixels) and the draws it shows.</summary>
    public sealed class Slot
    {
        // Room for a panel's draws from the start: a panel that slides in takes a fresh slot each
        // frame of its way, and each slot's list growing from nothing was a small allocation then.
        internal readonly List<UiDraw> Content = new(16);
        internal object? Layer;
        internal UiDraw Container;
        internal int Kind;
        internal long Seen;
        internal int Watch, WatchFrames;
        /// <summary>The picture's rectangle on screen, in pixels.</summary>
        public int X, Y, Width, Height;
        /// <summary>How many of the run's draws, from its start, the picture shows.</summary>
        public int Length;
        /// <summary>True while the picture holds its draws (false: paint it before showing it).</summary>
        public bool Painted;
        /// <summary>Changes whenever the slot starts holding another run (a picture painted for the old one must not be taken for it).</summary>
        public int Generation;
    }

    // a panel at least this big on both sides gathers the draws that lie on it
    internal const float PanelSide = 24f;
    // panels covering more than this share of the screen (shades behind cards) are drawn straight
    internal const float ShadeShare = 0.3f;
    // a run of at least this many small shapes (dots) is worth a picture
    internal const int ShapeRun = 12;
    // a lone panel is worth a picture when its rounded corners or its sprite cost more than one quad
    internal const float LoneSide = 40f;
    // the draws after a picture's part that have stayed the same this many frames are taken into it
    internal const int SettleFrames = 10;
    // a draw may stick out of its panel by this much and still be on it
    private const float Slack = 2f;
    // pictures reach this far past their draws, for the soft rims of shapes at the edge
    private const int Margin = 2;
    internal const int MaxSlots = 48;
    // a slot not used for this many frames lets its picture go
    internal const int ForgetAfter = 300;

    private const int LayerKind = 1, PanelKind = 2, ShapeKind = 3;

    private readonly List<Run> _runs = new();
    private readonly Slot[] _slots = new Slot[MaxSlots];
    private long _frame;
    private int _shapeRuns;

    public UiPictures()
    {
        for (var i = 0; i < MaxSlots; i++) _slots[i] = new Slot();
    }

    /// <summary>This frame's runs, in draw order, covering the whole list.</summary>
    public List<Run> Runs => _runs;

    public Slot this[int slot] => _slots[slot];

    /// <summary>Splits this frame's list into runs and decides how each is shown.</summary>
    public void Plan(List<UiDraw> list, int screenWidth, int screenHeight, IUiInk ink)
    {
        _frame++;
        _runs.Clear();
        _shapeRuns = 0;
        var shade = ShadeShare * screenWidth * screenHeight;
        var straight = 0;
        var i = 0;
        while (i < list.Count)
        {
            var d = list[i];
            if (d.Kind == UiDrawKind.LayerBegin)
            {
                var end = i + 1;
                while (end < list.Count && list[end].Kind is not (UiDrawKind.LayerEnd or UiDrawKind.LayerBegin)) end++;
                Straight(straight, i + 1);
                Candidate(list, i + 1, end, LayerKind, d, 1, screenWidth, screenHeight, ink);
                i = end < list.Count && list[end].Kind == UiDrawKind.LayerEnd ? end + 1 : end;
                Straight(end, i);
                straight = i;
                continue;
            }
            if (IsPanel(d, shade))
            {
                var end = i + 1;
                while (end < list.Count && OnPanel(list[end], d, ink)) end++;
                var lone = d.Sprite is not null || d.CornerRadius >= 0.75f;
                var least = lone && d.Width >= LoneSide && d.Height >= LoneSide ? 1 : 2;
                if (end - i >= least)
                {
                    Straight(straight, i);
                    Candidate(list, i, end, PanelKind, d, least, screenWidth, screenHeight, ink);
                    i = straight = end;
                    continue;
                }
            }
            else if (IsSmallShape(d))
            {
                var end = i + 1;
                while (end < list.Count && IsSmallShape(list[end])) end++;
                if (end - i >= ShapeRun)
                {
                    Straight(straight, i);
                    Candidate(list, i, end, ShapeKind, default, ShapeRun, screenWidth, screenHeight, ink);
                    i = straight = end;
                    continue;
                }
                i = end;
                continue;
            }
            i++;
        }
        Straight(straight, list.Count);
        Forget();
    }

    /// <summary>The window painted the slot's picture; <paramref name="final"/> false when it must be painted again (a font was still being made).</summary>
    public void Painted(int slot, bool final) => _slots[slot].Painted = final;

    private void Straight(int start, int end)
    {
        if (end > start) _runs.Add(new Run(start, end, Mode.Direct, -1));
    }

    private static bool IsPanel(in UiDraw d, float shade) =>
        d.Kind == UiDrawKind.Rect && d.Width >= PanelSide && d.Height >= PanelSide && d.Width * d.Height <= shade && d.Color.A > 0;

    private static bool IsSmallShape(in UiDraw d) =>
        d.Kind == UiDrawKind.Rect && d.Width < PanelSide && d.Height < PanelSide;

    private static bool OnPanel(in UiDraw d, in UiDraw panel, IUiInk ink)
    {
        if (d.Kind is not (UiDrawKind.Rect or UiDrawKind.Text)) return false;
        var (x0, y0, x1, y1) = Ink(d, ink);
        return x0 >= panel.X - Slack && y0 >= panel.Y - Slack && x1 <= panel.X + panel.Width + Slack && y1 <= panel.Y + panel.Height + Slack;
    }

    // what a draw that puts down nothing covers: inside every panel, nothing in a union
    private static readonly (float, float, float, float) Nothing = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    private static (float X0, float Y0, float X1, float Y1) Ink(in UiDraw d, IUiInk ink)
    {
        if (d.Color.A <= 0 || d.Kind is not (UiDrawKind.Rect or UiDrawKind.Text)) return Nothing;
        if (d.Kind == UiDrawKind.Text) return string.IsNullOrEmpty(d.Text) || d.FontSize <= 0 ? Nothing : ink.TextInk(d);
        return d.Width <= 0 || d.Height <= 0 ? Nothing : (d.X, d.Y, d.X + d.Width, d.Y + d.Height);
    }

    /// <summary>
    /// A run that may be shown from a picture: the part from its start that is the same as last
    /// frame is, once painted; the rest is drawn straight after it.
    /// </summary>
    private void Candidate(List<UiDraw> list, int start, int end, int kind, in UiDraw key, int least, int screenWidth, int screenHeight, IUiInk ink)
    {
        var index = Find(kind, key);
        if (index < 0)
        {
            Straight(start, end);
            return;
        }
        var slot = _slots[index];
        slot.Seen = _frame;
        var count = end - start;
        var content = slot.Content;
        // a layer's new version says its draws changed, whatever they compare like
        if (kind == LayerKind && slot.Container.LayerVersion != key.LayerVersion)
        {
            slot.Container = key;
            content.Clear();
        }
        var same = 0;
        while (same < count && same < content.Count && Same(content[same], list[start + same])) same++;
        if (same < content.Count) content.RemoveRange(same, content.Count - same);
        for (var k = same; k < count; k++) content.Add(list[start + k]);

        // how long the draws from the start have stayed the same this far
        if (same == slot.Watch) slot.WatchFrames++;
        else (slot.Watch, slot.WatchFrames) = (same, 0);

        if (slot.Painted && same >= slot.Length)
        {
            // more of the run has settled since the picture was painted: paint it again to hold that too
            if (slot.Watch > slot.Length && slot.WatchFrames >= SettleFrames) Paint(list, start, end, slot.Watch, index, screenWidth, screenHeight, ink);
            else Split(start, end, slot.Length, Mode.Kept, index);
            return;
        }
        if (slot.Painted)
        {
            // a draw the picture shows has changed: drawn straight until it is clear what stays
            slot.Painted = false;
            Straight(start, end);
            return;
        }
        if (same < least)
        {
            Straight(start, end);
            return;
        }
        Paint(list, start, end, same, index, screenWidth, screenHeight, ink);
    }

    private void Paint(List<UiDraw> list, int start, int end, int same, int index, int screenWidth, int screenHeight, IUiInk ink)
    {
        var slot = _slots[index];
        // the picture's box: every pixel its draws can put down
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var k = start; k < start + same; k++)
        {
            var (a, b, c, e) = Ink(list[k], ink);
            (x0, y0, x1, y1) = (MathF.Min(x0, a), MathF.Min(y0, b), MathF.Max(x1, c), MathF.Max(y1, e));
        }
        var px = Math.Max(0, (int)MathF.Floor(x0) - Margin);
        var py = Math.Max(0, (int)MathF.Floor(y0) - Margin);
        var pw = Math.Min(screenWidth, (int)MathF.Ceiling(x1) + Margin) - px;
        var ph = Math.Min(screenHeight, (int)MathF.Ceiling(y1) + Margin) - py;
        if (pw <= 0 || ph <= 0)
        {
            Straight(start, end);
            return;
        }
        (slot.X, slot.Y, slot.Width, slot.Height, slot.Length) = (px, py, pw, ph, same);
        Split(start, end, same, Mode.Paint, index);
    }

    private void Split(int start, int end, int length, Mode mode, int slot)
    {
        _runs.Add(new Run(start, start + length, mode, slot));
        Straight(start + length, end);
    }

    /// <summary>The slot of this run last frame, else a free one (the longest unused); -1 when every slot is in use this frame.</summary>
    private int Find(int kind, in UiDraw key)
    {
        var ordinal = kind == ShapeKind ? _shapeRuns++ : 0;
        var free = -1;
        for (var i = 0; i < MaxSlots; i++)
        {
            var s = _slots[i];
            if (s.Seen == _frame) continue;
            if (s.Kind == kind && Matches(s, kind, key, ordinal)) return i;
            if (free < 0 || s.Seen < _slots[free].Seen) free = i;
        }
        if (free < 0) return -1;
        var slot = _slots[free];
        slot.Generation++;
        slot.Kind = kind;
        slot.Layer = kind == LayerKind ? key.Layer : null;
        slot.Container = kind == ShapeKind ? new UiDraw { Kind = UiDrawKind.Rect, LayerVersion = ordinal } : key;
        slot.Content.Clear();
        slot.Painted = false;
        (slot.Length, slot.Watch, slot.WatchFrames) = (0, 0, 0);
        return free;
    }

    private static bool Matches(Slot s, int kind, in UiDraw key, int ordinal) => kind switch
    {
        LayerKind => ReferenceEquals(s.Layer, key.Layer),
        // a panel keeps its slot while it stays in place, whatever its colour does (a pressed pedal)
        PanelKind => s.Container.X == key.X && s.Container.Y == key.Y && s.Container.Width == key.Width
            && s.Container.Height == key.Height && ReferenceEquals(s.Container.Sprite, key.Sprite),
        _ => s.Container.LayerVersion == ordinal,
    };

    private void Forget()
    {
        foreach (var s in _slots)
        {
            if (s.Kind == 0 || _frame - s.Seen <= ForgetAfter) continue;
            s.Kind = 0;
            s.Generation++;
            s.Layer = null;
            s.Container = default;
            s.Content.Clear();
            s.Painted = false;
        }
    }

    /// <summary>Whether a slot holds nothing any more (its picture can go).</summary>
    public static bool IsEmpty(Slot slot) => slot.Kind == 0;

    /// <summary>Two draws put down the same pixels: every field the same.</summary>
    public static bool Same(in UiDraw a, in UiDraw b) =>
        a.Kind == b.Kind && a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height && a.Color == b.Color
        && ReferenceEquals(a.Sprite, b.Sprite) && a.CornerRadius == b.CornerRadius && a.Fill == b.Fill && a.FillAmount == b.FillAmount
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize && a.Align == b.Align && a.Bold == b.Bold
        && a.OutlineColor == b.OutlineColor && ReferenceEquals(a.Layer, b.Layer) && a.LayerVersion == b.LayerVersion;
}
