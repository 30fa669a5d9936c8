using System.Globalization;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Game;
using Convoy.Game.Cargo;
using Convoy.Game.State;

namespace Convoy.Benchmarks;

/// <summary>
/// Where a headless GamePlay frame's time goes while the autopilot drives (the window's frame
/// without its drawing): each level is driven for a few seconds with static blocks on, as the
/// window has them, then its frames are timed part by part (see <see cref="FrameParts"/>).
/// </summary>
internal static class FramePartsRun
{
    public static int Run(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var frames = 1200;
        var levels = new List<int>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else levels.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        }
        if (levels.Count == 0) levels.AddRange([1, 6, 11, 18]);
        foreach (var level in levels)
        {
            using var host = GameHost.Start(ConvoyGame.Definition, SceneNames.GamePlay, prefs =>
            {
                prefs.SetInt(PrefKeys.Mode, GameModes.Classic);
                prefs.SetInt(PrefKeys.Level, level);
            });
            host.Backend.DrawsStaticBlocks = true;
            host.FindComponent<Autopilot>()!.Engage();
            host.Click("MissionHud/StartPanel/Card/StartBtn");
            host.RunSeconds(5f);
            var parts = new FrameParts(enabled: true, printAtExit: false);
            host.Context.Parts = parts;
            host.RunFrames(frames + 60);
            Console.WriteLine($"level {level,2}: {host.Context.Rendering.RendererCount} renderers; {parts.Summary()}");
            var kinds = host.Scene.AllObjects().Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<Convoy.Engine.Rendering.Renderer>()).OfType<Convoy.Engine.Rendering.Renderer>()
                .GroupBy(r => r is Convoy.Engine.Rendering.MeshRenderer m ? (m.Resting ? "resting" : m.Block is not null ? "in block" : "mesh") : r.GetType().Name);
            Console.WriteLine(string.Join(", ", kinds.Select(g => $"{g.Key} {g.Count()}")));
        }
        return 0;
    }
}
