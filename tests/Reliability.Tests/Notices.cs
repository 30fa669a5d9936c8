using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;

namespace Convoy.Reliability.Tests;

/// <summary>What the save notice put on screen in the last frame (empty when nothing).</summary>
public static class Notices
{
    public static string Shown(GameHost host) =>
        string.Join("\n", host.Context.Rendering.LastFrame.Ui
            .Where(d => d.Kind == UiDrawKind.Text && d.Text is { } t && t.StartsWith("Progress cannot be saved", StringComparison.Ordinal))
            .Select(d => d.Text));
}
