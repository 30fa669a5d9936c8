namespace Convoy.Engine.Backends.Raylib;

/// <summary>What the last <see cref="RaylibBackend.Render"/> cost: CPU milliseconds up to the swap, draw calls and meshes drawn after culling.</summary>
public readonly record struct RenderStats(double CpuMilliseconds, double SwapMilliseconds, int DrawCalls, int MeshesDrawn);
