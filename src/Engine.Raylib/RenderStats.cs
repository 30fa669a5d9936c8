namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// What the last <see cref="RaylibBackend.Render"/> cost: CPU milliseconds up to the swap, the
/// swap, draw calls, meshes drawn after culling and the triangles handed to GL for the 3D view.
/// </summary>
public readonly record struct RenderStats(double CpuMilliseconds, double SwapMilliseconds, int DrawCalls, int MeshesDrawn, int Triangles);
