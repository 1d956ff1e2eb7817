using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Ironway.Game.Content.Audio;

/// <summary>
/// Synthesized clips kept on disk, so that a later start reads them instead of making them
/// again. A file is named by the clip, the seed and the version of the synthesizer (a hash of
/// its code), so a changed synthesizer makes fresh files. Files are written whole under a
/// temporary name and then renamed; a file that is short, damaged or of another version is a
/// miss. The cache is a help, never a need: any failure to read or write is a miss.
/// </summary>
public sealed class SoundCache
{
    private static readonly byte[] Magic = "IWPCM\x01\0\0"u8.ToArray();
    private const int HeaderBytes = 16, HashBytes = 32;

    public string Folder { get; }

    public SoundCache(string folder) { Folder = folder; }

    /// <summary>The user's cache folder: $XDG_CACHE_HOME (or ~/.cache) / ironway / sounds; null when neither is known.</summary>
    public static SoundCache ForUser()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home)) return null;
            root = Path.Combine(home, ".cache");
        }
        return new SoundCache(Path.Combine(root, "ironway", "sounds"));
    }

    private static string _version;

    /// <summary>
    /// The version of the synthesizer: a hash of the code of every type that makes sounds (the
    /// method bodies of this namespace, compiler-made helpers included) and of the sample rate.
    /// </summary>
    public static string SynthesizerVersion
    {
        get
        {
            if (_version != null) return _version;
            using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            sha.AppendData(BitConverter.GetBytes(Dsp.Rate));
            var ns = typeof(SoundBank).Namespace;
            var types = typeof(SoundBank).Assembly.GetTypes()
                .Where(t => t.Namespace == ns && t != typeof(SoundCache))
                .OrderBy(t => t.FullName, StringComparer.Ordinal);
            const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            foreach (var t in types)
            {
                sha.AppendData(Encoding.UTF8.GetBytes(t.FullName ?? ""));
                foreach (var m in t.GetMethods(all).Cast<MethodBase>().Concat(t.GetConstructors(all)).OrderBy(m => m.ToString(), StringComparer.Ordinal))
                {
                    sha.AppendData(Encoding.UTF8.GetBytes(m.ToString() ?? ""));
                    var il = m.GetMethodBody()?.GetILAsByteArray();
                    if (il != null) sha.AppendData(il);
                }
                foreach (var f in t.GetFields(all).Where(f => f.IsLiteral).OrderBy(f => f.Name, StringComparer.Ordinal))
                    sha.AppendData(Encoding.UTF8.GetBytes(f.Name + "=" + Convert.ToString(f.GetRawConstantValue(), System.Globalization.CultureInfo.InvariantCulture)));
            }
            return _version = Convert.ToHexString(sha.GetHashAndReset(), 0, 8).ToLowerInvariant();
        }
    }

    public string PathOf(string clip, int seed) => Path.Combine(Folder, $"{clip}-{seed}-{SynthesizerVersion}.pcm");

    /// <summary>The cached samples of a clip, or null on a miss (absent, damaged, wrong length or rate).</summary>
    public float[] Read(string clip, int seed, int sampleCount, int sampleRate)
    {
        try
        {
            var path = PathOf(clip, seed);
            int payload = sampleCount * sizeof(float);
            // only a plain file of the length a clip has: a pipe would hang the read, a link to a device never end it
            var info = new FileInfo(path);
            if (!info.Exists || info.LinkTarget != null || info.Length != HeaderBytes + payload + HashBytes) return null;
            var bytes = File.ReadAllBytes(path);
            if (bytes.Length != HeaderBytes + payload + HashBytes) return null;
            if (!bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) return null;
            if (BitConverter.ToInt32(bytes, 8) != sampleRate || BitConverter.ToInt32(bytes, 12) != sampleCount) return null;
            var hash = SHA256.HashData(bytes.AsSpan(0, HeaderBytes + payload));
            if (!hash.AsSpan().SequenceEqual(bytes.AsSpan(HeaderBytes + payload, HashBytes))) return null;
            var samples = new float[sampleCount];
            Buffer.BlockCopy(bytes, HeaderBytes, samples, 0, payload);
            return samples;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// How much the cache keeps of clips made by other versions of the synthesizer (every build that
    /// changes it makes a fresh set of about 10 MB): a few recent sets, so going back to a recent
    /// build still starts from the disk.
    /// </summary>
    public const long KeepBytes = 64L << 20;
    /// <summary>A temporary file older than this was left by a write that was cut short.</summary>
    public static readonly TimeSpan StaleTemporary = TimeSpan.FromHours(1);

    /// <summary>
    /// Bounds the cache: this version's clips always stay; of the other versions' clips the newest
    /// are kept up to <paramref name="keepBytes"/> in all (this version's included) and the older ones
    /// removed, with temporary files left by cut writes. Only the cache's own files are touched: plain
    /// files directly in the folder, named as the cache names them; a link (wherever it leads), a
    /// folder, a pipe or a device is left alone. Returns how many files it removed.
    /// </summary>
    public int Prune(long keepBytes = KeepBytes, DateTime? now = null)
    {
        var clock = now ?? DateTime.UtcNow;
        var others = new List<FileInfo>();
        long kept = 0;
        int removed = 0;
        string current = "-" + SynthesizerVersion + ".pcm";
        try
        {
            if (!Directory.Exists(Folder)) return 0;
            foreach (var entry in new DirectoryInfo(Folder).EnumerateFileSystemInfos())
            {
                // a plain file: not a link, not a folder, and with bytes in it (a pipe or a device has none)
                if (entry is not FileInfo f || f.LinkTarget != null || (f.Attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint | FileAttributes.Device)) != 0) continue;
                long length;
                try { length = f.Length; } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { continue; }
                if (length <= 0) continue;
                if (IsTemporary(f.Name))
                {
                    if (clock - f.LastWriteTimeUtc > StaleTemporary && Remove(f)) removed++;
                }
                else if (!IsClip(f.Name)) continue;
                else if (f.Name.EndsWith(current, StringComparison.Ordinal)) kept += length;
                else others.Add(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return removed; }
        others.Sort((a, b) => b.LastWriteTimeUtc.CompareTo(a.LastWriteTimeUtc));
        foreach (var f in others)
        {
            if (kept + f.Length <= keepBytes) { kept += f.Length; continue; }
            // once one set does not fit, older ones go too (a set is not kept in part after a newer one)
            keepBytes = kept;
            if (Remove(f)) removed++;
        }
        return removed;

        static bool Remove(FileInfo f)
        {
            try { f.Delete(); return true; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        }
    }

    // "CLIP-SEED-VERSION.pcm", as PathOf names a clip; "….pcm.PID.GUID.tmp" while Write writes one
    private static bool IsClip(string name)
    {
        if (!name.EndsWith(".pcm", StringComparison.Ordinal)) return false;
        int dash = name.LastIndexOf('-', name.Length - 5);
        if (dash < 0 || name.Length - 4 - dash - 1 != 16) return false;
        for (int i = dash + 1; i < name.Length - 4; i++) if (!char.IsAsciiHexDigitLower(name[i]) && !char.IsAsciiDigit(name[i])) return false;
        return name.IndexOf('-') < dash;
    }

    private static bool IsTemporary(string name)
    {
        if (!name.EndsWith(".tmp", StringComparison.Ordinal)) return false;
        int pcm = name.IndexOf(".pcm.", StringComparison.Ordinal);
        return pcm > 0 && IsClip(name[..(pcm + 4)]);
    }

    /// <summary>Writes a clip's samples: to a temporary file first, then renamed over the cache file.</summary>
    public void Write(string clip, int seed, float[] samples, int sampleRate)
    {
        string tmp = null;
        try
        {
            Directory.CreateDirectory(Folder);
            var path = PathOf(clip, seed);
            int payload = samples.Length * sizeof(float);
            var bytes = new byte[HeaderBytes + payload + HashBytes];
            Magic.CopyTo(bytes, 0);
            BitConverter.TryWriteBytes(bytes.AsSpan(8), sampleRate);
            BitConverter.TryWriteBytes(bytes.AsSpan(12), samples.Length);
            Buffer.BlockCopy(samples, 0, bytes, HeaderBytes, payload);
            SHA256.HashData(bytes.AsSpan(0, HeaderBytes + payload), bytes.AsSpan(HeaderBytes + payload));
            tmp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
            using (var f = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            tmp = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        finally
        {
            if (tmp != null) try { File.Delete(tmp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
