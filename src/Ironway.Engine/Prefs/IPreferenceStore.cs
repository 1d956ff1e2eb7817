namespace Ironway.Engine.Prefs;

/// <summary>
/// The game's key/value store of saved progress: integers and strings. A value of the
/// other type under a key reads as absent (the caller's default).
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>
    /// Saves several values that belong together (each an <c>int</c> or a <c>string</c>) as one
    /// write: the file holds all of them or none of them.
    /// </summary>
    void SetMany(IReadOnlyList<KeyValuePair<string, object>> values);
    /// <summary>Where the store lives, for reports ("memory" when it is not on disk).</summary>
    string Location { get; }
}

/// <summary>A store that keeps values in memory only (tests, and the fallback when no folder can be used).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    // a key holds one kind: ints kept unboxed beside the strings, so a write allocates nothing
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();
    public int Writes { get; private set; }
    public string Location => "memory";

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var i) ? i : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var s) ? s : defaultValue;
    public void SetInt(string key, int value) { _strings.Remove(key); _ints[key] = value; Writes++; }
    public void SetString(string key, string value) { _ints.Remove(key); _strings[key] = value ?? ""; Writes++; }
    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);
    public void DeleteKey(string key) { _ints.Remove(key); _strings.Remove(key); }
    public void SetMany(IReadOnlyList<KeyValuePair<string, object>> values)
    {
        PreferenceBatch.Check(values);
        // by index: walking the list through its interface would box an enumerator at each save
        for (int n = 0; n < values.Count; n++)
        {
            var (key, value) = values[n];
            if (value is int i) SetInt(key, i); else SetString(key, (string)value);
        }
    }
    public void Dispose() { }
}

internal static class PreferenceBatch
{
    /// <summary>Refuses a batch with a null key or a value that is not an int or a string, before anything is written.</summary>
    public static void Check(IReadOnlyList<KeyValuePair<string, object>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        for (int i = 0; i < values.Count; i++)   // by index: no enumerator to allocate
        {
            var (key, value) = values[i];
            ArgumentNullException.ThrowIfNull(key);
            if (value is not int && value is not string)
                throw new ArgumentException($"saved value for \"{key}\" must be an int or a string, not {value?.GetType().Name ?? "null"}");
        }
    }
}
