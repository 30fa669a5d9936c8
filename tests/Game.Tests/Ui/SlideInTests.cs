/*
 * Checks how UI_SlideIn moves a panel: showing it shifts it off-screen, a real-time delay passes,
 * then each frame closes part of the distance to Target. MakePanel builds a hidden panel and hands
 * back its host, which the test must dispose. Nothing moves until the test calls SetActive(true),
 * so the clock and window size are set before that. CloseWindow is tested from the resting place.
 */
using System.Numerics;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.UI;
using Convoy.Game.UI;

namespace Convoy.Game.Tests.Ui;

/// <summary>Panels sliding into their designed place each time they are shown.</summary>
public class SlideInTests
{
    /// <summary>
    /// Neither coordinate is zero, so a slide that wrongly resets the other axis to 0 is noticed.
    /// </summary>
    private static readonly Vector2 Designed = new(40, -25);

    private sealed record Panel(GameHost Host, SceneObject Object, RectTransform Rect, UI_SlideIn Slide);

    /// <summary>A hidden panel at its designed place; the screen is resized before it is first shown.</summary>
    private static Panel MakePanel(SlideType type, float smooth, float delay, int width = 1280, int height = 720)
    {
        SceneObject panel = null!;
        var host = GameHost.WithScene(scene =>
        {
            panel = scene.CreateObject("Panel");
            panel.AddComponent<RectTransform>().AnchoredPosition = Designed;
            var slide = panel.AddComponent<UI_SlideIn>();
            slide.slideType = type;
            slide.smooth = smooth;
            slide.delayTime = delay;
            // Left hidden so that the first showing comes after SetWindowSize, because the offset
            // is worked out from the screen size.
            panel.SetActive(false);
        });
        host.Backend.SetWindowSize(width, height);
        return new Panel(host, panel, panel.GetComponent<RectTransform>()!, panel.GetComponent<UI_SlideIn>()!);
    }

    /// <summary>
    /// Vertical slides start one screen height away, sideways ones five widths: from the right, X
    /// is 40 + 5 × 1280 = 6440. The value 7 names no side and must give no offset.
    /// </summary>
    [Theory]
    [InlineData(SlideType.FromBottom, 0, -720)]
    [InlineData(SlideType.FromTop, 0, 720)]
    [InlineData(SlideType.FromLeft, -5 * 1280, 0)]
    [InlineData(SlideType.FromRight, 5 * 1280, 0)]
    [InlineData((SlideType)7, 0, 0)]
    public void ShowingAPanelPutsItOneScreenOffOnItsSide(SlideType type, float dx, float dy)
    {
        var p = MakePanel(type, 0.5f, 1f);
        using var host = p.Host;
        p.Object.SetActive(true);
        Assert.Equal(Designed + new Vector2(dx, dy), p.Rect.AnchoredPosition);
        Assert.Equal(Designed, p.Slide.Target);
    }

    [Fact]
    public void AFromLeftPanelOnAScreen1920WideStarts9600UnitsLeft()
    {
        var p = MakePanel(SlideType.FromLeft, 0.5f, 1f, 1920, 1080);
        using var host = p.Host;
        p.Object.SetActive(true);
        // The offset follows the actual width: 5 × 1920 = 9600, so X starts at 40 - 9600 = -9560.
        Assert.Equal(Designed.X - 9600, p.Rect.AnchoredPosition.X);
        Assert.Equal(Designed.Y, p.Rect.AnchoredPosition.Y);
    }

    [Fact]
    public void AfterItsRealTimeDelayEachFrameRemovesTheSmoothstepOfTheDistanceLeftEvenWhilePaused()
    {
        var p = MakePanel(SlideType.FromBottom, 0.5f, 0.5f);
        using var host = p.Host;
        // Stopped before the panel is shown, so a delay counted in scaled time would never end and
        // the wait below would fail.
        host.Context.Time.Scale = 0f;
        p.Object.SetActive(true);
        var start = p.Rect.AnchoredPosition.Y;

        // Half a second of real time at 60 frames a second: still waiting off-screen.
        host.RunFrames(29);
        // 29 frames are about 0.483 s, just short of the 0.5 s delay.
        Assert.False(p.Slide.Sliding);
        Assert.Equal(start, p.Rect.AnchoredPosition.Y);

        Assert.True(host.RunUntil(() => p.Slide.Sliding, 0.1f));
        // smoothstep(0.5) = 0.5: the distance halves every frame from here on.
        var left = new List<float>();
        // Comparing the distance after a frame with the distance before it makes the check
        // independent of how far the slide has already come.
        for (var f = 0; f < 4; f++)
        {
            var before = Designed.Y - p.Rect.AnchoredPosition.Y;
            host.RunFrames(1);
            left.Add((Designed.Y - p.Rect.AnchoredPosition.Y) / before);
        }
        Assert.All(left, ratio => Assert.Equal(0.5f, ratio, 3));
        Assert.Equal(Designed.X, p.Rect.AnchoredPosition.X);
        host.RunFrames(40);
        Assert.Equal(Designed.Y, p.Rect.AnchoredPosition.Y, 2);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    [InlineData(3f, true)]
    [InlineData(-2f, false)]
    public void SmoothZeroStaysOffScreenAndOneOrMoreArrivesOnTheFirstFrame(float smooth, bool arrives)
    {
        // Smooth acts as if held between 0 and 1. Unheld, 3t² - 2t³ would give -27 for 3 and 28
        // for -2, throwing the panel far away instead of arriving or staying put.
        var p = MakePanel(SlideType.FromRight, smooth, 0f);
        using var host = p.Host;
        p.Object.SetActive(true);
        var start = p.Rect.AnchoredPosition;
        // A zero delay: the slide begins on the next frame.
        host.RunFrames(1);
        Assert.True(p.Slide.Sliding);
        host.RunFrames(1);
        Assert.Equal(arrives ? Designed : start, p.Rect.AnchoredPosition);
    }

    [Fact]
    public void APanelShownAgainBeforeArrivingStartsAFullOffsetFurtherOut()
    {
        var p = MakePanel(SlideType.FromTop, 0.5f, 0f);
        using var host = p.Host;
        p.Object.SetActive(true);
        host.RunFrames(3);
        var midway = p.Rect.AnchoredPosition.Y;
        Assert.True(midway > Designed.Y && midway < Designed.Y + 720);

        // The offset is added to where the panel is now, not to its target: one caught 90 above
        // its place restarts 810 above it. Target must still be the designed place, or the panel
        // would settle wrongly.
        p.Object.SetActive(false);
        p.Object.SetActive(true);
        Assert.Equal(midway + 720, p.Rect.AnchoredPosition.Y);
        Assert.Equal(Designed, p.Slide.Target);
    }

    [Fact]
    public void CloseWindowSendsAVerticalPanelUpOffTheTopAndLeavesASidewaysOneWhereItIs()
    {
        var top = MakePanel(SlideType.FromTop, 1f, 0f);
        using (var host = top.Host)
        {
            top.Object.SetActive(true);
            // With smooth 1 and no delay the panel is home within three frames, so closing starts
            // from rest.
            host.RunFrames(3);
            Assert.Equal(Designed, top.Rect.AnchoredPosition);
            top.Slide.CloseWindow();
            host.RunFrames(1);
            // The closing height is absolute, 1.25 × 720 = 900, and not added to the designed -25;
            // X is kept.
            Assert.Equal(new Vector2(Designed.X, 1.25f * 720), top.Rect.AnchoredPosition);
        }

        var side = MakePanel(SlideType.FromRight, 1f, 0f);
        using (var host = side.Host)
        {
            side.Object.SetActive(true);
            host.RunFrames(3);
            side.Slide.CloseWindow();
            // Several frames are run so that any sideways closing movement would have time to
            // show.
            host.RunFrames(5);
            Assert.Equal(Designed, side.Rect.AnchoredPosition);
        }
    }
}
