namespace Convoy.Engine.Core;

/// <summary>Frame time, the global time scale and the fixed physics step.</summary>
public sealed class Time
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Longest frame the game will simulate; a longer stall (a dragged window) is cut to this.</summary>
    public const float MaxFrameTime = 0.1f;

    private float _scale = 1f;

    /// <summary>Global time scale: 1 while playing, 0 paused. Scales frame time, physics, scaled waits and delayed calls.</summary>
    public float Scale
    {
        get => _scale;
        set => _scale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds of this frame; inside a physics step it is the physics step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame (ignores the time scale).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the game started (what scaled waits and delayed calls count).</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since the game started.</summary>
    public double RealtimeSinceStart { get; private set; }

    /// <summary>Frames begun since the game started; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        realDelta = Math.Clamp(realDelta, 0f, MaxFrameTime);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        FrameDeltaTime = realDelta * _scale;
        RealtimeSinceStart += realDelta;
        TimeSinceStart += FrameDeltaTime;
    }
}
