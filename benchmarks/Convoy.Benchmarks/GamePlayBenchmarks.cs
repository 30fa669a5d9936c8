using BenchmarkDotNet.Attributes;
using Convoy.Engine.Core;
using Convoy.Engine.Hosting;
using Convoy.Game;
using Convoy.Game.Cargo;
using Convoy.Game.State;

namespace Convoy.Benchmarks;

/// <summary>
/// The headless costs of the real "GamePlay" scene: a steady frame while the autopilot drives,
/// one physics step of that scene, loading the scene, and one whole level played to its end.
/// </summary>
[MemoryDiagnoser]
// Enough warm-up rounds for the runtime to finish moving the hot code to its optimized tier.
[SimpleJob(launchCount: 1, warmupCount: 8, iterationCount: 8)]
public class GamePlayBenchmarks
{
    private const int Level = 6;
    private const int FramesPerInvoke = 600;
    private GameHost? _host;

    private static GameHost Open(int level, float frameTime = 1f / 60f)
    {
        var host = GameHost.Start(ConvoyGame.Definition, SceneNames.GamePlay, prefs =>
        {
            prefs.SetInt(PrefKeys.Mode, GameModes.Classic);
            prefs.SetInt(PrefKeys.Level, level);
        }, frameTime: frameTime);
        return host;
    }

    private static void Drive(GameHost host)
    {
        host.FindComponent<Autopilot>()!.Engage();
        host.Click("MissionHud/StartPanel/Card/StartBtn");
    }

    /// <summary>A fresh drive for each measured batch of frames, a few seconds in (as the window draws it).</summary>
    [IterationSetup(Targets = new[] { nameof(SteadyFrame), nameof(PhysicsStep) })]
    public void OpenAndDrive()
    {
        _host?.Dispose();
        _host = Open(Level);
        _host.Backend.DrawsStaticBlocks = true;
        Drive(_host);
        _host.RunSeconds(5f);
    }

    [IterationCleanup(Targets = new[] { nameof(SteadyFrame), nameof(PhysicsStep) })]
    public void Close()
    {
        _host?.Dispose();
        _host = null;
    }

    /// <summary>One whole frame of level 6 being driven: behaviours, physics, the 3D and UI gather.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void SteadyFrame() => _host!.RunFrames(FramesPerInvoke);

    /// <summary>One world step of the same scene (bodies, colliders, Aether, triggers), without the behaviours.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public void PhysicsStep()
    {
        var physics = _host!.Context.Physics;
        for (var i = 0; i < FramesPerInvoke; i++) physics.Step(Time.FixedDeltaTime);
    }

    /// <summary>Loading the "GamePlay" scene of level 6 (the data folder is already open).</summary>
    [Benchmark]
    public void SceneLoad()
    {
        using var host = Open(Level);
    }

    /// <summary>Level 6 from its start button to its end point, as the playthrough tests drive it.</summary>
    [Benchmark]
    public bool Playthrough()
    {
        using var host = Open(Level, frameTime: 0.1f);
        host.Backend.DrawsWorld = false;
        Drive(host);
        var gameplay = host.Scene.FindWithTag("Player")!.GetComponent<Gameplay>()!;
        return host.RunUntil(() => gameplay.LevelComplete!.ActiveInHierarchy, 400f);
    }
}
