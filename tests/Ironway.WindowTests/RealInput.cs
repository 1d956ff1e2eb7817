using System.Runtime.InteropServices;

namespace Ironway.WindowTests;

/// <summary>
/// Real mouse and keyboard input sent to the X server (the XTEST extension), as a player's
/// devices would send it: the game reads it like any other input.
/// </summary>
public static class RealInput
{
    /// <summary>True when the display takes sent input (an X server with XTEST).</summary>
    public static bool Available
    {
        get
        {
            try
            {
                nint d = XOpenDisplay(null);
                if (d == 0) return false;
                bool ok = XTestQueryExtension(d, out _, out _, out _, out _) != 0;
                XCloseDisplay(d);
                return ok;
            }
            catch (DllNotFoundException) { return false; }
        }
    }

    /// <summary>The screen's size in pixels.</summary>
    public static (int w, int h) ScreenSize()
    {
        nint d = XOpenDisplay(null);
        try { return (XDisplayWidth(d, 0), XDisplayHeight(d, 0)); }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Moves the pointer (no button): the window under it takes the keys.</summary>
    public static void Move(int x, int y)
    {
        nint d = XOpenDisplay(null);
        try { XTestFakeMotionEvent(d, 0, x, y, 0); XSync(d, 0); }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Presses and releases the left button at once where the pointer is: both reach the game between two of its frames.</summary>
    public static void PressAndRelease()
    {
        nint d = XOpenDisplay(null);
        try
        {
            XTestFakeButtonEvent(d, 1, 1, 0);
            XTestFakeButtonEvent(d, 1, 0, 0);
            XSync(d, 0);
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Moves the pointer, then presses and releases the left button at once: both reach the game between two of its frames.</summary>
    public static void ShortClick(int x, int y)
    {
        nint d = XOpenDisplay(null);
        try
        {
            XTestFakeMotionEvent(d, 0, x, y, 0);
            XSync(d, 0);
            Thread.Sleep(150); // let the game see the pointer over its window first
            XTestFakeButtonEvent(d, 1, 1, 0);
            XTestFakeButtonEvent(d, 1, 0, 0);
            XSync(d, 0);
        }
        finally { XCloseDisplay(d); }
    }

    /// <summary>Presses and releases a key (an X keysym name such as "Escape" or "Return") at once.</summary>
    public static void TapKey(string keysym, int holdMs = 0)
    {
        nint d = XOpenDisplay(null);
        try
        {
            uint code = XKeysymToKeycode(d, XStringToKeysym(keysym));
            XTestFakeKeyEvent(d, code, 1, 0);
            if (holdMs > 0) { XSync(d, 0); Thread.Sleep(holdMs); }
            XTestFakeKeyEvent(d, code, 0, 0);
            XSync(d, 0);
        }
        finally { XCloseDisplay(d); }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint d);
    [DllImport("libX11.so.6")] private static extern int XSync(nint d, int discard);
    [DllImport("libX11.so.6")] private static extern int XDisplayWidth(nint d, int screen);
    [DllImport("libX11.so.6")] private static extern int XDisplayHeight(nint d, int screen);
    [DllImport("libX11.so.6")] private static extern nuint XStringToKeysym(string s);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(nint d, nuint keysym);
    [DllImport("libXtst.so.6")] private static extern int XTestQueryExtension(nint d, out int ev, out int err, out int major, out int minor);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint d, int screen, int x, int y, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint d, uint button, int press, nuint delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(nint d, uint keycode, int press, nuint delay);
}
