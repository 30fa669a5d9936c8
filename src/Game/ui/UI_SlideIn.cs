using System.Collections;
using System.Numerics;
using Convoy.Engine.Audio;
using Convoy.Engine.Core;
using Convoy.Engine.UI;

namespace Convoy.Game.UI;

/// <summary>
/// Slides a panel into its designed place each time it is shown: it jumps off-screen on the chosen
/// side, waits a real-time delay (so it works over a paused game), plays its object's sound if it
/// has one, then closes a fixed fraction of the remaining distance every frame.
/// </summary>
public sealed class UI_SlideIn : Behaviour, IUiMotion
{
    /// <summary>The side the panel slides in from.</summary>
    public SlideType slideType;

    /// <summary>Easing strength, clamped to 0..1: each frame removes smoothstep(smooth) of the distance left.</summary>
    public float smooth;

    /// <summary>Real seconds between the jump off-screen and the start of the slide.</summary>
    public float delayTime;

    private RectTransform? rectObject;
    private Vector2 anchoredPosition;
    private Vector2 startingPosition;
    private bool flag;

    /// <summary>Where the panel is headed (its designed place, or the closed place after <see cref="CloseWindow"/>).</summary>
    public Vector2 Target => anchoredPosition;

    /// <summary>True once the delay is over and the panel moves.</summary>
    public bool Sliding => flag;

    /// <summary>Shown and not yet within half a unit of its place (a panel with no easing never gets there and never counts).</summary>
    public bool InMotion => IsActiveAndEnabled && smooth > 0f && slideType is >= SlideType.FromBottom and <= SlideType.FromRight
        && (!flag || Vector2.Distance(startingPosition, anchoredPosition) > 0.5f);

    protected override void OnCreate()
    {
        rectObject = GetComponent<RectTransform>();
        if (rectObject is null) return;
        startingPosition = rectObject.AnchoredPosition;
        anchoredPosition = startingPosition;
    }

    protected override void OnEnable()
    {
        OpenWindow();
        flag = false;
        StartSequence(WaitThenSlide());
    }

    private IEnumerator WaitThenSlide()
    {
        yield return Wait.Realtime(delayTime);
        flag = true;
        GetComponent<AudioSource>()?.Play();
    }

    /// <summary>Moves the panel off-screen by a full offset from where it is now.</summary>
    public void OpenWindow()
    {
        // The screen size in pixels, used as a distance in the panel's own units; 5 × width in integers.
        int width = Application.ScreenWidth, height = Application.ScreenHeight;
        switch (slideType)
        {
            case SlideType.FromBottom: startingPosition.Y -= height; break;
            case SlideType.FromTop: startingPosition.Y += height; break;
            case SlideType.FromLeft: startingPosition.X -= 5 * width; break;
            case SlideType.FromRight: startingPosition.X += 5 * width; break;
        }
        Place();
    }

    /// <summary>Sends a vertically sliding panel up off the top of the screen.</summary>
    public void CloseWindow() => anchoredPosition.Y = 1.25f * Application.ScreenHeight;

    protected override void OnUpdate()
    {
        if (!flag) return;
        var k = Math.Clamp(smooth, 0f, 1f);
        var s = 3f * k * k - 2f * k * k * k;
        switch (slideType)
        {
            case SlideType.FromLeft:
            case SlideType.FromRight:
                startingPosition.X = anchoredPosition.X * s + startingPosition.X * (1f - s);
                break;
            case SlideType.FromBottom:
            case SlideType.FromTop:
                startingPosition.Y = anchoredPosition.Y * s + startingPosition.Y * (1f - s);
                break;
            default:
                return;
        }
        Place();
    }

    private void Place()
    {
        if (rectObject is not null) rectObject.AnchoredPosition = startingPosition;
    }
}
