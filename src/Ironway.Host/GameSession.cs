using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Ironway.Cli;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Platform;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Gameplay;

namespace Ironway;

/// <summary>What the session draws into: a real window, or nothing.</summary>
public interface IFrontEnd : IDisposable
{
    bool ShouldClose { get; }
    /// <summary>Copy the player's mouse and keys into the runtime (nothing headless).</summary>
    void PollInput(Runtime rt);
    void Draw(Runtime rt);
    void SaveScreenshot(string path);
    /// <summary>Seconds since the last call (real time); the loop's frame time when not fixed.</summary>
    float FrameSeconds();
}

public sealed class HeadlessFrontEnd : IFrontEnd
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    public bool ShouldClose => false;
    public void PollInput(Runtime rt) { }
    public void Draw(Runtime rt) { }
    public void SaveScreenshot(string path) => throw new UsageException("--screenshot needs a window (leave out --headless)");
    public float FrameSeconds() { double now = _clock.Elapsed.TotalSeconds; float d = (float)(now - _last); _last = now; return d <= 0 ? 1f / 60 : d; }
    public void Dispose() { }
}

/// <summary>One run of the game: the runtime, its scenes, the loop, scripted input and the report.</summary>
public sealed class GameSession : IDisposable
{
    public Runtime Runtime { get; }
    public Options Options { get; }
    private readonly IFrontEnd _front;
    private readonly List<ScriptStep> _script;
    private int _scriptIndex;
    // room for a long run's events made up front: an event in play grows no list
    private readonly List<(double t, string kind, string value)> _events = new(1024);
    private readonly List<(ScriptStep step, double start)> _drags = new();

    private readonly FrameTimeStats _updateMs = new(), _drawMs = new();
    private long _allocStart = -1;
    private int _allocFrames, _sceneFrames;
    private long _allocTotal;

    /// <summary>
    /// A run that is not yet current anywhere: <see cref="Start"/> (or stepping it) makes it the run
    /// of the calling thread. <paramref name="platform"/> is what it uses outside the game (the
    /// stand-ins, with the game's data folder readable, when none is given).
    /// </summary>
    public GameSession(Options options, IFrontEnd front, List<ScriptStep> script = null, GamePlatform platform = null)
    {
        Options = options;
        _front = front;
        _script = script ?? new List<ScriptStep>();
        // a new runtime brings a fresh game context: every shared value starts at its default
        Runtime = new Runtime();
        Runtime.Random.Reseed(options.Seed);
        Runtime.App.screenWidth = options.Width;
        Runtime.App.screenHeight = options.Height;
        if (options.FixedDt is float fdt) Runtime.Time.fixedDeltaTime = MathF.Min(1f / 60f, fdt);
        // a real-time window moves the trains every drawn frame; scripted and headless runs keep fixed steps
        else if (!options.Headless) Runtime.Time.physicsStepPerFrame = true;
        // a log line may carry outside text (a document, a server's answer): it stays one line, its control characters escaped
        Runtime.Log.Sink = line => Console.Error.WriteLine(Quote.Line(line));
        var game = GameContext.Of(Runtime);
        game.Sound.ForceMute = options.Mute;
        game.Platform = platform ?? GameHost.HeadlessPlatform(Runtime);
        game.Platform.KeepWindow = options.Headless || options.SizeGiven;
        game.Globals.GameStateChanged += OnState;
        game.Run.BannerShown += OnBanner;
        game.Run.PopupShown += OnPopup;
        game.Run.InstructionShown += OnInstruction;
        game.Run.Reported += OnReported;
        game.Run.AdHappened += OnAd;
        Runtime.SceneLoaded += OnScene;
    }

    private void OnState(eGAME_STATE s) => _events.Add((Runtime.Time.timeAsDouble, "state", StateName(s)));

    // each state's name made with the session, so that a state change in play allocates nothing (the first one included:
    // a race's first state change in play comes after its search)
    private readonly Dictionary<eGAME_STATE, string> _stateNames = Enum.GetValues<eGAME_STATE>().Distinct().ToDictionary(v => v, v => v.ToString());
    private string StateName(eGAME_STATE s) => _stateNames.TryGetValue(s, out var n) ? n : s.ToString();
    private void OnBanner(string text) => _events.Add((Runtime.Time.timeAsDouble, "banner", text));
    private void OnPopup(string name) => _events.Add((Runtime.Time.timeAsDouble, "popup", name));
    private void OnAd(string what) => _events.Add((Runtime.Time.timeAsDouble, "ad", what));
    private void OnInstruction(string text) => _events.Add((Runtime.Time.timeAsDouble, "instruction", text));
    private void OnReported(string kind, string value) => _events.Add((Runtime.Time.timeAsDouble, kind, value));
    private void OnScene(Scene s)
    {
        _events.Add((Runtime.Time.timeAsDouble, "scene", s.name));
        _sceneFrames = 0; _allocStart = -1; _allocTotal = 0; _allocFrames = 0;
        if (Options.Autopilot)
        {
            var pilot = Runtime.FindIncludingInactive(RunNames.Autopilot)?.GetComponent<Autopilot>();
            if (pilot != null) pilot.Driving = true;
        }
    }

    /// <summary>Registers the scenes, makes the objects that live across loads, opens the first scene.</summary>
    public void Start()
    {
        Runtime.MakeCurrent();
        // the simulated ad networks draw from streams of their own, derived from the run's seed
        GameContext.Of(Runtime).Platform.Ads.Seed = Options.Seed;
        string first = Options.Scene ?? GameScenes.FirstScene;
        GameScenes.Register(Runtime);
        GameScenes.CreatePersistent(Runtime);
        CreateAds(first);
        // a size on the command line wins over the remembered window
        if (Options.SizeGiven) Runtime.App.windowRequest = null;
        if (Options.Scene != null && !Runtime.HasScene(Options.Scene))
            throw new UsageException($"unknown scene '{Quote.Name(Options.Scene)}' (scenes: {string.Join(", ", GameScenes.Names)})");
        if (Options.Level is int level) GameContext.Of(Runtime).LevelSelection.OpenLevelNUm = level - 1;
        Runtime.LoadScene(first);
        ValidateScript();
    }

    private XMLReader _config;

    /// <summary>
    /// The ad objects of the whole run (scheduler, mediation, configuration reader), whichever scene it
    /// starts in; only a run that starts in the start scene opens the menu from there.
    /// </summary>
    private void CreateAds(string first)
    {
        var settings = PublisherSettings.Shipped();
        Runtime.App.identifier = settings.PackageIdentifier;
        Runtime.App.productName = settings.ProductName;
        string data = ConfigLocations.DataFolder;
        string folder = ConfigLocations.DocumentFolder(Options.ConfigUrl ?? settings.DocumentBase, data, out var why);
        if (folder == null)
        {
            if (Options.ConfigUrl != null) throw new UsageException($"--config-url '{Quote.Name(Options.ConfigUrl)}' refused: {why}");
            Runtime.Log.Warn($"config: the publisher settings' document location is refused ({why}); the game's own data folder is read");
            folder = ConfigLocations.DocumentFolder(ConfigLocations.ShippedFolder, data, out _);
        }
        string geo = ConfigLocations.GeoService(Options.GeoUrl ?? settings.GeoLocationService, out why);
        if (geo == null)
        {
            if (Options.GeoUrl != null) throw new UsageException($"--geo-url '{Quote.Name(Options.GeoUrl)}' refused: {why}");
            Runtime.Log.Warn($"config: the publisher settings' location lookup is refused ({why}); no lookup is made");
            geo = "";
        }
        AdManager.CreatePersistent(Runtime, new AdStartup(settings, folder, geo, Options.Seed, OpensMenu: first == GameScenes.FirstScene));
        _config = GameContext.Of(Runtime).Services.Get<XMLReader>();
        if (_config != null) _config.Reported += OnConfig;
    }

    private void OnConfig(string line) => _events.Add((Runtime.Time.timeAsDouble, "config", line));

    /// <summary>
    /// With fixed frame times, the start-up's outside requests answer in the frame after they were
    /// made, however long the network takes (each has its own time limit), so equal runs give equal
    /// reports. The wait ends as soon as one of them has answered. Other work posted meanwhile (a
    /// desktop service's note, say) runs as it comes instead of ending the wait, or the answer would
    /// land a frame earlier or later by how the threads happened to run.
    /// </summary>
    private void WaitForOutside()
    {
        if (_config == null || _config.Waiting == 0) return;
        var since = Stopwatch.StartNew();
        long answered = _config.Answered;
        while (_config.Waiting > 0 && _config.Answered == answered && since.Elapsed < MaxOutsideWait)
        {
            if (Runtime.PostedCount > 0) Runtime.RunPostedNow();
            else Thread.Sleep(1);
        }
    }

    /// <summary>A guard far past every request's own time limit.</summary>
    private static readonly TimeSpan MaxOutsideWait = TimeSpan.FromSeconds(30);

    private void ValidateScript()
    {
        string file = Quote.Name(Options.InputFile ?? "input");
        SceneCatalog catalog = null;
        foreach (var s in _script)
        {
            if (s.Name == null || s.Action == ScriptAction.Key) continue;
            // made at run time: checked when the script reaches it (a press that finds nothing is an event)
            if (s.Action != ScriptAction.Slider && AdNames.MadeAtRunTime.Contains(s.Name) && Runtime.FindIncludingInactive(s.Name) == null) continue;
            bool isSlider; float lo, hi;
            var go = ScriptTargets.Find(Runtime, s.Name);
            if (go != null)
            {
                var slider = go.GetComponent<Slider>();
                isSlider = slider != null;
                lo = isSlider ? MathF.Min(slider.minValue, slider.maxValue) : 0;
                hi = isSlider ? MathF.Max(slider.minValue, slider.maxValue) : 0;
            }
            else
            {
                // a script may click through to other scenes: look there too
                catalog ??= SceneCatalog.Of(GameScenes.Names.Where(n => n != Runtime.ActiveScene?.name));
                if (!catalog.TryGet(s.Name, out var e))
                    throw new UsageException($"{file}:{s.Line}: no UI element named '{Quote.Name(s.Name)}' in scene '{Runtime.ActiveScene?.name}' nor in any scene it leads to");
                (isSlider, lo, hi) = (e.IsSlider, e.Min, e.Max);
            }
            if (s.Action != ScriptAction.Slider) continue;
            if (!isSlider) throw new UsageException($"{file}:{s.Line}: '{Quote.Name(s.Name)}' is not a slider");
            if (s.Value < lo || s.Value > hi)
                throw new UsageException($"{file}:{s.Line}: slider '{Quote.Name(s.Name)}' takes a value from {Num(lo)} to {Num(hi)}, not {Num(s.Value)}");
        }
    }

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The frame time when it is known in advance (fixed steps, or a headless 60 Hz frame); null in real time.</summary>
    private float? KnownFrameSeconds => Options.FixedDt ?? (Options.Headless ? 1f / 60f : null);

    private volatile bool _endAsked;

    /// <summary>
    /// Asks the loop to end after the frame under way, as a closed window does; safe from any thread
    /// (a signal handler's). True the first time, false once it was asked already.
    /// </summary>
    public bool AskToEnd()
    {
        bool first = !_endAsked;
        _endAsked = true;
        return first;
    }

    /// <summary>
    /// Runs until the frame or time limit, the window closes, the game quits or an end is asked for;
    /// then tells the game it is closing, so that it saves what it keeps.
    /// </summary>
    public void Run()
    {
        var sw = new Stopwatch();
        int frame = 0;
        // with a known frame time, stop at the frame whose clock is nearest the limit
        // (40 s at 1/60 s is 2,400 frames, however the steps round)
        double stopEarly = (KnownFrameSeconds ?? 0) / 2;
        while (true)
        {
            if (Options.Frames is int maxFrames && frame >= maxFrames) break;
            if (Options.Seconds is double maxSec && Runtime.Time.unscaledTimeAsDouble >= maxSec - stopEarly) break;
            if (_front.ShouldClose || Runtime.App.QuitRequested || _endAsked) break;
            // without a display to pace it, a headless run steps a 60 Hz frame at a time
            float dt = KnownFrameSeconds ?? _front.FrameSeconds();
            if (Options.FixedDt != null) WaitForOutside();
            _front.PollInput(Runtime);
            ApplyScript();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            Runtime.Step(dt);
            double upd = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            _front.Draw(Runtime);
            double drw = sw.Elapsed.TotalMilliseconds;
            if (frame == 0 && Options.FirstFrameStamp) PrintFirstFrameStamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            _sceneFrames++;
            if (_sceneFrames > 300) { _allocTotal += a1 - a0; _allocFrames++; }
            _updateMs.Record(upd);
            _drawMs.Record(drw);
            RecentFrameTimes.Of(Runtime).Record(upd, drw, dt);
            frame++;
        }
        Runtime.MakeCurrent();
        GameContext.Of(Runtime).Events.RaiseClosing();
        if (Options.ScreenshotFile != null) _front.SaveScreenshot(Options.ScreenshotFile);
    }

    /// <summary>The wall clock now, in Unix milliseconds: a launcher compares it with its own clock at launch.</summary>
    private static void PrintFirstFrameStamp()
        => Console.Out.WriteLine(FormattableString.Invariant($"first frame at {(DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds:0.000}"));

    // ------------------------------------------------------------------ scripted input

    private void ApplyScript()
    {
        // the script's clock is the time the coming frame will have reached
        double now = Runtime.Time.unscaledTimeAsDouble + (KnownFrameSeconds ?? 0);
        while (_scriptIndex < _script.Count && _script[_scriptIndex].Time <= now + 1e-5f)
        {
            var s = _script[_scriptIndex++];
            var ui = Runtime.UI;
            GameObject Target() => ScriptTargets.Find(Runtime, s.Name);
            switch (s.Action)
            {
                case ScriptAction.Slider: { var go = Target(); if (go == null || !ui.SetSliderValue(go, s.Value)) Missed(s, "slider"); break; }
                case ScriptAction.Down: { var go = Target(); if (go == null || !ui.PointerDown(go)) Missed(s, "down"); break; }
                case ScriptAction.Up: { var go = Target(); if (go != null) ui.PointerUp(go); break; }
                case ScriptAction.Click: { var go = Target(); if (go == null || !ui.Click(go)) Missed(s, "click"); break; }
                case ScriptAction.Key: Runtime.Input.SetKey(s.Key, s.KeyDown); break;
                case ScriptAction.Drag: _drags.Add((s, s.Time)); break;
                case ScriptAction.Wheel: Runtime.Input.SetScroll(s.Value); break;
            }
        }
        for (int i = _drags.Count - 1; i >= 0; i--)
        {
            var (s, start) = _drags[i];
            float k = (float)Math.Clamp((now - start) / s.Seconds, 0, 1);
            var p = new Vector2(s.X1 + (s.X2 - s.X1) * k, s.Y1 + (s.Y2 - s.Y1) * k);
            Runtime.Input.SetPointer(3, p, k < 1);
            if (k >= 1) _drags.RemoveAt(i);
        }
    }

    /// <summary>A scripted press whose element is not on screen when it comes due: an event, never a silent no-op.</summary>
    private void Missed(ScriptStep s, string action)
        => _events.Add((Runtime.Time.timeAsDouble, "script", $"line {s.Line}: {action} {s.Name}: not on screen in {Runtime.ActiveScene?.name}"));

    // ------------------------------------------------------------------ report

    /// <summary>The JSON report of the run so far; <paramref name="failure"/> says why a run ended early.</summary>
    public string BuildReport(string failure = null)
    {
        Runtime.MakeCurrent();
        var gm = GamePlayManager.Instance;
        var train = gm?._trainMovementScript;
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("scene", Runtime.ActiveScene?.name ?? "");
            w.WriteString("state", GlobalVariables.mGameState.ToString());
            w.WriteNumber("speed", (int)(train?.m_fTrainSpeed ?? 0));
            w.WriteNumber("distanceKm", Math.Round(gm?.InGameDistance ?? 0, 3));
            w.WriteNumber("inGameCoins", gm?.InGameCoins ?? 0);
            w.WriteNumber("xp", gm?.mi_XPPoint ?? 0);
            w.WriteNumber("totalCoins", GameManager.Instance?.totalCoins ?? 0);
            w.WriteString("prefs", Runtime.Prefs?.Location ?? "");
            w.WriteNumber("frames", Runtime.Time.frameCount);
            w.WriteNumber("gameTime", Math.Round(Runtime.Time.timeAsDouble, 3));
            w.WriteString("direction", LevelEnabler.TrainDirection == 1 ? "forward" : "reverse");
            w.WriteNumber("speedLimit", train?.m_iSpeedLimiterValue ?? 0);
            w.WriteStartObject("frameMs");
            WriteStats(w, "update", _updateMs);
            WriteStats(w, "draw", _drawMs);
            w.WriteEndObject();
            w.WriteNumber("allocatedBytesPerFrame", Options.StableReport || _allocFrames == 0 ? 0 : Math.Round((double)_allocTotal / _allocFrames, 1));
            w.WriteNumber("errors", Runtime.ErrorCount);
            if (failure != null) w.WriteString("failure", failure);
            w.WriteStartArray("events");
            foreach (var (t, kind, value) in _events)
            {
                w.WriteStartObject();
                w.WriteNumber("t", Math.Round(t, 3));
                w.WriteString("kind", kind);
                w.WriteString("value", value);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray()) + "\n";
    }

    private void WriteStats(Utf8JsonWriter w, string name, FrameTimeStats stats)
    {
        w.WriteStartObject(name);
        bool stable = Options.StableReport;
        w.WriteNumber("mean", stable ? 0 : Math.Round(stats.Mean, 4));
        w.WriteNumber("p50", stable ? 0 : Math.Round(stats.Percentile(0.5), 4));
        w.WriteNumber("p99", stable ? 0 : Math.Round(stats.Percentile(0.99), 4));
        w.WriteEndObject();
    }

    public void Dispose()
    {
        var game = GameContext.Of(Runtime);
        game.Globals.GameStateChanged -= OnState;
        game.Run.BannerShown -= OnBanner;
        game.Run.PopupShown -= OnPopup;
        game.Run.InstructionShown -= OnInstruction;
        game.Run.Reported -= OnReported;
        game.Run.AdHappened -= OnAd;
        // the screen is let go when the game ends
        (game.Platform.Screen as IDisposable)?.Dispose();
        if (_config != null) _config.Reported -= OnConfig;
        Runtime.Audio.Backend?.Dispose();
        Runtime.Prefs?.Dispose();
        _front.Dispose();
    }
}
