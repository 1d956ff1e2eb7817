using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Ironway;

/// <summary>
/// A failure nobody expected leaves one report file under the user's state folder
/// (<c>$XDG_STATE_HOME/ironway</c>, by default <c>~/.local/state/ironway</c>): when, which
/// version on which system and GL renderer, the exception, and the last lines of the log.
/// Only the last <see cref="Kept"/> reports stay.
/// </summary>
public static class CrashReports
{
    public const int Kept = 10;
    public const string Prefix = "crash-";

    /// <summary>The folder reports go to, from the environment given (the process's by default).</summary>
    public static string Folder(Func<string, string> env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string state = env("XDG_STATE_HOME");
        if (string.IsNullOrWhiteSpace(state) || !Path.IsPathRooted(state))
        {
            string home = env("HOME");
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            state = Path.Combine(home, ".local", "state");
        }
        return Path.Combine(state, "ironway");
    }

    /// <summary>Writes the report and returns its path, or null when it could not be written (the failure itself still goes out).</summary>
    public static string TryWrite(Exception e, Engine.Runtime rt, string glRenderer, Func<string, string> env = null, DateTimeOffset? now = null)
    {
        try
        {
            string dir = Folder(env);
            Directory.CreateDirectory(dir);
            var t = now ?? DateTimeOffset.Now;
            string name = Prefix + t.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            string path = Path.Combine(dir, name + ".txt");
            for (int i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"{name}-{i}.txt");
            File.WriteAllText(path, Text(e, rt, glRenderer, t));
            Prune(dir);
            return path;
        }
        catch (Exception) { return null; }
    }

    public static string Text(Exception e, Engine.Runtime rt, string glRenderer, DateTimeOffset t)
    {
        var sb = new StringBuilder();
        sb.Append("Ironway crash report\n");
        sb.Append("time: ").Append(t.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("version: ").Append(rt?.App.version ?? typeof(CrashReports).Assembly.GetName().Version?.ToString() ?? "").Append('\n');
        sb.Append("system: ").Append(RuntimeInformation.OSDescription).Append(" (").Append(RuntimeInformation.OSArchitecture).Append("), ").Append(RuntimeInformation.FrameworkDescription).Append('\n');
        sb.Append("GL renderer: ").Append(string.IsNullOrEmpty(glRenderer) ? "none (no window)" : glRenderer).Append('\n');
        sb.Append("scene: ").Append(rt?.ActiveScene?.name ?? "").Append('\n');
        sb.Append("\nexception:\n").Append(e).Append('\n');
        var lines = rt?.Log.Recent;
        if (lines != null && lines.Count > 0)
        {
            sb.Append("\nlast log lines:\n");
            foreach (var l in lines.Skip(Math.Max(0, lines.Count - 50))) sb.Append(l).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Keeps the newest <see cref="Kept"/> reports (their names sort by time).</summary>
    public static void Prune(string dir)
    {
        var files = Directory.GetFiles(dir, Prefix + "*.txt").OrderBy(f => File.GetLastWriteTimeUtc(f)).ThenBy(f => f, StringComparer.Ordinal).ToList();
        for (int i = 0; i < files.Count - Kept; i++)
        {
            try { File.Delete(files[i]); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
