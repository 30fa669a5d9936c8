namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// What the last <see cref="RaylibBackend.Render"/> cost: CPU milliseconds up to the swap, the
/// swap, draw calls, meshes drawn after culling and the triangles handed to GL for the 3D view;
/// whether software GL was handed the frame's opaque stages mid-frame, and whether that choice was
/// the flush tuner's trial of the other way (see FlushTuner).
/// </summary>
public readonly record struct RenderStats(double CpuMilliseconds, double SwapMilliseconds, int DrawCalls, int MeshesDrawn, int Triangles, bool Flushed = false, bool FlushTrial = false);
