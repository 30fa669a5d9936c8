namespace Convoy.Engine.Core;

/// <summary>Runs one frame in the engine's fixed order.</summary>
public sealed class GameLoop
{
    /// <summary>At most this many physics steps run in one frame; a longer frame drops the rest.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private readonly GameContext _c;
    // Cached so a steady frame allocates nothing.
    private readonly Action _runStarts, _pointer, _menuKeys, _resumeDue, _delayedCalls, _endOfFrame;
    private double _accumulator;
    private double _lastNow;

    public GameLoop(GameContext context)
    {
        _c = context;
        _lastNow = context.Backend.Now;
        _runStarts = context.Lifecycle.RunStarts;
        _pointer = context.Ui.ProcessPointer;
        _menuKeys = context.Ui.ProcessKeys;
        _resumeDue = context.Sequences.ResumeDue;
        _delayedCalls = context.DelayedCalls.RunDue;
        _endOfFrame = context.Sequences.ResumeEndOfFrame;
    }

    /// <summary>Physics steps that ran in the last frame.</summary>
    public int LastPhysicsSteps { get; private set; }

    public void RunFrame()
    {
        _c.MakeCurrent();
        var parts = _c.Parts;
        parts.BeginFrame();
        // 1. Input and the clock.
        _c.Input.BeginFrame();
        _c.Backend.PollInput(_c.Input);
        var now = _c.Backend.Now;
        _c.Time.BeginFrame((float)(now - _lastNow));
        _lastNow = now;

        // 2. A requested scene load replaces the current scene.
        // The sponsor video sits on top of the loading screen, so it reads the pointer first.
        _c.RewardedVideo.Update();
        _c.SceneLoader.Update();
        _c.Scenes.ProcessRequests();
        parts.Lap(FrameParts.Part.Input);

        // 3. Physics: behaviours' physics steps, a world step, then trigger callbacks.
        _accumulator += _c.Time.FrameDeltaTime;
        var steps = 0;
        while (_accumulator >= Time.FixedDeltaTime - 1e-9 && steps < MaxPhysicsStepsPerFrame)
        {
            _accumulator -= Time.FixedDeltaTime;
            steps++;
            _c.Time.InPhysicsStep = true;
            try
            {
                RunStep(_c.Lifecycle.PhysicsStep, Step.Physics);
                _c.Physics.Step(Time.FixedDeltaTime);
            }
            finally { _c.Time.InPhysicsStep = false; }
        }
        if (steps == MaxPhysicsStepsPerFrame && _accumulator > Time.FixedDeltaTime) _accumulator = 0;
        LastPhysicsSteps = steps;
        parts.Lap(FrameParts.Part.Physics);

        // 4. Start steps.
        Guard(_runStarts, "start steps");

        // 5. Pointer events and button presses, per-frame steps, resumed sequences, due delayed calls.
        Guard(_pointer, "pointer events");
        RunStep(_c.Lifecycle.Update, Step.Update);
        Guard(_resumeDue, "timed sequences");
        Guard(_delayedCalls, "delayed calls");

        // 6. Late per-frame steps.
        RunStep(_c.Lifecycle.LateUpdate, Step.LateUpdate);
        // Back, focus moves and Enter in the menus, once every component had the keys.
        Guard(_menuKeys, "menu keys");
        parts.Lap(FrameParts.Part.Steps);

        // 7. Draw.
        _c.Rendering.RenderFrame();

        // 8. End of frame: end-of-frame waits, destruction, sound, prefs.
        Guard(_endOfFrame, "timed sequences");
        _c.Scenes.Current?.FlushDestroyed();
        _c.Audio.Update();
        _c.Prefs.SaveIfChanged();
        parts.Lap(FrameParts.Part.EndOfFrame);

        // 9. Frame-rate cap.
        var waitStart = System.Diagnostics.Stopwatch.GetTimestamp();
        _c.Backend.WaitForNextFrame(_c.Application.TargetFrameRate);
        LastWait = System.Diagnostics.Stopwatch.GetElapsedTime(waitStart);
        parts.Lap(FrameParts.Part.Wait);
    }

    /// <summary>How long the last frame slept for the frame-rate cap (benchmarks take it off the frame time).</summary>
    public TimeSpan LastWait { get; private set; }

    private enum Step { Physics, Update, LateUpdate }

    private void RunStep(StepList list, Step step)
    {
        var count = list.RawCount;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.Running) continue;
            try
            {
                switch (step)
                {
                    case Step.Physics: b.OnPhysicsStep(); break;
                    case Step.Update: b.OnUpdate(); break;
                    default: b.OnLateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                _c.ReportError(e, $"{b.GetType().Name}.On{step} on '{b.Owner.Path}'");
            }
        }
        list.Compact();
    }

    private void Guard(Action action, string where)
    {
        try { action(); }
        catch (Exception e) { _c.ReportError(e, where); }
    }
}
