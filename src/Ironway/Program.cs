using Ironway.Cli;

namespace Ironway;

public static class Program
{
    public static int Main(string[] args)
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
            return Run(options, script);
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"ironway: {e.Message}");
            return 2;
        }
    }

    private static int Run(Options options, List<ScriptStep> script)
    {
        IFrontEnd front = options.Headless ? new HeadlessFrontEnd() : DesktopFrontEnd.Open(options);
        using var session = new GameSession(options, front, script);
        Platform.Attach(session.Runtime, options);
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
}
