using Convoy.Engine.Core;
using Convoy.Engine.UI;

namespace Convoy.Engine.Rendering;

/// <summary>
/// Gathers the frame (3D view, canvases, immediate labels, overlays) and hands it to the backend.
/// Cameras, lights and renderers list themselves here while they are enabled on active objects.
/// </summary>
public sealed partial class RenderSystem
{
    private readonly GameContext _context;
    // the frame being gathered; a backend that draws a frame while the next is gathered
    // (IBackend.HoldsFrames) gets the two frames in turn
    private RenderFrame _frame = new();
    private RenderFrame? _other;
    private RenderFrame _last;
    private readonly ImmediateGui _gui;

    internal RenderSystem(GameContext context)
    {
        _context = context;
        _last = _frame;
        _gui = new ImmediateGui(_frame);
    }

    /// <summary>The frame drawn last (tests and the headless backend read it).</summary>
    public RenderFrame LastFrame => _last;

    internal void RenderFrame()
    {
        var parts = _context.Parts;
        _frame.Clear();
        try
        {
            if (_context.Backend.DrawsWorld) GatherWorld();
        }
        catch (Exception e) { _context.ReportError(e, "3D view"); }
        parts.Lap(FrameParts.Part.Gather);
        _context.Ui.Gather(_frame);
        _gui.ScreenWidth = _context.Backend.ScreenWidth;
        _gui.ScreenHeight = _context.Backend.ScreenHeight;
        var list = _context.Lifecycle.ImmediateGui;
        for (var i = 0; i < list.RawCount; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.Running) continue;
            try { b.OnImmediateGui(_gui); }
            catch (Exception e) { _context.ReportError(e, $"{b.GetType().Name}.OnImmediateGui"); }
        }
        _context.SceneLoader.Draw(_frame);
        _context.RewardedVideo.Draw(_frame);
        Services.SaveNotice.Draw(_context, _frame);
        parts.Lap(FrameParts.Part.UiGather);
        _context.Backend.Render(_frame);
        parts.Lap(FrameParts.Part.Backend);
        _last = _frame;
        if (!_context.Backend.HoldsFrames) return;
        // the backend is still drawing this one: the next frame is gathered into the other
        _other ??= new RenderFrame();
        (_frame, _other) = (_other, _frame);
        _gui.Frame = _frame;
    }

    /// <summary>Scene unload: nothing stays listed, the settings go back to their defaults, a running shake stops.</summary>
    internal void Reset()
    {
        _renderers.Clear();
        _emitters.Clear();
        _statics.Reset();
        _cameras.Clear();
        _lights.Clear();
        Settings.Reset();
        _shake.Stop();
        LastDrawnCount = 0;
        LastCulledCount = 0;
    }
}
