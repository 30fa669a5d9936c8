using System.Runtime.InteropServices;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>Tells whether the window's OpenGL context is drawn by a software rasterizer (Mesa's llvmpipe and the like).</summary>
internal static partial class SoftwareRenderer
{
    private const uint GlRenderer = 0x1F01;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);

    /// <summary>The renderer's name as the driver gives it, or null where it cannot be asked.</summary>
    public static string? Name()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var text = GlGetString(GlRenderer);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static bool IsActive() =>
        Name() is { } name && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                               || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                               || name.Contains("software", StringComparison.OrdinalIgnoreCase));
}
