using System.Text.RegularExpressions;

namespace Ironway.Engine.Prefs;

/// <summary>Opens the game's preference store. The game never fails to start because of it.</summary>
public static class PreferenceStores
{
    public const string AppFolderName = "ironway";

    /// <summary>
    /// The durable store in <paramref name="folderOrNull"/> (the program's <c>--prefs DIR</c>), or in
    /// <see cref="DefaultFolder()"/> when it is null or empty; the folder is created when missing.
    /// When the folder cannot be used at all, <paramref name="warn"/> is called once and an
    /// in-memory store is returned. A damaged, full, read-only or unreadable store file is
    /// dealt with as described on <see cref="SqlitePreferenceStore.Open"/>; each warning is one line.
    /// Throws <see cref="PreferenceStoreInUseException"/> when another running game holds the folder.
    /// </summary>
    public static IPreferenceStore Open(string folderOrNull, Action<string> warn = null)
    {
        warn ??= message => Console.Error.WriteLine("warning: " + message);
        string folder = string.IsNullOrEmpty(folderOrNull) ? DefaultFolder() : folderOrNull;
        try
        {
            return SqlitePreferenceStore.Open(folder, warn);
        }
        catch (Exception e) when (e is not (OutOfMemoryException or PreferenceStoreInUseException))
        {
            warn(StoreFiles.OneLine($"cannot use the preference folder {Shown(folder)} ({WithNamesCut(e.Message)}); progress is kept in memory for this run only"));
            return new MemoryPreferenceStore();
        }
    }

    private static string Shown(string name) => ShownName.Cut(StoreFiles.OneLine(name, int.MaxValue));

    /// <summary>The system's message with every quoted name in it (it repeats the path) cut as well.</summary>
    private static string WithNamesCut(string message)
        => Regex.Replace(message ?? "", "'([^']{" + (ShownName.MaxLength + 1) + ",})'", m => "'" + Shown(m.Groups[1].Value) + "'");

    /// <summary><c>$XDG_DATA_HOME/ironway</c>, else <c>~/.local/share/ironway</c>.</summary>
    public static string DefaultFolder() => DefaultFolder(Environment.GetEnvironmentVariable);

    internal static string DefaultFolder(Func<string, string> env)
    {
        string dataHome = env("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))   // a relative value is to be ignored
        {
            string home = env("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dataHome = string.IsNullOrEmpty(home)
                ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
                : Path.Combine(home, ".local", "share");
        }
        return Path.Combine(dataHome, AppFolderName);
    }
}
