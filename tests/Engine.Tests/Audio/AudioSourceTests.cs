/*
 * Checks how audio sources and one-shot sounds become voices on the device, using the silent
 * device of a headless host, which records what was started and at what volume. Each test builds
 * one or two tiny scenes, changes a source, the mixer, the listener or the scene, and then asks
 * the device about the voice. Volume changes are read after running a frame, while starting and
 * stopping are checked straight after the call.
 */
using Convoy.Engine.Audio;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;

namespace Convoy.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    private static AudioClip Clip(string name) => new(name, 22050, new float[64]);

    /// <summary>
    /// The clip and settings are filled in before the source is attached, so it is complete when
    /// its object becomes active. Looping keeps the very short clip from ending by itself, so a
    /// voice that stops was stopped by the code under test.
    /// </summary>
    private static AudioSource AddSource(Scene scene, string objectName, string clip, string group = "", float volume = 1f, bool playOnAwake = true)
    {
        var source = new AudioSource { Clip = Clip(clip), OutputGroup = group, Volume = volume, Loop = true, PlayOnAwake = playOnAwake };
        scene.CreateObject(objectName).AddComponent(source);
        return source;
    }

    /// <summary>
    /// Valid only for a host whose backend uses the silent device; with another one the cast
    /// throws.
    /// </summary>
    private static SilentAudioDevice Device(GameHost host) => (SilentAudioDevice)host.Backend.Audio;

    [Fact]
    public void VoiceVolumeIsSourceTimesGroupTimesListenerAndFollowsMuteAndUnmute()
    {
        AudioSource music = null!;
        using var host = GameHost.WithScene(scene => music = AddSource(scene, "Music", "theme", "Music", volume: 0.8f));
        var device = Device(host);
        Assert.True(music.IsPlaying);
        Assert.Equal(0.8f, device.VolumeOf(music.Voice), 4);

        host.Context.Audio.ListenerVolume = 0f;          // the game's mute
        // The listener volume is applied to playing voices during a frame, so the device is read
        // only after one has run.
        host.RunFrames(1);
        Assert.Equal(0f, device.VolumeOf(music.Voice));
        Assert.True(music.IsPlaying);                      // muted, not stopped

        host.Context.Audio.ListenerVolume = 1f;          // unmute
        host.RunFrames(1);
        Assert.Equal(0.8f, device.VolumeOf(music.Voice), 4);

        host.Context.Audio.Mixer.SetFloat("MusicVolume", -6f);
        host.Context.Audio.ListenerVolume = 0.5f;
        music.Volume = 0.5f;
        host.RunFrames(1);
        // The factors multiply: source 0.5, group 0.5012 (-6 dB) and listener 0.5, about 0.125 in
        // total.
        Assert.Equal(0.5f * 0.5012f * 0.5f, device.VolumeOf(music.Voice), 3);

        // The bare name sets the same group that "MusicVolume" set above, replacing its -6 dB.
        host.Context.Audio.Mixer.SetFloat("Music", -80f); // the menu's music toggle
        host.RunFrames(1);
        Assert.Equal(0f, device.VolumeOf(music.Voice));
        host.AssertNoErrors();
    }

    [Fact]
    public void SourceStopsWhenItsObjectIsDeactivatedOrItIsDisabledAndPlaysAgainOnEnable()
    {
        AudioSource horn = null!;
        using var host = GameHost.WithScene(scene => horn = AddSource(scene, "Horn", "horn"));
        var device = Device(host);
        // Keeps the first voice number, since playing again starts another voice and horn.Voice
        // need not refer to this one any longer.
        var firstVoice = horn.Voice;
        Assert.True(device.IsPlaying(firstVoice));

        // No frame runs before the checks: deactivating the object must end the voice immediately.
        horn.Owner.SetActive(false);
        Assert.False(horn.IsPlaying);
        Assert.False(device.IsPlaying(firstVoice));

        horn.Owner.SetActive(true);                       // PlayOnAwake: each enable plays from the start
        Assert.True(horn.IsPlaying);
        Assert.Equal(new[] { "horn", "horn" }, device.Started);

        horn.Enabled = false;
        Assert.False(horn.IsPlaying);
        horn.Play();                                      // a disabled source stays silent
        Assert.False(horn.IsPlaying);
        // Still two starts, so the Play call on the disabled source never reached the device.
        Assert.Equal(2, device.Started.Count);
    }

    [Fact]
    public void PlayRestartsFromTheBeginningAndStopEndsTheVoice()
    {
        AudioSource crash = null!;
        // With PlayOnAwake off nothing starts until Play is called, so both entries in Started
        // come from the explicit calls.
        using var host = GameHost.WithScene(scene => crash = AddSource(scene, "Crash", "crash", playOnAwake: false));
        var device = Device(host);
        Assert.False(crash.IsPlaying);
        Assert.Empty(device.Started);

        crash.Play();
        var first = crash.Voice;
        crash.Play();
        Assert.False(device.IsPlaying(first));            // the old voice was cut, not layered
        Assert.True(crash.IsPlaying);
        crash.Stop();
        Assert.False(crash.IsPlaying);
        Assert.Equal(new[] { "crash", "crash" }, device.Started);
    }

    [Fact]
    public void LoadingAnotherSceneStopsTheOldScenesVoices()
    {
        AudioSource engine = null!;
        var scenes = new CodeScenes()
            .Add("Level", scene => engine = AddSource(scene, "Truck", "engine-hum"))
            .Add("Menu", scene => scene.CreateObject("Empty"));
        using var host = GameHost.ForScenes(scenes).Load("Level");
        var device = Device(host);
        var voice = engine.Voice;
        Assert.True(device.IsPlaying(voice));

        // The source is not stopped by hand; unloading its scene must both end the voice and
        // remove the source from the audio system, or the count would not return to zero.
        host.Load("Menu");
        Assert.False(device.IsPlaying(voice));
        Assert.Equal(0, host.Context.Audio.SourceCount);
        host.AssertNoErrors();
    }

    [Fact]
    public void OneShotsFollowTheListenerOutliveTheSceneAndNeverPileUp()
    {
        var scenes = new CodeScenes().Add("Menu", scene => scene.CreateObject("Empty")).Add("GamePlay", scene => scene.CreateObject("Empty"));
        using var host = GameHost.ForScenes(scenes).Load("Menu");
        var device = Device(host);
        var audio = host.Context.Audio;
        audio.Mixer.SetFloat("SfxVolume", -20f);
        audio.PlayOneShot(Clip("coins"), 0.5f);
        // One-shots go through the Sfx group: 0.5 * 0.1 (-20 dB) = 0.05, already in force when the
        // sound starts, without a frame in between.
        Assert.Equal(0.05f, device.VolumeOf("coins"), 4);

        audio.ListenerVolume = 0f;
        host.RunFrames(1);
        Assert.Equal(0f, device.VolumeOf("coins"));
        // A one-shot belongs to no scene object, so a scene change must leave it playing.
        host.Load("GamePlay");
        Assert.True(device.IsPlaying("coins"));

        // Twenty more sounds exceed the limit, so the number of voices stays at MaxOneShots.
        for (var i = 0; i < 20; i++) audio.PlayOneShot(Clip("click"));
        Assert.Equal(AudioSystem.MaxOneShots, device.PlayingCount);
        Assert.False(device.IsPlaying("coins"));         // the oldest made room
    }
}
