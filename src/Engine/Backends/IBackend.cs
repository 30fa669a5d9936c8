using Convoy.Engine.Audio;
using Convoy.Engine.Input;
using Convoy.Engine.Rendering;

namespace Convoy.Engine.Backends;

/// <summary>What the engine needs from the machine: a screen, input, drawing, sound and a clock.</summary>
public interface IBackend : IDisposable
{
    /// <summary>True when nothing is drawn or heard (tests, --headless).</summary>
    bool IsHeadless { get; }

    /// <summary>
    /// Whether anything looks at the 3D view. When false the world's drawing lists are not
    /// gathered at all (a headless run that only plays); the UI is still gathered for its clicks.
    /// </summary>
    bool DrawsWorld => true;

    /// <summary>
    /// Whether the backend keeps unmoving opaque meshes in buffers of its own: the frame then lists
    /// them as <see cref="RenderFrame.StaticBlocks"/>, culled block by block, instead of one draw each.
    /// </summary>
    bool DrawsStaticBlocks => false;

    /// <summary>
    /// Whether the backend may still be drawing a frame after <see cref="Render"/> returns (a
    /// window that draws on one thread while the game gathers the next frame on another): the
    /// next frame must then be gathered into another <see cref="RenderFrame"/>.
    /// </summary>
    bool HoldsFrames => false;

    /// <summary>Current drawable size in pixels.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Seconds since the backend started; the headless backend advances it by a fixed step per frame.</summary>
    double Now { get; }

    /// <summary>Reads keys and pointer into <paramref name="input"/> (step 1 of the frame).</summary>
    void PollInput(InputState input);

    /// <summary>Draws a whole frame: the 3D view, then the UI list, then immediate labels.</summary>
    void Render(RenderFrame frame);

    /// <summary>Sleeps until the next frame is due at <paramref name="targetFps"/> (0 or less: no cap).</summary>
    void WaitForNextFrame(int targetFps);

    /// <summary>Resizes the window (orientation changes swap width and height).</summary>
    void SetWindowSize(int width, int height);

    /// <summary>Saves what the last rendered frame showed as a PNG; false when nothing was drawn.</summary>
    bool SaveScreenshot(string path);

    /// <summary>The sound device; never null (a silent device when no sound is available).</summary>
    IAudioDevice Audio { get; }

    /// <summary>Rumbles the first gamepad for a moment (strength 0 to 1); false when there is none to rumble.</summary>
    bool RumbleGamepad(float seconds, float strength) => false;
}
