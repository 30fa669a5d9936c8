using System.Numerics;
using Convoy.Engine.Core;

namespace Convoy.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown as a fill (and an
/// optional handle), dragged with the pointer while interactable. The fill follows the value each
/// frame: when the fill object's Image has a fill method its FillAmount is set, otherwise the fill's
/// anchors are stretched from the start edge to the value. A display-only bar (loading, ratings)
/// sets Interactable false; without a handle that changes nothing in its look.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;

    public float MinValue;
    public float MaxValue = 1f;

    /// <summary>Round the value to whole numbers.</summary>
    public bool WholeNumbers;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>The fill element; its parent's rectangle is the track the value spans.</summary>
    public RectTransform? FillRect;

    /// <summary>The optional handle, placed at the value along the track (its parent's rectangle).</summary>
    public RectTransform? Handle;

    /// <summary>Called after the value changes (dragged or set by code), once the scene runs.</summary>
    public EventList OnValueChanged = new();

    /// <summary>The value, kept within MinValue..MaxValue; setting a new one calls OnValueChanged.</summary>
    public float Value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(MaxValue - MinValue) < 1e-9f ? 0f : Math.Clamp((Value - MinValue) / (MaxValue - MinValue), 0f, 1f);
        set => Value = MinValue + Math.Clamp(value, 0f, 1f) * (MaxValue - MinValue);
    }

    /// <summary>Changes the value without calling OnValueChanged.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private protected override Image? DefaultGraphic => Handle?.GetComponent<Image>();

    internal override bool DimsChildrenWhenDisabled => false;

    internal override void Press(Vector2 point) => Drag(point);

    internal override void Drag(Vector2 point)
    {
        var track = (FillRect ?? Handle)?.Owner.Parent ?? Owner;
        if (!Context.Ui.TryGetScreenRect(track, out var r) || r.Width <= 0 || r.Height <= 0) return;
        var t = Direction switch
        {
            SliderDirection.LeftToRight => (point.X - r.X) / r.Width,
            SliderDirection.RightToLeft => (r.Right - point.X) / r.Width,
            SliderDirection.BottomToTop => (r.Bottom - point.Y) / r.Height,
            _ => (point.Y - r.Y) / r.Height,
        };
        NormalizedValue = t;
    }

    internal override void SyncVisuals()
    {
        var t = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect is { IsDestroyed: false } fill)
        {
            if (fill.GetComponent<Image>() is { FillMethod: not Rendering.FillMethod.None } filled) filled.FillAmount = t;
            else
            {
                var (from, to) = reversed ? (1 - t, 1f) : (0f, t);
                fill.AnchorMin = WithAxis(fill.AnchorMin, vertical, from);
                fill.AnchorMax = WithAxis(fill.AnchorMax, vertical, to);
            }
        }
        if (Handle is { IsDestroyed: false } handle)
        {
            var at = reversed ? 1 - t : t;
            handle.AnchorMin = WithAxis(handle.AnchorMin, vertical, at);
            handle.AnchorMax = WithAxis(handle.AnchorMax, vertical, at);
        }
    }

    private static Vector2 WithAxis(Vector2 v, bool vertical, float value) => vertical ? v with { Y = value } : v with { X = value };

    private float Clamp(float v)
    {
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        v = float.IsNaN(v) ? lo : Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float value, bool notify)
    {
        var before = Value;
        // Before the scene runs (scene data being bound) keep the raw value: MinValue and
        // MaxValue may be bound after it.
        _value = Live ? Clamp(value) : value;
        if (Live && notify && Value != before) OnValueChanged.Invoke(Context);
    }
}
