using Raylib_cs;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Several runs of the bound vertex array's 16-bit index buffer in one draw call
/// (glMultiDrawElements). Software GL checks and sets up its state once per call, about as
/// much work as twenty triangles, so a block's runs cost one call instead of one each.
/// </summary>
internal static unsafe class MultiDraw
{
    private const uint GlTriangles = 0x0004, GlUnsignedShort = 0x1403;

    private static readonly delegate* unmanaged<uint, int*, uint, void**, int, void> Entry = Load();

    /// <summary>Draws <paramref name="count"/> runs: index counts and byte offsets into the bound index buffer.</summary>
    public static void Triangles(int[] counts, nint[] offsets, int count)
    {
        if (count == 0) return;
        if (Entry == null)
        {
            for (var i = 0; i < count; i++) Rlgl.DrawVertexArrayElements((int)(offsets[i] / sizeof(ushort)), counts[i], null);
            return;
        }
        fixed (int* c = counts)
        fixed (nint* o = offsets)
            Entry(GlTriangles, c, GlUnsignedShort, (void**)o, count);
    }

    private static delegate* unmanaged<uint, int*, uint, void**, int, void> Load()
    {
        if (Environment.GetEnvironmentVariable("CONVOY_MULTIDRAW") == "0") return null;
        try
        {
            var name = "glMultiDrawElements\0"u8;
            fixed (byte* n = name)
                return (delegate* unmanaged<uint, int*, uint, void**, int, void>)Gl.GetProcAddress(n);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }
}
