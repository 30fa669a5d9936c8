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
    private readonly RenderFrame _frame = new();
    private readonly ImmediateGui _gui;

    internal RenderSystem(GameContext context)
    {
        _context = context;
        _gui = new ImmediateGui(_frame);
    }

    /// <summary>The frame drawn last (tests and the headless backend read it).</summary>
    public RenderFrame LastFrame => _frame;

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
