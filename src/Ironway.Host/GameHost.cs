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
    }

    public static int Main(string[] args, Desktop desktop = null)
    {
        Options options;
        List<ScriptStep> script = null;
        try
        {
            options = Options.Parse(args);
            if (options.Help) { Console.WriteLine(Options.Usage); return 0; }
            if (options.InputFile != null)
            {
                if (!File.Exists(options.InputFile)) throw new UsageException($"input script '{options.InputFile}' not found");
                script = InputScript.Parse(File.ReadAllText(options.InputFile), options.InputFile);
            }
            if (options.ScreenshotFile != null && options.Headless) throw new UsageException("--screenshot needs a window (leave out --headless)");
            if (!options.Headless && desktop?.OpenWindow == null) throw new UsageException("this build has no window (pass --headless)");
            return Run(options, script, desktop);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"ironway: {e.Message}");
            return 2;
        }
        catch (Engine.Prefs.PreferenceStoreInUseException e)
        {
            Console.Error.WriteLine($"ironway: {e.Message}");
            return 3;
        }
    }

    private static int Run(Options options, List<ScriptStep> script, Desktop desktop)
    {
        IFrontEnd front = options.Headless ? new HeadlessFrontEnd() : desktop.OpenWindow(options);
        using var session = new GameSession(options, front, script);
        AttachPrefs(session.Runtime, options);
        if (!options.Headless) desktop.AttachDevices?.Invoke(session.Runtime, options);
        session.Start();
        session.Run();
        if (options.ReportFile != null)
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(options.ReportFile));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(options.ReportFile, session.BuildReport());
        }
        return 0;
    }

    /// <summary>Connects the runtime to the saved-progress folder.</summary>
    public static void AttachPrefs(Runtime rt, Options o)
    {
        rt.Prefs?.Dispose();
        rt.Prefs = Engine.Prefs.PreferenceStores.Open(o.PrefsDir, w => Console.Error.WriteLine("ironway: warning: " + w));
    }
}
