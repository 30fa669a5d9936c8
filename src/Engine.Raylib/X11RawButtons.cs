using System.Runtime.InteropServices;
using Convoy.Engine.Input;

namespace Convoy.Engine.Backends.Raylib;

/// <summary>
/// Every pointer button press and release as the X server sees it, so that a click whose press
/// and release both fall between two frames is not lost (raylib only keeps the button's state,
/// and its GLFW callbacks cannot be reached from here). It opens a connection of its own and
/// selects XInput 2 raw button events on the root window; any number of clients may do that, and
/// it touches neither the game's window nor raylib's connection. Nothing runs in the background:
/// the events wait in this connection's queue and are read on the main thread at each poll.
/// Where there is no X display, no libX11 or libXi, or no XInput 2.1 (Windows, a Wayland session
/// without XWayland, a bare server) it does not open, and the pointer is polled as before.
/// </summary>
internal sealed unsafe partial class X11RawButtons : IDisposable
{
    private const string LibX11 = "libX11.so.6", LibXi = "libXi.so.6";
    private const int GenericEvent = 35, MappingNotify = 34, MappingPointer = 2;
    private const int XIAllMasterDevices = 1, XIRawButtonPress = 15, XIRawButtonRelease = 16;

    private IntPtr _display;
    private readonly int _opcode;
    // XEvent is a union of 24 longs.
    private readonly IntPtr _event = Marshal.AllocHGlobal(24 * sizeof(long));
    // Physical button number (1-based) to our index: 0 primary, 1 secondary, 2 middle, -1 other.
    private readonly int[] _buttonOf = new int[256];

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        ReadButtonMapping();
    }

    /// <summary>Opens the raw button stream, or null where it cannot be had (the reason goes to <paramref name="why"/>).</summary>
    public static X11RawButtons? TryOpen(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not an X11 desktop"; return null; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { why = "no X display"; return null; }
        // Loaded by hand first, so a machine without them never meets a missing-library exception.
        if (!NativeLibrary.TryLoad(LibX11, out _) || !NativeLibrary.TryLoad(LibXi, out _)) { why = "no libX11 or libXi"; return null; }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) { why = "the X display did not open"; return null; }
            int major = 2, minor = 1;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || major == 2 && minor < 1)
            {
                XCloseDisplay(display);
                why = "the X server has no XInput 2.1";
                return null;
            }
            var bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0)
            {
                XCloseDisplay(display);
                why = "raw button events could not be selected";
                return null;
            }
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Hands every raw press and release queued since the last call to <paramref name="clicks"/>, in order.</summary>
    public void Drain(MissedClicks clicks)
    {
        if (_display == IntPtr.Zero) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            var type = Marshal.ReadInt32(_event, 0);
            if (type == MappingNotify)
            {
                // XMappingEvent: request at 40 (after type, serial, send_event, display, window).
                if (Marshal.ReadInt32(_event, 40) == MappingPointer) ReadButtonMapping();
                continue;
            }
            // XGenericEventCookie: extension at 32, evtype at 36, data at 48.
            if (type != GenericEvent || Marshal.ReadInt32(_event, 32) != _opcode || XGetEventData(_display, _event) == 0) continue;
            try
            {
                var evtype = Marshal.ReadInt32(_event, 36);
                var raw = Marshal.ReadIntPtr(_event, 48);
                // XIRawEvent: detail (the physical button) at 56.
                var physical = Marshal.ReadInt32(raw, 56);
                var button = physical is > 0 and < 256 ? _buttonOf[physical] : -1;
                if (button < 0) continue;
                if (evtype == XIRawButtonPress) clicks.RawPress(button);
                else if (evtype == XIRawButtonRelease) clicks.RawRelease(button);
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
        Marshal.FreeHGlobal(_event);
    }

    // Raw events carry the device's own button numbers; the pointer mapping (a left-handed mouse)
    // says which logical button each one is. X's logical 1, 2, 3 are left, middle, right.
    private void ReadButtonMapping()
    {
        Array.Fill(_buttonOf, -1);
        var map = stackalloc byte[256];
        var n = XGetPointerMapping(_display, map, 256);
        for (var physical = 1; physical <= Math.Min(n, 255); physical++)
            _buttonOf[physical] = map[physical - 1] switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [LibraryImport(LibX11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(LibX11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(LibX11)] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [LibraryImport(LibX11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(LibX11)] private static partial int XPending(IntPtr display);
    [LibraryImport(LibX11)] private static partial int XNextEvent(IntPtr display, IntPtr ev);
    [LibraryImport(LibX11)] private static partial int XGetEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(LibX11)] private static partial void XFreeEventData(IntPtr display, IntPtr cookie);
    [LibraryImport(LibX11)] private static partial int XGetPointerMapping(IntPtr display, byte* map, int count);
    [LibraryImport(LibXi)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(LibXi)] private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
