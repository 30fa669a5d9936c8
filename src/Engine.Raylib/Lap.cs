using System.Diagnostics;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>A stopwatch that is a value: timing a frame's stages allocates nothing.</summary>
internal struct Lap
{
    private long _start;

    public static Lap Start() => new() { _start = Stopwatch.GetTimestamp() };

    /// <summary>Milliseconds since the start or the last call, and starts again.</summary>
    public double Next()
    {
        var now = Stopwatch.GetTimestamp();
        var ms = (now - _start) * 1000.0 / Stopwatch.Frequency;
        _start = now;
        return ms;
    }

    /// <summary>Milliseconds since the start or the last <see cref="Next"/>, without starting again.</summary>
    public readonly double Elapsed => (Stopwatch.GetTimestamp() - _start) * 1000.0 / Stopwatch.Frequency;
}
