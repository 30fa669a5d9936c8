namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Points in a frame where the draws so far are handed to the rasterizer. Software GL (llvmpipe)
/// does the vertex work and triangle set-up on the calling thread and only starts its rasterizer
/// threads at a flush; without one they all wait for the buffer swap, which then waits for them.
/// </summary>
[Flags]
internal enum FlushPoints
{
    None = 0,
    AfterMoving = 1,
    AfterStatic = 2,
    AfterTerrain = 4,
    AfterSky = 8,
    AfterView = 16,
}

internal static class RasterStart
{
    /// <summary>glFlush: the driver starts on what it was given; nothing waits for it to finish.</summary>
    public static void Flush() => Gl.Flush();
}
