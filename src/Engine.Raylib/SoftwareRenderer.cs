using System.Runtime.InteropServices;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Asks the window's OpenGL context what it really is: the renderer's name (is it a software
/// rasterizer such as Mesa's llvmpipe?) and how many samples its framebuffer has.
/// </summary>
internal static class SoftwareRenderer
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlSamples = 0x80A9;

    /// <summary>The renderer's name as the driver gives it, or null where it cannot be asked.</summary>
    public static string? Name()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var text = Gl.GetString(GlRenderer);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringAnsi(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// Samples per pixel of the window's framebuffer as the driver reports it (GL_SAMPLES: 0 or 1
    /// means no multisampling), or null where it cannot be asked.
    /// </summary>
    public static unsafe int? Samples()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var samples = -1;
            Gl.GetIntegerv(GlSamples, &samples);
            return samples < 0 ? null : samples;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static bool IsActive() => IsSoftware(Name());

    /// <summary>Whether a renderer of this name draws on the CPU.</summary>
    public static bool IsSoftware(string? name) =>
        name is not null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                             || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                             || name.Contains("software", StringComparison.OrdinalIgnoreCase));
}
