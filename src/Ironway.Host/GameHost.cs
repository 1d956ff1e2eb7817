using System.Runtime.InteropServices;
using Ironway.Cli;
using Ironway.Engine;

namespace Ironway;

/// <summary>
/// The program's whole run, front end left open: parse and check the command line, open the
/// saved progress, run the session and write its report. The desktop executable passes in how
/// to open a window and an audio device; headless runs (tests, benchmarks) never need them.
/// </summary>
public static class GameHost
{
    /// <summary>What the desktop program adds to a run: a window, and sound and links on the machine.</summary>
    public sealed class Desktop
    {
        public Func<Options, IFrontEnd> OpenWindow;
        public Action<Runtime, Options> AttachDevices;
        /// <summary>The real platform for a run (the window is null with --headless).</summary>
        public Func<Options, Runtime, IFrontEnd, Game.Platform.GamePlatform> MakePlatform;
        /// <summary>The GL driver's renderer name once a window is open ("" when unknown), for crash reports.</summary>
        public Func<string> GlRenderer;
        /// <summary>--show-reminder and --list-reminders: the program's answer (exit code).</summary>
        public Func<Options, int> Reminders;
    }

    /// <summary>
    /// Runs the program: 0 when the run ended normally, 2 for a wrong command line or input script
    /// (one line, nothing run), 1 for an unexpected failure (one line, after writing what report it can).
    /// </summary>
    public static int Main(string[] args, Desktop desktop = null)
    {
        try
        {
            var options = Options.Parse(args);
            if (options.Help) { Console.WriteLine(Options.Usage); return 0; }
            if (options.ShowReminder != null || options.ListReminders)
            {
                if (desktop?.Reminders == null) throw new UsageException("this build has no reminders");
                return desktop.Reminders(options);
            }
            var script = Check(options, desktop);
            return Run(options, script, desktop);
        }
        catch (UsageException e)
        {
            Say(e.Message);
            return 2;
        }
        catch (Engine.Prefs.PreferenceStoreInUseException e)
        {
            Say(e.Message);
            return 3;
        }
        catch (ReportedFailure f)
        {
            Say(Failure(f.InnerException) + Where(f.ReportPath));
            return 1;
        }
        catch (Exception e)
        {
            Say(Failure(e) + Where(CrashReports.TryWrite(e, null, Renderer(desktop))));
            return 1;
        }
    }

    /// <summary>A failure whose crash report is written: the report's path rides with it to the one line.</summary>
    private sealed class ReportedFailure(Exception inner, string path) : Exception(inner.Message, inner)
    {
        public string ReportPath { get; } = path;
    }

    private static string Where(string reportPath) => reportPath == null ? " (no crash report could be written)" : $" (crash report: {reportPath})";

    private static string Renderer(Desktop desktop)
    {
        try { return desktop?.GlRenderer?.Invoke() ?? ""; }
        catch (Exception) { return ""; }
    }

    /// <summary>Every path and value checked before anything runs; returns the input script.</summary>
    private static List<ScriptStep> Check(Options options, Desktop desktop)
    {
        if (options.ScreenshotFile != null && options.Headless) throw new UsageException("--screenshot needs a window (leave out --headless)");
        List<ScriptStep> script = null;
        if (options.InputFile != null) script = InputScript.Parse(Files.ReadScript(options.InputFile), options.InputFile);
        if (options.ReportFile != null) options.ReportFile = Files.CheckWritable("--report", options.ReportFile);
        if (options.ScreenshotFile != null) options.ScreenshotFile = Files.CheckWritable("--screenshot", options.ScreenshotFile, ".png");
        if (options.PrefsDir != null && File.Exists(Files.FullPath("--prefs", options.PrefsDir)))
            throw new UsageException($"--prefs '{Quote.Name(options.PrefsDir)}' is a file; give a folder");
        if (options.ConfigUrl != null && Game.Ads.ConfigLocations.DocumentFolder(options.ConfigUrl, Game.Ads.ConfigLocations.DataFolder, out var why) == null)
            throw new UsageException($"--config-url '{Quote.Name(options.ConfigUrl)}' refused: {why}");
        if (options.GeoUrl != null && Game.Ads.ConfigLocations.GeoService(options.GeoUrl, out why) == null)
            throw new UsageException($"--geo-url '{Quote.Name(options.GeoUrl)}' refused: {why}");
        if (!options.Headless && desktop?.OpenWindow == null) throw new UsageException("this build has no window (pass --headless)");
        return script;
    }

    private static int Run(Options options, List<ScriptStep> script, Desktop desktop)
    {
        IFrontEnd front = options.Headless ? new HeadlessFrontEnd() : desktop.OpenWindow(options);
        GameSession session = null;
        Game.Platform.GamePlatform platform = null;
        try
        {
            session = new GameSession(options, front, script);
            using var signals = EndOnSignals(session);
            platform = desktop?.MakePlatform?.Invoke(options, session.Runtime, options.Headless ? null : front) ?? HeadlessPlatform(session.Runtime);
            if (options.Clock is { } start) platform.Clock = new Host.Platform.ScriptedClock(start, session.Runtime.Time);
            platform.KeepWindow = options.Headless || options.SizeGiven;
            Game.Core.GameContext.Of(session.Runtime).Platform = platform;
            // a run without a window never draws: the render meshes made away from the frame are not made at all
            session.Runtime.Meshes.NothingDrawn = options.Headless;
            AttachPrefs(session.Runtime, options);
            if (!options.Headless) desktop.AttachDevices?.Invoke(session.Runtime, options);
            session.Start();
            session.Run();
            if (options.ReportFile != null)
            {
                try { File.WriteAllText(options.ReportFile, session.BuildReport()); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // the path passed the start check: its folder went away or the disk filled during the run
                    Say($"cannot write --report '{Quote.Name(options.ReportFile)}': {e.Message}");
                    return 1;
                }
            }
            return 0;
        }
        catch (Exception e) when (e is not UsageException and not Engine.Prefs.PreferenceStoreInUseException && session != null && options.ReportFile != null)
        {
            // no run starts on a store another game holds; once one has started, keep what it found out; the failure itself is still the program's answer
            try { File.WriteAllText(options.ReportFile, session.BuildReport(Failure(e))); }
            catch (Exception) { }
            throw new ReportedFailure(e, CrashReports.TryWrite(e, session.Runtime, Renderer(desktop)));
        }
        catch (Exception e) when (e is not UsageException and not Engine.Prefs.PreferenceStoreInUseException and not ReportedFailure)
        {
            throw new ReportedFailure(e, CrashReports.TryWrite(e, session?.Runtime, Renderer(desktop)));
        }
        finally
        {
            // the analytics send what they still hold before the program ends
            try { (platform?.Analytics as IDisposable)?.Dispose(); } catch (Exception) { }
            if (session != null) session.Dispose();
            else front.Dispose();
        }
    }

    /// <summary>
    /// A signal to end (SIGTERM from the system or a launcher, SIGINT from Ctrl+C) ends the run as a
    /// closed window does: after the frame under way, saving what the game keeps and writing the
    /// report. A second one ends the program at once.
    /// </summary>
    private static IDisposable EndOnSignals(GameSession session)
    {
        try
        {
            var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => c.Cancel = session.AskToEnd());
            var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => c.Cancel = session.AskToEnd());
            return new Registrations(term, interrupt);
        }
        catch (PlatformNotSupportedException) { return new Registrations(); }
    }

    private sealed class Registrations(params IDisposable[] all) : IDisposable
    {
        public void Dispose() { foreach (var r in all) r.Dispose(); }
    }

    /// <summary>The stand-ins, with the game's own data folder readable (the shipped configuration document).</summary>
    public static Game.Platform.GamePlatform HeadlessPlatform(Runtime rt)
    {
        var p = Game.Platform.GamePlatform.Fakes();
        p.Web = new Host.Platform.ShippedDataWeb(rt);
        return p;
    }

    /// <summary>One line for a failure nobody expected: what it was, where, never a stack trace.</summary>
    public static string Failure(Exception e)
    {
        var site = e.TargetSite;
        string where = site?.DeclaringType != null ? $" in {site.DeclaringType.Name}.{site.Name}" : "";
        return $"unexpected failure{where}: {e.GetType().Name}: {e.Message}";
    }

    /// <summary>A message for the player: one line on standard error.</summary>
    public static void Say(string message) => Console.Error.WriteLine("ironway: " + Quote.Line(message));

    /// <summary>
    /// For the program itself: a failure on any other thread also ends in one line and exit code 1,
    /// never a stack trace.
    /// </summary>
    public static void HandleFailuresOnAllThreads()
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Say(e.ExceptionObject is Exception x ? Failure(x) + Where(CrashReports.TryWrite(x, null, "")) : "unexpected failure");
            Environment.Exit(1);
        };
    }

    /// <summary>Connects the runtime to the saved-progress folder.</summary>
    public static void AttachPrefs(Runtime rt, Options o)
    {
        rt.Prefs?.Dispose();
        rt.Prefs = Engine.Prefs.PreferenceStores.Open(o.PrefsDir, w => Say("warning: " + w));
    }
}
