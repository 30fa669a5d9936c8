/*
 * Keeps the loading screen and the rewarded video open together and checks that a steady frame of
 * both allocates no managed memory. The local Frame function drives the services by hand, in the
 * order update, audio, clear, draw, and reuses one RenderFrame, so the host's own loop stays
 * outside the measurement.
 */
using Convoy.Engine.Audio;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Tests.Services;

public sealed class OverlayAllocationTests
{
    [Fact]
    public void OverlaysAndSoundRunASteadyFrameWithoutAllocating()
    {
        var scenes = new CodeScenes()
            .Add("Menu", scene => scene.CreateObject("Music").AddComponent(new AudioSource { Clip = new AudioClip("theme", 22050, new float[8]), Loop = true, OutputGroup = "Music" }))
            .Add("GamePlay", scene => scene.CreateObject("Truck"));
        // A game's tips and vehicle are drawn on the overlays too.
        using var host = GameHost.ForScenes(scenes, game: TestGame.Definition).Load("Menu");
        var c = host.Context;
        // The long minimum keeps the loading screen up through all 150 hand-driven frames.
        c.SceneLoader.MinimumSeconds = 60f;
        c.SceneLoader.Load("GamePlay");
        c.RewardedVideo.Show(() => { }, "+1000 coins");
        var frame = new RenderFrame();
        for (var i = 0; i < 30; i++) Frame();                // lists reach their working size

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero bytes would prove little if an overlay had closed along the way, so both must still
        // be showing.
        Assert.True(c.RewardedVideo.IsShowing && c.SceneLoader.IsShowing);

        void Frame()
        {
            c.RewardedVideo.Update();
            c.SceneLoader.Update();
            c.Audio.ListenerVolume = c.Audio.ListenerVolume > 0.5f ? 0.2f : 1f; // a volume change every frame
            c.Audio.Update();
            frame.Clear();
            c.SceneLoader.Draw(frame);
            c.RewardedVideo.Draw(frame);
        }
    }
}
