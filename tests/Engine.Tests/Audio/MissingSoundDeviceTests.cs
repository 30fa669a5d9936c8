/*
 * Runs a real game context and loop on a backend whose audio device reports that it is not ready
 * and throws on every operation. The test plays, mutes, mixes, deactivates and changes scene, so a
 * sound path that skips the readiness check would throw here or leave an entry in the context's
 * error list.
 */
using Convoy.Engine.Audio;
using Convoy.Engine.Backends;
using Convoy.Engine.Backends.Headless;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;
using Convoy.Engine.Services;

namespace Convoy.Engine.Tests.Audio;

public sealed class MissingSoundDeviceTests
{
    /// <summary>A machine without sound: the device is not ready and fails on any use.</summary>
    private sealed class DeadDevice : IAudioDevice
    {
        /// <summary>
        /// The one member that does not throw; callers must consult it before using the device.
        /// </summary>
        public bool IsReady => false;
        public int Play(AudioClip clip, float volume, float pitch, bool loop) => throw new InvalidOperationException("no sound device");
        public void Stop(int voice) => throw new InvalidOperationException("no sound device");
        public bool IsPlaying(int voice) => throw new InvalidOperationException("no sound device");
        public void SetVolume(int voice, float volume) => throw new InvalidOperationException("no sound device");
        public void Update() => throw new InvalidOperationException("no sound device");
    }

    /// <summary>
    /// Passes screen, clock, input and rendering on to a headless backend and replaces only the
    /// audio device, so nothing but sound differs from an ordinary headless run.
    /// </summary>
    private sealed class SilentMachine : IBackend
    {
        private readonly HeadlessBackend _inner = new();
        public bool IsHeadless => true;
        public int ScreenWidth => _inner.ScreenWidth;
        public int ScreenHeight => _inner.ScreenHeight;
        public bool CloseRequested => false;
        public double Now => _inner.Now;
        public IAudioDevice Audio { get; } = new DeadDevice();
        public void PollInput(InputState input) => _inner.PollInput(input);
        public void Render(RenderFrame frame) => _inner.Render(frame);
        /// <summary>
        /// Returns at once, so the test's frames are not held to a frame rate.
        /// </summary>
        public void WaitForNextFrame(int targetFps) { }
        public void SetWindowSize(int width, int height) => _inner.SetWindowSize(width, height);
        public bool SaveScreenshot(string path) => false;
        public void Dispose() => _inner.Dispose();
    }

    [Fact]
    public void EverySoundCallIsANoOpAndTheGameGoesOn()
    {
        // Built by hand instead of through GameHost so that this backend can be supplied.
        using var context = new GameContext(new SilentMachine(), new Prefs(), new Log(toConsole: false));
        AudioSource music = null!;
        context.Scenes.Source = new CodeScenes()
            .Add("Level", scene => scene.CreateObject("Music").AddComponent(music = new AudioSource { Clip = new AudioClip("theme", 22050, new float[8]), Loop = true }))
            .Add("Menu", scene => scene.CreateObject("Empty"));
        var loop = new GameLoop(context);
        context.Scenes.Load("Level");
        loop.RunFrame();

        // The source has a looping clip and has been through a frame, yet must report that it is
        // not playing.
        Assert.False(context.Audio.IsDeviceReady);
        Assert.False(music.IsPlaying);
        music.Play();
        context.Audio.ListenerVolume = 0f;
        context.Audio.Mixer.SetFloat("Music", -10f);
        loop.RunFrame();
        // Deactivating the object and leaving the scene are the paths that would stop a voice;
        // neither may touch the device.
        music.Owner.SetActive(false);
        context.Scenes.Load("Menu");
        loop.RunFrame();

        // Exceptions caught during a frame would be listed here, so an empty list together with
        // the new scene's name shows that the game carried on.
        Assert.Empty(context.Errors);
        Assert.Equal("Menu", context.CurrentScene?.Name);
    }
}
