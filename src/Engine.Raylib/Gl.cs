using System.Runtime.InteropServices;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// The few OpenGL calls we make past rlgl, all in one place: drawing our own buffers (particles),
/// reading the driver's name and sample count, flushing and finishing for the frame's timeline and
/// stage timing, reading a painted picture back, and looking up entry points rlgl does not export.
/// </summary>
internal static unsafe partial class Gl
{
    private const string Library = "libGL.so.1";

    [LibraryImport(Library, EntryPoint = "glDrawArrays")]
    public static partial void DrawArrays(int mode, int first, int count);

    [LibraryImport(Library, EntryPoint = "glDrawElements")]
    public static partial void DrawElements(int mode, int count, int type, void* indices);

    [LibraryImport(Library, EntryPoint = "glEnable")]
    public static partial void Enable(int cap);

    [LibraryImport(Library, EntryPoint = "glGetFloatv")]
    public static partial void GetFloatv(int name, float* values);

    [LibraryImport(Library, EntryPoint = "glGetError")]
    public static partial int GetError();

    [LibraryImport(Library, EntryPoint = "glGetString")]
    public static partial IntPtr GetString(uint name);

    [LibraryImport(Library, EntryPoint = "glGetIntegerv")]
    public static partial void GetIntegerv(uint name, int* value);

    [LibraryImport(Library, EntryPoint = "glFlush")]
    public static partial void Flush();

    [LibraryImport(Library, EntryPoint = "glFinish")]
    public static partial void Finish();

    [LibraryImport(Library, EntryPoint = "glReadPixels")]
    public static partial void ReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport(Library, EntryPoint = "glXGetProcAddressARB")]
    public static partial nint GetProcAddress(byte* name);
}
