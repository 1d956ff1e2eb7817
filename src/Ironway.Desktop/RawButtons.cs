using System.Runtime.InteropServices;

namespace Ironway.Desktop;

/// <summary>
/// Every press and release of the mouse's left button, in order, as the X server saw them.
/// The window library reads the buttons' state once a frame, so a press and a release that both
/// arrive between two frames (a touch-pad tap, a click sent by a tool) leave it unchanged and the
/// click would be lost. This reads the buttons' raw events (XInput 2) on its own display connection
/// instead. Where that cannot open (no X server, Wayland, another system) <see cref="Open"/> gives
/// null and the window library's state is used alone.
/// </summary>
internal sealed unsafe class RawButtons : IDisposable
{
    private const int GenericEvent = 35, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    private nint _display;
    private readonly int _opcode;

    private RawButtons(nint display, int opcode) { _display = display; _opcode = opcode; }

    /// <summary>The watcher, or null when the raw events cannot be had here.</summary>
    public static RawButtons Open()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out _) || !NativeLibrary.TryLoad("libXi.so.6", out _)) return null;
            nint dpy = X.XOpenDisplay(null);
            if (dpy == 0) return null;
            if (X.XQueryExtension(dpy, "XInputExtension", out int opcode, out _, out _) == 0) { X.XCloseDisplay(dpy); return null; }
            int major = 2, minor = 2;
            if (X.XIQueryVersion(dpy, ref major, ref minor) != 0) { X.XCloseDisplay(dpy); return null; }
            byte* mask = stackalloc byte[3];
            mask[0] = mask[1] = mask[2] = 0;
            mask[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
            mask[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
            var em = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 3, mask = mask };
            X.XISelectEvents(dpy, X.XDefaultRootWindow(dpy), &em, 1);
            X.XFlush(dpy);
            return new RawButtons(dpy, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Adds the left button's presses (true) and releases (false) since the last call, in order.</summary>
    public void Drain(List<bool> into)
    {
        if (_display == 0) return;
        byte* ev = stackalloc byte[192];
        while (X.XPending(_display) > 0)
        {
            X.XNextEvent(_display, ev);
            if (*(int*)ev != GenericEvent) continue;
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->extension != _opcode || (cookie->evtype != XI_RawButtonPress && cookie->evtype != XI_RawButtonRelease)) continue;
            if (X.XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->data;
                if (raw != null && raw->detail == LeftButton) into.Add(cookie->evtype == XI_RawButtonPress);
            }
            finally { X.XFreeEventData(_display, cookie); }
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        X.XCloseDisplay(_display);
        _display = 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int deviceid; public int mask_len; public byte* mask; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type; public nuint serial; public int send_event; public nint display;
        public int extension; public int evtype; public uint cookie; public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type; public nuint serial; public int send_event; public nint display;
        public int extension; public int evtype; public nuint time; public int deviceid; public int sourceid; public int detail;
    }

    private static class X
    {
        [DllImport("libX11.so.6")] public static extern nint XOpenDisplay(string name);
        [DllImport("libX11.so.6")] public static extern int XCloseDisplay(nint dpy);
        [DllImport("libX11.so.6")] public static extern nint XDefaultRootWindow(nint dpy);
        [DllImport("libX11.so.6")] public static extern int XQueryExtension(nint dpy, string name, out int opcode, out int ev, out int err);
        [DllImport("libX11.so.6")] public static extern int XFlush(nint dpy);
        [DllImport("libX11.so.6")] public static extern int XPending(nint dpy);
        [DllImport("libX11.so.6")] public static extern int XNextEvent(nint dpy, byte* ev);
        [DllImport("libX11.so.6")] public static extern int XGetEventData(nint dpy, XGenericEventCookie* cookie);
        [DllImport("libX11.so.6")] public static extern void XFreeEventData(nint dpy, XGenericEventCookie* cookie);
        [DllImport("libXi.so.6")] public static extern int XIQueryVersion(nint dpy, ref int major, ref int minor);
        [DllImport("libXi.so.6")] public static extern int XISelectEvents(nint dpy, nint win, XIEventMask* masks, int count);
    }
}
