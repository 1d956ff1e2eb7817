using Ironway.Engine;
using Raylib_cs;

namespace Ironway.Desktop;

/// <summary>
/// The game's native window (one per process: Raylib keeps it in global state).
/// Resizable, vsync, 4x multisampling where the GL driver offers it, except on a software
/// rasteriser (llvmpipe, softpipe, …), where multisampling costs more than half the frame rate:
/// there the window reopens without it and says so once on stderr. <see cref="MsaaVariable"/>
/// set to 1 keeps multisampling on a software renderer, 0 turns it off everywhere.
/// </summary>
public sealed unsafe class DesktopWindow : IDisposable
{
    /// <summary>Environment variable that overrides the multisampling choice: 1 on, 0 off.</summary>
    public const string MsaaVariable = "IRONWAY_MSAA";

    private static bool s_open;
    /// <summary>Grows each time a window (and so a GL context) opens; GPU caches compare against it.</summary>
    internal static int ContextGeneration { get; private set; }

    private bool _closed;
    private bool _lastFullScreen;
    /// <summary>Frames between two looks at the window's position.</summary>
    private const int PositionEveryFrames = 15;
    private int _positionFrames;

    /// <summary>
    /// The size the game draws at: the window's, and in full screen the framebuffer's, which is the
    /// screen's (the window library keeps its "screen" size at the windowed one there).
    /// </summary>
    public static int RenderWidth => Math.Max(1, Raylib.IsWindowFullscreen() ? Raylib.GetRenderWidth() : Raylib.GetScreenWidth());
    public static int RenderHeight => Math.Max(1, Raylib.IsWindowFullscreen() ? Raylib.GetRenderHeight() : Raylib.GetScreenHeight());
    public int Width => RenderWidth;
    public int Height => RenderHeight;
    /// <summary>True when the window was created with multisampling.</summary>
    public bool Multisampled { get; }

    /// <summary>Why no window can open here, or null when a display is reachable.</summary>
    public static string DisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no X display: the DISPLAY environment variable is not set (run inside a desktop session, "
                 + "under xvfb-run, or use --headless)";
        return null;
    }

    public static bool DisplayAvailable => DisplayProblem() == null;

    /// <summary>The GL driver's renderer string of the open window (GL_RENDERER), or "" when unknown.</summary>
    public static string GlRendererName { get; private set; } = "";

    /// <summary>True for renderer strings of a rasteriser that runs on the CPU.</summary>
    public static bool IsSoftwareRenderer(string renderer)
        => !string.IsNullOrEmpty(renderer)
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether to multisample: <paramref name="wanted"/> unless the environment variable says otherwise.</summary>
    internal static bool? MsaaOverride()
        => Environment.GetEnvironmentVariable(MsaaVariable) switch { "1" or "on" or "true" => true, "0" or "off" or "false" => false, _ => null };

    public DesktopWindow(int width = 1280, int height = 720, string title = "Ironway", bool vsync = true, bool msaa = true)
    {
        var problem = DisplayProblem();
        if (problem != null) throw new InvalidOperationException(problem);
        if (s_open) throw new InvalidOperationException("a window is already open in this process");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"window size {width}x{height}");

        var forced = MsaaOverride();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (vsync) flags |= ConfigFlags.VSyncHint;
        if (forced == null && msaa)
        {
            // multisampling is chosen when the window is made, the renderer is known only after:
            // look at it through a hidden window first, and reopen with multisampling on real hardware
            Open(width, height, title, flags | ConfigFlags.HiddenWindow);
            GlRendererName = GlInfo.Renderer();
            if (IsSoftwareRenderer(GlRendererName))
            {
                Console.Error.WriteLine($"ironway: multisampling off on the software renderer {GlRendererName} (set {MsaaVariable}=1 to turn it on)");
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                msaa = false;
            }
            else
            {
                Raylib.CloseWindow();
                msaa = OpenMultisampled(width, height, title, flags);
            }
        }
        else
        {
            msaa = forced ?? msaa;
            if (msaa) msaa = OpenMultisampled(width, height, title, flags);
            else Open(width, height, title, flags);
        }
        GlRendererName = GlInfo.Renderer();
        Multisampled = msaa;
        // Escape is the game's back key, not a quit key
        Raylib.SetExitKey(KeyboardKey.Null);
        s_open = true;
        ContextGeneration++;
    }

    private static void Open(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be created (no usable OpenGL 3.3 context)");
    }

    /// <summary>Opens the window with 4x multisampling, or without when the driver offers no such visual; true when multisampled.</summary>
    private static bool OpenMultisampled(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        if (Raylib.IsWindowReady()) return true;
        // some GL setups offer no multisampled visual: try once without
        Raylib.CloseWindow();
        Open(width, height, title, flags);
        return false;
    }

    /// <summary>The user asked to close the window (close button).</summary>
    public bool ShouldClose => !_closed && Raylib.WindowShouldClose();

    /// <summary>Keep the runtime's idea of the screen equal to the window, and follow its full-screen wish.</summary>
    public void Sync(Runtime rt)
    {
        if (_closed) return;
        var app = rt.App;
        if (app.fullScreen != _lastFullScreen)
        {
            _lastFullScreen = app.fullScreen;
            if (app.fullScreen != Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        }
        if (app.windowRequest is Engine.WindowPlacement w)
        {
            app.windowRequest = null;
            if (!app.fullScreen) PlaceWindow(w);
        }
        app.hasWindow = true;
        // asking where the window is waits for the display server: a few times a second is enough to remember it
        if (_positionFrames-- <= 0 && !Raylib.IsWindowFullscreen())
        {
            _positionFrames = PositionEveryFrames;
            var at = Raylib.GetWindowPosition();
            app.windowX = (int)at.X;
            app.windowY = (int)at.Y;
        }
        app.screenWidth = Width;
        app.screenHeight = Height;
    }

    /// <summary>Moves and sizes the window as asked, kept on the monitor it opens on.</summary>
    private static void PlaceWindow(Engine.WindowPlacement w)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int width = w.width, height = w.height, x = w.x, y = w.y;
        if (mw > 0 && mh > 0)
        {
            width = Math.Min(width, mw);
            height = Math.Min(height, mh);
            // a window remembered on a monitor that is gone comes back where it can be seen
            x = Math.Clamp(x, 0, Math.Max(0, mw - width));
            y = Math.Clamp(y, 0, Math.Max(0, mh - height));
        }
        Raylib.SetWindowSize(width, height);
        Raylib.SetWindowPosition(x, y);
    }

    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Raylib.CloseWindow();
        GpuResources.Forget();
        s_open = false;
    }

    public void Dispose() => Close();

    /// <summary>Puts text on the desktop's clipboard (main thread, window open).</summary>
    public void SetClipboardText(string text) => Raylib.SetClipboardText(text ?? "");
}

/// <summary>Reads strings of the current GL context straight from the system's GL library.</summary>
internal static unsafe class GlInfo
{
    private const int GL_RENDERER = 0x1F01;

    public static string Renderer()
    {
        try
        {
            var fn = GetString();
            if (fn == null) return "";
            byte* s = fn(GL_RENDERER);
            return s == null ? "" : new string((sbyte*)s);
        }
        catch (Exception) { return ""; }
    }

    private static delegate* unmanaged<int, byte*> GetString()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var name in names)
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib)) continue;
            if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glGetString", out var p)) return (delegate* unmanaged<int, byte*>)p;
        }
        return null;
    }
}
