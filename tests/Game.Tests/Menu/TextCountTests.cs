/*
 * Checks the TextCount component frame by frame on a label built in a bare scene, with an audio
 * source beside it. MakeLabel builds the objects with sound and count switched off; CountTo then
 * starts a count the way a caller would, and Frames records the text after successive frames. A
 * count begins 50 below its final number, rises by one a frame, and switches itself and its sound
 * off on the frame after the final number appears.
 */
using Convoy.Engine.Audio;
using Convoy.Engine.Hosting;
using Convoy.Engine.UI;
using Convoy.Game.UI;

namespace Convoy.Game.Tests.Menu;

/// <summary>The counting coin label, on a small label object with its counting sound.</summary>
public class TextCountTests
{
    private sealed class Label
    {
        public required GameHost Host;
        public required Text Text;
        public required TextCount Count;
        public required AudioSource Sound;

        /// <summary>What a caller does: write the final number, switch the sound on, then the count.</summary>
        public void CountTo(string value)
        {
            // The text goes first because enabling the count reads its target from the label at
            // once: the start line is in the log before any frame has run.
            Text.Value = value;
            Sound.Enabled = true;
            Count.Enabled = true;
        }

        /// <summary>The label after each of the next frames.</summary>
        public List<string> Frames(int frames)
        {
            var shown = new List<string>();
            for (var i = 0; i < frames; i++)
            {
                Host.RunFrames(1);
                shown.Add(Text.Value);
            }
            return shown;
        }
    }

    private static Label MakeLabel()
    {
        // The scene callback fills these three, so it has to run before WithScene returns; the
        // null-forgiving marks only quiet the compiler until then.
        Text text = null!;
        TextCount count = null!;
        AudioSource sound = null!;
        var host = GameHost.WithScene(scene =>
        {
            var o = scene.CreateObject("TotalCoins");
            text = o.AddComponent<Text>();
            sound = o.AddComponent<AudioSource>();
            sound.Clip = Content.GameSounds.Make("coin-tick");
            // With this off, and both components disabled, nothing plays or counts until CountTo.
            sound.PlayOnAwake = false;
            sound.Enabled = false;
            count = o.AddComponent<TextCount>();
            count.Enabled = false;
        });
        return new Label { Host = host, Text = text, Count = count, Sound = sound };
    }

    [Fact]
    public void AThousandCountsUpFromNineHundredFiftyOnePerFrameThenSwitchesOffWithItsSound()
    {
        var label = MakeLabel();
        using var host = label.Host;
        label.CountTo("1000");
        Assert.Contains("Counter Start : 1000", host.Log.Lines);
        Assert.True(label.Sound.IsPlaying);
        Assert.True(label.Sound.Loop);

        // Frame 1 shows 1000 - 50 = 950 and frame 51 shows 1000, with the count still enabled.
        var shown = label.Frames(51);
        Assert.Equal(Enumerable.Range(950, 51).Select(n => n.ToString()), shown);
        Assert.True(label.Count.Enabled);
        Assert.True(label.Sound.IsPlaying);

        // Frame 52 changes no text; it is the one that switches everything off.
        label.Frames(1);
        Assert.Equal("1000", label.Text.Value);
        Assert.False(label.Count.Enabled);
        Assert.False(label.Sound.IsPlaying);
        Assert.False(label.Sound.Loop);
        Assert.False(label.Sound.Enabled);
        // One entry means the looping clip was started once, not once per number.
        Assert.Equal(new[] { "coin-tick" }, ((SilentAudioDevice)host.Backend.Audio).Started);
    }

    /// <summary>
    /// 50 is the highest value that skips the counting. The last row is the smallest int, where
    /// subtracting 50 would wrap round to a large positive number.
    /// </summary>
    [Theory]
    [InlineData("50")]
    [InlineData("0")]
    [InlineData("-7")]
    [InlineData("-2147483648")]
    public void FiftyOrLessIsWrittenBackOnTheFirstFrame(string value)
    {
        var label = MakeLabel();
        using var host = label.Host;
        label.CountTo(value);
        Assert.Equal(new[] { value }, label.Frames(1));
        Assert.False(label.Count.Enabled);
        Assert.False(label.Sound.IsPlaying);
    }

    [Fact]
    public void WithCountingOffTheFinalNumberShowsOnTheFirstFrame()
    {
        var label = MakeLabel();
        using var host = label.Host;
        label.Count.count = false;
        label.CountTo("5000");
        Assert.Equal(new[] { "5000" }, label.Frames(1));
        Assert.False(label.Count.Enabled);
    }

    [Fact]
    public void AnEnableWhileCountingChangesNothingAndTheCountEndsOnItsOwnNumber()
    {
        var label = MakeLabel();
        using var host = label.Host;
        label.CountTo("300");
        // Ten frames show 250 to 259, so the count is still under way when the label is
        // overwritten.
        label.Frames(10);
        label.Text.Value = "900";
        // The component is already enabled, so this starts no new count and 900 is never taken as
        // a target.
        label.Count.Enabled = true;
        Assert.Equal(1, host.Log.Count("Counter Start : 300"));
        Assert.DoesNotContain("Counter Start : 900", host.Log.Lines);
        // 260 up to 300 takes 41 frames, and the 42nd switches the count off.
        var rest = label.Frames(42);
        Assert.Equal("260", rest[0]);
        Assert.Equal("300", rest[^1]);
        Assert.False(label.Count.Enabled);

        // The next enable is the next count.
        label.CountTo("120");
        // A fresh count to 120 starts from 120 - 50 = 70.
        Assert.Equal("70", label.Frames(1)[0]);
    }

    [Fact]
    public void TheLargestBalanceCountsUpAndEndsWithoutWrapping()
    {
        var label = MakeLabel();
        using var host = label.Host;
        label.CountTo(int.MaxValue.ToString());
        // The 51st frame reaches int.MaxValue; the 52nd would show a negative number if the count
        // added one more.
        var shown = label.Frames(52);
        Assert.Equal((int.MaxValue - 50).ToString(), shown[0]);
        Assert.Equal(int.MaxValue.ToString(), shown[50]);
        Assert.Equal(int.MaxValue.ToString(), shown[51]);
        Assert.False(label.Count.Enabled);
    }

    [Fact]
    public void ALabelThatHoldsNoNumberIsLeftAsItIs()
    {
        var label = MakeLabel();
        using var host = label.Host;
        label.CountTo("lots");
        // Text that is not a number ends the count on its first frame without an error in the log.
        Assert.Equal(new[] { "lots" }, label.Frames(1));
        Assert.False(label.Count.Enabled);
        Assert.False(label.Sound.IsPlaying);
        host.AssertNoErrors();
    }
}
