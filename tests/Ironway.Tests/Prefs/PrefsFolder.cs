using Ironway.Engine.Prefs;

namespace Ironway.Tests.Prefs;

/// <summary>A fresh temporary folder for one test, with the warnings of every store opened in it.</summary>
internal sealed class PrefsFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ironway-prefs-" + Guid.NewGuid().ToString("N"));
    public List<string> Warnings { get; } = new();
    public string StoreFile => System.IO.Path.Combine(Path, SqlitePreferenceStore.FileName);

    public PrefsFolder(bool create = true)
    {
        if (create) Directory.CreateDirectory(Path);
    }

    public SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(Path, Warnings.Add);

    /// <summary>Opens the store, asserting that it opens without a warning.</summary>
    public SqlitePreferenceStore OpenClean()
    {
        int before = Warnings.Count;
        var store = Open();
        Assert.Equal(before, Warnings.Count);
        return store;
    }

    /// <summary>Names of the entries moved aside as damaged.</summary>
    public string[] Aside() => Directory.GetFileSystemEntries(Path, SqlitePreferenceStore.FileName + ".damaged-*")
        .Where(p => !p.EndsWith("-wal", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        try { if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
