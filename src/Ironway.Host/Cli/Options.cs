using System.Globalization;

namespace Ironway.Cli;

/// <summary>A wrong command line or input script: one line for the player, exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>The command line of the game.</summary>
public sealed class Options
{
    public bool Headless;
    public int? Frames;
    public double? Seconds;
    public float? FixedDt;
    public string Scene;
    /// <summary>The level to play in the levels scene, 1-based.</summary>
    public int? Level;
    public string InputFile;
    public string ReportFile;
    public string ScreenshotFile;
    public string PrefsDir;
    public int Seed = 1;
    /// <summary>The wall clock's start for this run (--clock); null for the machine's clock.</summary>
    public DateTimeOffset? Clock;
    public int Width = 1280, Height = 720;
    /// <summary>True when --size was given: it wins over the window size the game remembers.</summary>
    public bool SizeGiven;
    public bool Mute;
    public bool StableReport;
    /// <summary>Hand the train to the autopilot in every run.</summary>
    public bool Autopilot;
    /// <summary>Print the wall-clock time of the first drawn frame (start-up measurements).</summary>
    public bool FirstFrameStamp;
    public bool Help;
    /// <summary>Show the reminder with this id as a desktop notification and exit (what a reminder's timer runs).</summary>
    public string ShowReminder;
    /// <summary>Print the reminders the last launch scheduled and exit.</summary>
    public bool ListReminders;
    /// <summary>The folder the configuration document is read from for this run (--config-url); null for the publisher settings' own.</summary>
    public string ConfigUrl;
    /// <summary>The location lookup for this run (--geo-url; "" for none); null for the publisher settings' own.</summary>
    public string GeoUrl;

    /// <summary>
    /// The ranges, the level count and the defaults are typed out in this text, so a change to the
    /// constants or field initialisers must be repeated here.
    /// </summary>
    public const string Usage = """
usage: Ironway [options]
  --headless          run without a window or audio device (1/60 s a frame unless --fixed-dt)
  --frames N          stop after N frames
  --seconds S         stop after S seconds of game time (at most 35791394)
  --fixed-dt S        step every frame by S seconds, 0.0001 to 0.1 (deterministic runs)
  --scene NAME        start in this scene (e.g. FreeMode-Unlimited)
  --level N           the level (1-10) the levels scene Game_levels plays (with --scene Game_levels)
  --input FILE        play a scripted input file
  --report FILE       write a JSON report of the run at exit
  --screenshot FILE   save a PNG of the last frame
  --prefs DIR         keep saved progress in DIR
  --seed N            seed of the game's random source (default 1)
  --clock TIME        start the wall clock at local TIME, 2027-01-01T10:00:00, optionally with an
                      offset (2027-01-01T10:00:00+05:30); it then runs with the game, also in pause
  --size WxH          window size (default: the size the window had last, else 1280x720)
  --mute              start muted without changing the saved sound setting
  --stable-report     write measured timings as 0 so equal runs give equal reports
  --autopilot         the autopilot drives every run (keeps the limits, swipes, stops, sounds the horn)
  --config-url URL    read the configuration document from this folder (http, https, or the game's
                      data folder as file:data/): URL + the package identifier + ".xml"
  --geo-url URL       the location lookup for this run (http or https; "" for none)
  --first-frame-stamp print "first frame at UNIX-MS" on stdout once the first frame is drawn
  --show-reminder ID  show reminder ID as a desktop notification and exit (the reminders' timers run this)
  --list-reminders    print the reminders the last launch scheduled and exit
  --help              show this text
""";

    /// <summary>Range of <c>--fixed-dt</c>: a smaller step would take days to reach any moment of a run.</summary>
    public const float MinFixedDt = 0.0001f, MaxFixedDt = 0.1f;

    /// <summary>Longest <c>--seconds</c>: the most frames <c>--frames</c> takes, at 60 frames a second (about 414 days).</summary>
    public const double MaxSeconds = int.MaxValue / 60;

    /// <summary>Years <c>--clock</c> may start in: any run from there stays inside the calendar.</summary>
    public const int MinClockYear = 1970, MaxClockYear = 9000;

    /// <summary>How many levels the levels mode has.</summary>
    public const int LevelCount = 10;

    /// <summary>A local time to the second, with an optional offset from UTC (without one: this machine's offset at that time).</summary>
    public static DateTimeOffset? ParseClock(string v)
    {
        const string Local = "yyyy-MM-dd'T'HH:mm:ss";
        if (v == null) return null;
        if (DateTimeOffset.TryParseExact(v, Local + "zzz", CultureInfo.InvariantCulture, DateTimeStyles.None, out var withOffset))
            return withOffset;
        if (!DateTime.TryParseExact(v, Local, CultureInfo.InvariantCulture, DateTimeStyles.None, out var local)) return null;
        try { return new DateTimeOffset(local, TimeZoneInfo.Local.GetUtcOffset(local)); }
        catch (ArgumentException) { return null; }
    }

    public static Options Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--")) throw new UsageException($"{Quote.Name(a)} needs a value");
                return args[++i];
            }
            // a location may be empty ("" for no lookup)
            string Value()
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--")) throw new UsageException($"{Quote.Name(a)} needs a value");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames": o.Frames = PositiveInt(a, Next()); break;
                case "--seconds":
                    o.Seconds = PositiveNumber(a, Next());
                    if (o.Seconds > MaxSeconds)
                        throw new UsageException($"--seconds must be at most {MaxSeconds.ToString(CultureInfo.InvariantCulture)} (as many frames as --frames takes, at 60 a second)");
                    break;
                case "--fixed-dt":
                    {
                        var v = Next();
                        double dt = PositiveNumber(a, v);
                        if (dt < MinFixedDt || dt > MaxFixedDt)
                            throw new UsageException($"--fixed-dt must be between {MinFixedDt.ToString(CultureInfo.InvariantCulture)} and {MaxFixedDt.ToString(CultureInfo.InvariantCulture)} seconds, not '{Quote.Name(v)}'");
                        o.FixedDt = (float)dt;
                        break;
                    }
                case "--scene": o.Scene = Next(); break;
                case "--level":
                    o.Level = PositiveInt(a, Next());
                    if (o.Level > LevelCount) throw new UsageException($"--level needs a level from 1 to {LevelCount}");
                    break;
                case "--input": o.InputFile = Next(); break;
                case "--report": o.ReportFile = Next(); break;
                case "--screenshot": o.ScreenshotFile = Next(); break;
                case "--prefs":
                    o.PrefsDir = Next();
                    if (string.IsNullOrWhiteSpace(o.PrefsDir)) throw new UsageException("--prefs needs a folder, not an empty name");
                    break;
                case "--seed":
                    {
                        var v = Next();
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out o.Seed)) throw new UsageException($"--seed needs a whole number, not '{Quote.Name(v)}'");
                        break;
                    }
                case "--clock":
                    {
                        var v = Next();
                        o.Clock = ParseClock(v) ?? throw new UsageException($"--clock needs a local time such as 2027-01-01T10:00:00 or 2027-01-01T10:00:00+05:30, not '{Quote.Name(v)}'");
                        // the clock runs on with the game: the longest run must not carry it past the calendar's end
                        if (o.Clock.Value.Year < MinClockYear || o.Clock.Value.Year > MaxClockYear)
                            throw new UsageException($"--clock needs a time in the years {MinClockYear} to {MaxClockYear}, not '{Quote.Name(v)}'");
                        break;
                    }
                case "--size":
                    {
                        var v = Next();
                        var parts = v.Split('x', 'X');
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.Width) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.Height)
                            || o.Width < 320 || o.Height < 240 || o.Width > 8192 || o.Height > 8192)
                            throw new UsageException($"--size needs WIDTHxHEIGHT between 320x240 and 8192x8192, not '{Quote.Name(v)}'");
                        o.SizeGiven = true;
                        break;
                    }
                case "--mute": o.Mute = true; break;
                case "--stable-report": o.StableReport = true; break;
                case "--autopilot": o.Autopilot = true; break;
                case "--first-frame-stamp": o.FirstFrameStamp = true; break;
                case "--show-reminder": o.ShowReminder = Next(); break;
                case "--list-reminders": o.ListReminders = true; break;
                case "--config-url": o.ConfigUrl = Value(); break;
                case "--geo-url": o.GeoUrl = Value(); break;
                case "--help": case "-h": o.Help = true; break;
                default: throw new UsageException($"unknown option '{Quote.Name(a)}' (try --help)");
            }
        }
        if (o.Level != null && o.Scene != Game.Core.SceneNames.Game_levels)
            throw new UsageException($"--level chooses the level of the levels mode: add --scene {Game.Core.SceneNames.Game_levels}");
        return o;
    }

    private static int PositiveInt(string name, string v)
        => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new UsageException($"{name} needs a positive whole number, not '{Quote.Name(v)}'");

    /// <summary>
    /// The invariant culture makes "0.5" read alike on every machine, and "1,5" is refused. NaN
    /// fails the comparison with 0, and infinity fails IsFinite.
    /// </summary>
    private static double PositiveNumber(string name, string v)
        => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 && double.IsFinite(f) ? f : throw new UsageException($"{name} needs a positive number, not '{Quote.Name(v)}'");
}
