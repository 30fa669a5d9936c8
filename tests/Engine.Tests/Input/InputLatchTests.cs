using System.Numerics;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Tests.UI;
using static Convoy.Engine.Tests.UI.UiFixture;

namespace Convoy.Engine.Tests.Input;

/// <summary>
/// A press is latched by the input layer: a tap whose press and release both fall between two
/// polls reads as held and pressed for one frame and released in the next, and a key let go and
/// pressed again between two polls is pressed again.
/// </summary>
public class InputLatchTests
{
    // One character a poll: '.' up, 'h' down, 't' pressed and released since the last poll,
    // 'T' down now after a release and a new press since the last poll.
    // Expected, one character a frame: 'D' pressed this frame, 'U' released this frame, 'h' held, '.' nothing.
    [Theory]
    [InlineData(".t..", ".DU.")]
    [InlineData(".tt.", ".DDU")]
    [InlineData("tttt", "DDDD")]
    [InlineData(".hh.", ".DhU")]
    [InlineData("hhTh.", "DhDhU")]
    [InlineData("h.t.", "DUDU")]
    [InlineData("ht.", "DDU")]
    public void APressBetweenTwoPollsIsNeverLost(string polls, string expected)
    {
        using var host = GameHost.WithScene(_ => { });
        var input = host.Context.Input;
        var seen = "";
        foreach (var poll in polls)
        {
            foreach (var key in new[] { Key.Escape, Key.Up })
            {
                if (poll is 'h' or 'T') host.Backend.PressKey(key);
                else host.Backend.ReleaseKey(key);
                if (poll is 't' or 'T') host.Backend.TapKey(key);
            }
            host.RunFrames(1);
            var frame = input.GetKeyDown(Key.Escape) ? 'D' : input.GetKeyUp(Key.Escape) ? 'U' : input.GetKey(Key.Escape) ? 'h' : '.';
            // Whatever reads a latched tap as "held" (the driving keys) sees it for that frame.
            if (frame == 'D') Assert.True(input.GetKey(Key.Escape));
            Assert.Equal(input.GetKeyDown(Key.Escape), input.GetKeyDown(Key.Up));
            seen += frame;
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void AClickShorterThanAFramePressesAButtonOnceAndAnOverlayTakesItAway()
    {
        ClickCounter counter = null!;
        using var host = GameHost.WithScene(scene => Button(Canvas(scene), "Play", Vector2.Zero, new(200, 80), counter = Counter(scene)));
        host.Backend.PointerPosition = new Vector2(640, 360);
        host.Backend.TapPointerButton(0);
        host.RunFrames(1);
        Assert.True(host.Context.Input.GetPointerDown(0));
        host.RunFrames(1);
        Assert.True(host.Context.Input.GetPointerUp(0));
        Assert.Equal(1, counter.Clicks);
        host.RunFrames(3);
        Assert.Equal(1, counter.Clicks);

        // Two one-frame clicks in a row are two clicks.
        host.Backend.TapPointerButton(0);
        host.RunFrames(1);
        host.Backend.TapPointerButton(0);
        host.RunFrames(2);
        Assert.Equal(3, counter.Clicks);

        // Under a full-screen overlay (the sponsor video here) a latched click reaches nothing.
        host.Context.RewardedVideo.Show(() => { });
        host.RunFrames(1);
        host.Backend.TapPointerButton(0);
        host.RunFrames(1);
        Assert.False(host.Context.Input.GetPointer(0));
        host.RunFrames(1);
        Assert.Equal(3, counter.Clicks);
    }
}
