using Ironway.Engine;
using Raylib_cs;

namespace Ironway.Desktop;

/// <summary>
/// The desktop in one object: window, input, renderer and screenshots. A main loop:
/// <code>
/// using var platform = new DesktopPlatform(1280, 720);
/// while (!platform.ShouldClose &amp;&amp; !rt.App.QuitRequested)
/// {
///     platform.PollInput(rt);
///     rt.Step(platform.FrameSeconds);
///     platform.Draw(rt);
/// }
/// platform.SaveScreenshot("last.png");   // or Draw(rt, "frame.png") on the frame to keep
/// </code>
/// </summary>
public sealed class DesktopPlatform : IDisposable
{
    public DesktopWindow Window { get; }
    public RaylibRenderer Renderer { get; }
    private Runtime _last;
    private bool _disposed;
    private RawButtonState _buttons;
    private bool _buttonsTried;

    /// <exception cref="InvalidOperationException">no display is reachable, or no GL context could be made</exception>
    public DesktopPlatform(int width = 1280, int height = 720, bool vsync = true, bool msaa = true, string title = "Ironway")
    {
        Window = new DesktopWindow(width, height, title, vsync, msaa);
        try { Renderer = new RaylibRenderer(); }
        catch { Window.Close(); throw; }
    }

    /// <summary>The user closed the window.</summary>
    public bool ShouldClose => Window.ShouldClose;

    /// <summary>Seconds the last presented frame took (for a real-time step).</summary>
    public float FrameSeconds => Raylib.GetFrameTime();

    /// <summary>Copy the window size, mouse and keys into the runtime; call before <c>rt.Step</c>.</summary>
    public void PollInput(Runtime rt)
    {
        Window.Sync(rt);
        if (!_buttonsTried) { _buttonsTried = true; _buttons = RawButtonState.Open(); }
        DesktopInput.Poll(rt, _buttons);
    }

    /// <summary>Draw and present one frame; with a path, also save it as a PNG (the complete frame, UI included).</summary>
    public void Draw(Runtime rt, string screenshotPath = null)
    {
        Window.Sync(rt);
        Raylib.BeginDrawing();
        try
        {
            Renderer.DrawFrame(rt);
            if (screenshotPath != null) Screenshot.Save(screenshotPath);
        }
        finally { Raylib.EndDrawing(); }
        _last = rt;
    }

    /// <summary>
    /// Save the last drawn frame as a PNG. A presented frame cannot be read back, so the runtime's
    /// current state is drawn once more (nothing is stepped: the picture is that frame's).
    /// </summary>
    public void SaveScreenshot(string path)
    {
        if (_last == null) throw new InvalidOperationException("nothing has been drawn yet");
        Draw(_last, path);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _buttons?.Dispose();
        Renderer.Dispose();
        Window.Close();
    }
}
