using System.Runtime.InteropServices;
using Ironway.Engine.Audio;
using Ironway.Game.Content.Audio;
using Ironway.Tests.Support;

namespace Ironway.Tests.Audio;

/// <summary>Clips made later: the disk cache, and players whose clip is not made yet.</summary>
public class SoundCacheTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test, so the random name keeps the cache files of one
    /// test out of another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ironway-sounds-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A test that wrote no file may have no folder to delete, and only that case is ignored.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { } }

    /// <summary>
    /// Each of the 500 values differs from the others, from -0.5 up to 0.498, so a shifted or
    /// swapped sample would show.
    /// </summary>
    private static readonly float[] Ramp = Enumerable.Range(0, 500).Select(i => i / 500f - 0.5f).ToArray();

    [Fact]
    public void A_written_clip_reads_back_the_same_and_leaves_no_temporary_file()
    {
        var cache = new SoundCache(_dir);
        cache.Write("Horn", 3, Ramp, 44100);
        Assert.Equal(Ramp, cache.Read("Horn", 3, Ramp.Length, 44100));
        // The finished file has to be the only one left in the folder.
        Assert.Equal(new[] { Path.GetFileName(cache.PathOf("Horn", 3)) }, Directory.GetFiles(_dir).Select(Path.GetFileName));
        // another seed, length or rate is another clip
        Assert.Null(cache.Read("Horn", 4, Ramp.Length, 44100));
        Assert.Null(cache.Read("Horn", 3, Ramp.Length + 1, 44100));
        Assert.Null(cache.Read("Horn", 3, Ramp.Length, 22050));
    }

    /// <summary>Ways a cache file gets damaged: cut short, a flipped bit in the samples, in the header, junk.</summary>
    [Theory]
    [InlineData("truncated")]
    [InlineData("sample bit")]
    [InlineData("header")]
    [InlineData("empty")]
    [InlineData("junk")]
    public void A_damaged_cache_file_is_a_miss_and_is_made_again(string damage)
    {
        var cache = new SoundCache(_dir);
        // The reference comes from a bank without a cache, so it cannot be affected by the damaged
        // file.
        var made = SoundBank.Create(5).MakeAll().ButtonClick.Samples;
        SoundBank.Create(5, cache).MakeAll();
        var path = cache.PathOf("ButtonClick", 5);
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            // One flipped bit leaves the length as it was, so the size of the file alone cannot
            // reveal this damage; the header and junk cases keep the length too.
            case "sample bit": bytes[100] ^= 0x10; break;
            case "header": bytes[0] ^= 0xFF; break;
            case "empty": bytes = Array.Empty<byte>(); break;
            case "junk": bytes = Enumerable.Repeat((byte)0x5A, bytes.Length).ToArray(); break;
        }
        File.WriteAllBytes(path, bytes);
        // The miss is checked before the next bank is made, because that bank writes the file
        // anew.
        Assert.Null(cache.Read("ButtonClick", 5, made.Length, 44100));
        var again = SoundBank.Create(5, cache).MakeAll();
        Assert.Equal(made, again.ButtonClick.Samples);
        // and the file is whole again
        Assert.Equal(made, cache.Read("ButtonClick", 5, made.Length, 44100));
    }

    [DllImport("libc", SetLastError = true)] private static extern int mkfifo(string path, uint mode);

    /// <summary>
    /// A cache file that is not a plain file: a pipe hung the worker that read it for ever, a link to
    /// /dev/zero read until the game ran out of memory (3 GB, then a crash). Each is a miss, at once, and
    /// the clip is made and written again.
    /// </summary>
    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    public void A_cache_entry_that_is_not_a_plain_file_is_a_miss_at_once_and_is_replaced(string thing)
    {
        var cache = new SoundCache(_dir);
        Directory.CreateDirectory(_dir);
        var made = SoundBank.Create(5).MakeAll().ButtonClick.Samples;
        var path = cache.PathOf("ButtonClick", 5);
        switch (thing)
        {
            case "fifo": Assert.Equal(0, mkfifo(path, 0b110_110_110)); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        var read = Task.Run(() => cache.Read("ButtonClick", 5, made.Length, 44100));
        Assert.True(read.Wait(TimeSpan.FromSeconds(5)), "reading the cache hung");
        Assert.Null(read.Result);
        if (thing == "folder") return;   // a folder cannot be replaced by a file: it stays a miss
        SoundBank.Create(5, cache).MakeAll();
        Assert.Equal(made, cache.Read("ButtonClick", 5, made.Length, 44100));
    }

    /// <summary>
    /// Every build that changes the synthesizer leaves a set of clips behind (425 MB here over many
    /// builds): the cache keeps this version's clips and the newest others up to its bound, and removes
    /// only its own plain files: not a link (nor what it leads to), a pipe, a folder or a stranger's file.
    /// </summary>
    [Fact]
    public void Pruning_keeps_this_versions_clips_and_the_newest_others_and_touches_nothing_but_its_own_plain_files()
    {
        var cache = new SoundCache(_dir);
        Directory.CreateDirectory(_dir);
        var now = new DateTime(2027, 1, 2, 12, 0, 0, DateTimeKind.Utc);
        string File_(string name, int kb, double hoursAgo)
        {
            var p = Path.Combine(_dir, name);
            File.WriteAllBytes(p, new byte[kb * 1024]);
            File.SetLastWriteTimeUtc(p, now.AddHours(-hoursAgo));
            return p;
        }
        string v = SoundCache.SynthesizerVersion;
        // this version's clip, written long ago: always kept
        var mine = File_($"Music-1-{v}.pcm", 300, 900);
        // three older versions, newest first: only the newest fits beside this version's 300 KB
        var newest = File_("Horn-1-1111111111111111.pcm", 400, 10);
        var middle = File_("Horn-1-2222222222222222.pcm", 400, 20);
        var oldest = File_("Horn-1-3333333333333333.pcm", 400, 30);
        var smallOld = File_("Crash-1-4444444444444444.pcm", 1, 40);   // would fit, but is older than one that did not
        var staleTmp = File_($"Horn-1-{v}.pcm.123.{Guid.NewGuid():N}.tmp", 100, 2);
        var freshTmp = File_($"Brake-1-{v}.pcm.456.{Guid.NewGuid():N}.tmp", 100, 0.1);   // another process writing it now
        var stranger = File_("notes.txt", 1, 99);
        var oddName = File_("Horn-1-ZZZZ.pcm", 1, 99);
        // an old version's name that is a link: left, and what it leads to with it
        var outside = Path.Combine(_dir + "-outside");
        Directory.CreateDirectory(outside);
        try
        {
            var target = Path.Combine(outside, "keep.bin");
            File.WriteAllBytes(target, new byte[2048]);
            var link = Path.Combine(_dir, "Horn-2-5555555555555555.pcm");
            File.CreateSymbolicLink(link, target);
            var fifo = Path.Combine(_dir, "Horn-3-6666666666666666.pcm");
            Assert.Equal(0, mkfifo(fifo, 0b110_110_110));
            var folder = Path.Combine(_dir, "Horn-4-7777777777777777.pcm");
            Directory.CreateDirectory(folder);

            var prune = Task.Run(() => cache.Prune(keepBytes: 750 * 1024, now: now));
            Assert.True(prune.Wait(TimeSpan.FromSeconds(10)), "pruning hung");
            Assert.Equal(4, prune.Result);
            foreach (var gone in new[] { middle, oldest, smallOld, staleTmp }) Assert.False(File.Exists(gone), Path.GetFileName(gone) + " should be removed");
            foreach (var kept in new[] { mine, newest, freshTmp, stranger, oddName, target }) Assert.True(File.Exists(kept), Path.GetFileName(kept) + " should stay");
            Assert.NotNull(new FileInfo(link).LinkTarget);
            Assert.True(File.Exists(fifo) && Directory.Exists(folder));
        }
        finally { Directory.Delete(outside, true); }
    }

    [Fact]
    public void A_bank_prunes_its_cache_once_its_clips_are_made()
    {
        var cache = new SoundCache(_dir);
        Directory.CreateDirectory(_dir);
        var old = Path.Combine(_dir, "Music-1-0000000000000000.pcm");
        File.WriteAllBytes(old, new byte[1024]);
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddDays(-30));
        // a set of old clips bigger than the bound
        var big = Path.Combine(_dir, "Music-2-0000000000000001.pcm");
        using (var f = File.Create(big)) f.SetLength(SoundCache.KeepBytes + 1);
        SoundBank.Create(7, cache, workers: 2).MakeAll();
        Assert.True(SpinWait.SpinUntil(() => !File.Exists(big) && !File.Exists(old), TimeSpan.FromSeconds(30)), "the old clips should be removed");
        Assert.Equal(SoundBank.Create(7).All.Count, Directory.GetFiles(_dir, "*.pcm").Length);
    }

    [Fact]
    public void A_bank_from_the_cache_equals_a_synthesized_one()
    {
        var cache = new SoundCache(_dir);
        var fresh = SoundBank.Create(2).MakeAll();
        SoundBank.Create(2, cache).MakeAll();
        // One file for each clip shows that the bank made next has a cached copy of everything it
        // needs.
        Assert.Equal(fresh.All.Count, Directory.GetFiles(_dir, "*.pcm").Length);
        var cached = SoundBank.Create(2, cache).MakeAll();
        for (int i = 0; i < fresh.All.Count; i++) Assert.Equal(fresh.All[i].Samples, cached.All[i].Samples);
    }

    [Fact]
    public void The_cache_file_names_carry_the_synthesizer_version()
    {
        var v = SoundCache.SynthesizerVersion;
        Assert.Matches("^[0-9a-f]{16}$", v);
        Assert.Equal(v, SoundCache.SynthesizerVersion);
        Assert.EndsWith($"Music-1-{v}.pcm", new SoundCache(_dir).PathOf("Music", 1));
    }

    [Fact]
    public void A_clip_has_its_length_before_its_samples_and_plays_silence_until_made()
    {
        var bank = SoundBank.Create(9, workers: 1);
        var clip = bank.Music;
        // Neither Release nor MakeAll has been called, so there are no samples yet, but the length
        // is already known.
        Assert.False(clip.IsReady);
        Assert.InRange(clip.length, 20f, 40f);
        var reader = new ClipStreamReader();
        reader.Start(clip, loop: true);
        var buf = new float[256];
        reader.Read(buf);
        Assert.All(buf, v => Assert.Equal(0f, v));
        // A clip that is not ready gives zeros and does not count as playing, even though Start
        // was called.
        Assert.False(reader.Playing);
        bank.MakeAll();
        Assert.True(clip.Prepare());
        Assert.Equal(clip.SampleCount, clip.Samples.Length);
    }

    [Fact]
    public void Clips_asked_for_before_the_first_frame_wait_for_the_release()
    {
        var bank = SoundBank.Create(11, workers: 1);
        // Prepare asks for the clip and returns whether it is ready; before the release it can
        // only be asked for.
        Assert.False(bank.ButtonClick.Prepare());
        // Gives a worker that did not wait for the release time to show itself.
        Thread.Sleep(300);
        Assert.False(bank.AllMade);
        bank.Release();
        // The clock ends the wait after 60 seconds, so a clip that is never made fails the
        // assertion below and does not hang the run.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!bank.ButtonClick.Prepare() && clock.Elapsed.TotalSeconds < 60) Thread.Sleep(20);
        Assert.True(bank.ButtonClick.IsReady);
    }

    [Fact]
    public void A_headless_run_makes_no_sound()
    {
        using var game = TestGame.Start().Drive();
        game.Frames(120);
        // IsReady only looks, whereas Prepare would itself ask for the clip.
        Assert.All(SoundBank.Shared(1).All, c => Assert.False(c.IsReady, c.name));
        Assert.False(SoundBank.Shared(1).AllMade);
    }
}
