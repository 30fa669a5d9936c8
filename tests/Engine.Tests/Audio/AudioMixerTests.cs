/*
 * Checks the mixer's conversion between decibels and linear gain, and how named parameters reach
 * group volumes. The conversions are static; the other tests set a parameter on a fresh mixer and
 * read it back as decibels or as the group's gain.
 */
using Convoy.Engine.Audio;

namespace Convoy.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Gain is 10 to the power of decibels / 20, so -20 gives 0.1 and -40 gives 0.01.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6f, 0.501f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(-80f, 0f)]
    [InlineData(-120f, 0f)]
    public void DecibelsBecomeLinearGain(float decibels, float gain) =>
        Assert.Equal(gain, AudioMixer.DecibelsToLinear(decibels), 3);

    /// <summary>
    /// A gain of 0.00001 would be -100 dB and zero would be minus infinity; both are held at the
    /// -80 floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    [InlineData(0f, -80f)]
    [InlineData(0.00001f, -80f)]
    public void GainBecomesDecibelsNeverBelowSilence(float gain, float decibels) =>
        Assert.Equal(decibels, AudioMixer.LinearToDecibels(gain), 2);

    [Theory]
    [InlineData("MusicVolume", "Music")]
    [InlineData("Music", "Music")]
    [InlineData("SfxVolume", "Sfx")]
    public void AParameterControlsTheGroupItNames(string parameter, string group)
    {
        // A parameter may carry the suffix "Volume" or be the bare group name. Both reach the same
        // value, and the other group stays at full gain.
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat(parameter, -20f));
        Assert.Equal(0.1f, mixer.GroupVolume(group), 4);
        Assert.Equal(1f, mixer.GroupVolume(group == "Music" ? "Sfx" : "Music"));
        Assert.True(mixer.GetFloat(group, out var db));
        Assert.Equal(-20f, db);
    }

    [Fact]
    public void ValuesAreClampedAndBadOnesRefused()
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.GetFloat("MusicVolume", out var unset));
        Assert.Equal(0f, unset);                          // never set: full volume

        mixer.SetFloat("MusicVolume", 12f);
        mixer.GetFloat("MusicVolume", out var loud);
        Assert.Equal(0f, loud);
        mixer.SetFloat("MusicVolume", -200f);
        mixer.GetFloat("MusicVolume", out var quiet);
        Assert.Equal(-80f, quiet);

        // A refused call returns false and leaves the earlier value in place, here the clamped
        // -80.
        Assert.False(mixer.SetFloat("MusicVolume", float.NaN));
        Assert.False(mixer.SetFloat("", -10f));
        mixer.GetFloat("MusicVolume", out var kept);
        Assert.Equal(-80f, kept);

        // Expose ties a parameter name to a group whose name it does not contain.
        mixer.Expose("Radio", "Music");
        mixer.SetFloat("Radio", -20f);
        Assert.Equal(0.1f, mixer.GroupVolume("Music"), 4);
    }
}
