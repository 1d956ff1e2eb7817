namespace Ironway.Engine.Prefs;

/// <summary>
/// Another store, in this process or another live one, holds the preference folder. Two games
/// writing one store would each write back their own balance, so the second one must not start.
/// </summary>
public sealed class PreferenceStoreInUseException : IOException
{
    public string Folder { get; }

    public PreferenceStoreInUseException(string folder)
        : base($"the saved progress in {StoreFiles.OneLine(folder)} is in use by another running game; close it first")
    {
        Folder = folder;
    }

    /// <summary>The folder's lock is there but cannot be taken: the store is treated as in use, never as unlocked.</summary>
    public PreferenceStoreInUseException(string folder, string why)
        : base($"the saved progress in {StoreFiles.OneLine(folder)} cannot be locked: {StoreFiles.OneLine(why)}")
    {
        Folder = folder;
    }
}
