namespace Ironway.Engine;

/// <summary>Developer log lines. Off by default except warnings and errors.</summary>
public sealed class DebugLog
{
    public bool Enabled { get; set; }
    /// <summary>Where lines go; the desktop program points it at stderr.</summary>
    public Action<string> Sink { get; set; }
    public readonly List<string> Recent = new();

    public void Debug(string line) { if (Enabled) Write(line); }
    /// <summary>A line that always goes out: something a developer or a script waits for (a credit saved).</summary>
    public void Info(string line) => Write(line);
    public void Warn(string line) => Write("warning: " + line);
    public void Error(string line) => Write("error: " + line);

    private void Write(string line)
    {
        if (Recent.Count > 200) Recent.RemoveAt(0);
        Recent.Add(line);
        Sink?.Invoke(line);
    }
}

/// <summary>The game's one seeded random source (xorshift; the same seed gives the same run).</summary>
public sealed class GameRandom
{
    private ulong _s;
    public GameRandom(int seed) { Reseed(seed); }
    /// <summary>The seed it was last seeded with (another stream of its own can be derived from it).</summary>
    public int Seed { get; private set; }
    public void Reseed(int seed) { Seed = seed; _s = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL; if (_s == 0) _s = 1; }

    public ulong NextULong() { _s ^= _s << 13; _s ^= _s >> 7; _s ^= _s << 17; return _s; }
    /// <summary>Uniform in [0, 1).</summary>
    public float value => (NextULong() >> 40) / (float)(1UL << 24);
    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * value;
    /// <summary>Uniform integer in [min, max), like the engine's integer range.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));
}

/// <summary>A window's place on the desktop and its size, in pixels.</summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height);

/// <summary>What the application knows of itself and its screen.</summary>
public sealed class AppInfo
{
    public string identifier { get; set; } = "com.ironway.traindriver";
    public string productName { get; set; } = "Ironway";
    public string version { get; set; } = "1.0";
    public int screenWidth { get; set; } = 1280;
    public int screenHeight { get; set; } = 720;
    public bool fullScreen { get; set; }
    /// <summary>True when the game runs in a window on a desktop (not headless): window settings mean something.</summary>
    public bool hasWindow { get; set; }
    /// <summary>The window's top-left corner on the desktop, as the platform last reported it (pixels).</summary>
    public int windowX { get; set; }
    public int windowY { get; set; }
    /// <summary>A place and size the game asks the window to take (the platform applies it once and clears it).</summary>
    public WindowPlacement? windowRequest { get; set; }
    /// <summary>-1 never sleeps.</summary>
    public int sleepTimeout { get; set; } = -2;
    public bool internetReachable { get; set; }
    /// <summary>Links the game asked to open (the desktop opens them in the browser).</summary>
    public readonly List<string> OpenedLinks = new();
    public Action<string> LinkOpener { get; set; }
    public bool QuitRequested { get; set; }
    public void OpenURL(string url) { OpenedLinks.Add(url); LinkOpener?.Invoke(url); }
    public void Quit() => QuitRequested = true;
}
