/*
 * Tests the synthesized sound bank by measuring its samples: level, range, loop joins, silent
 * edges, the pitch of the horn and repeatability by seed. Most tests read one bank of seed 1, made
 * on first use and reached through Clip or Bank; the seed test makes banks of its own. The name
 * lists feed the theories, so a clip has to be listed in AllClips, and in Loops or OneShots, to be
 * covered by them. Rms and Power are the measuring tools.
 */
using Ironway.Engine.Audio;
using Ironway.Game.Content.Audio;

namespace Ironway.Tests.Audio;

public class SoundBankTests
{
    /// <summary>
    /// MakeAll runs before the bank is handed out, so tests can read Samples straight away, and the
    /// theory cases share one synthesis.
    /// </summary>
    private static readonly Lazy<SoundBank> Made = new(() => SoundBank.Create(1).MakeAll());
    private static SoundBank Bank => Made.Value;

    public static TheoryData<string> AllClips() => new() { "Horn", "TrainCrowd", "TrainSlow", "TrainSpeed", "Trainidle", "Brake", "ButtonClick", "ButtonClick2", "Crash", "LevelComplete", "LevelFailed", "Music" };
    /// <summary>Loops, and whether their level is steady (the music has a downbeat at its start).</summary>
    public static TheoryData<string, bool> Loops() => new() { { "Horn", true }, { "TrainCrowd", true }, { "TrainSlow", true }, { "TrainSpeed", true }, { "Trainidle", true }, { "Music", false } };
    public static TheoryData<string> OneShots() => new() { "Brake", "ButtonClick", "ButtonClick2", "Crash", "LevelComplete", "LevelFailed" };

    /// <summary>
    /// A name the bank does not know fails the test with that name, not with a null reference
    /// further on.
    /// </summary>
    private static AudioClip Clip(string name) => Bank.Get(name) ?? throw new Xunit.Sdk.XunitException($"no clip {name}");

    [Theory, MemberData(nameof(AllClips))]
    public void Every_clip_is_audible_mono_44k_and_never_clips(string name)
    {
        var c = Clip(name);
        Assert.Equal(44100, c.SampleRate);
        // the length the bank promised before making the clip is the length it made
        Assert.Equal(c.SampleCount, c.Samples.Length);
        Assert.True(c.length > 0.05f, $"{name} is {c.length} s");
        double sum = 0;
        foreach (var v in c.Samples)
        {
            Assert.False(float.IsNaN(v) || float.IsInfinity(v), $"{name} has a non-finite sample");
            Assert.InRange(v, -1f, 1f);
            sum += v * (double)v;
        }
        double rms = Math.Sqrt(sum / c.Samples.Length);
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:F4})");
    }

    [Theory, MemberData(nameof(Loops))]
    public void Loops_join_without_a_click(string name, bool steadyLevel)
    {
        var s = Clip(name).Samples;
        Assert.True(Bank.IsLoop(Clip(name)));
        var steps = new float[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // The 95th percentile of the sorted steps stands for ordinary movement in the clip: of
        // 1000 steps it is the one at index 950, so a few sharp attacks cannot raise the limit for
        // the join.
        float typical = steps[(int)(steps.Length * 0.95)];
        float join = MathF.Abs(s[0] - s[^1]);
        Assert.True(join <= typical, $"{name}: last-to-first jump {join:F4} against a typical step of {typical:F4}");
        // the level just before the join matches the level just after it (no dip or swell at the seam)
        if (!steadyLevel) return;
        // 2205 samples are 50 ms at 44100 Hz; the level of the last 50 ms may be from half to
        // twice that of the first.
        int w = 2205;
        Assert.InRange(Rms(s, s.Length - w, w) / Rms(s, 0, w), 0.5, 2.0);
    }

    [Theory, MemberData(nameof(OneShots))]
    public void One_shots_start_and_end_at_silence(string name)
    {
        var s = Clip(name).Samples;
        Assert.False(Bank.IsLoop(Clip(name)));
        // A one-shot has silence before and after it, so a large first or last sample would itself
        // be heard as a click.
        Assert.True(MathF.Abs(s[0]) < 0.02f, $"{name} starts at {s[0]}");
        Assert.True(MathF.Abs(s[^1]) < 0.01f, $"{name} ends at {s[^1]}");
    }

    [Fact]
    public void Background_music_is_a_loop_of_twenty_to_forty_seconds()
    {
        Assert.InRange(Bank.Music.length, 20f, 40f);
    }

    [Fact]
    public void The_horn_is_a_chord_of_two_tones()
    {
        var s = Bank.Horn.Samples;
        // 340 Hz lies between the two tones and 280 Hz below the lower one; little power there
        // shows two separate tones and not a broad band of noise.
        double low = Power(s, 311), high = Power(s, 370), between = Power(s, 340), below = Power(s, 280);
        Assert.True(low > 20 * between && high > 20 * between, $"311 Hz {low:E2}, 370 Hz {high:E2}, 340 Hz {between:E2}");
        Assert.True(low > 20 * below, $"311 Hz {low:E2}, 280 Hz {below:E2}");
    }

    [Fact]
    public void A_seed_gives_the_same_bank_every_time_and_another_seed_a_different_one()
    {
        var a = SoundBank.Create(7).MakeAll();
        // The different worker count checks that the samples do not depend on how the work is
        // shared out.
        var b = SoundBank.Create(7, workers: 3).MakeAll();
        var c = SoundBank.Create(8).MakeAll();
        for (int i = 0; i < a.All.Count; i++)
        {
            Assert.Equal(a.All[i].name, b.All[i].name);
            Assert.Equal(a.All[i].Samples, b.All[i].Samples);
        }
        Assert.NotEqual(a.Crash.Samples, c.Crash.Samples);
    }

    private static double Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / count);
    }

    /// <summary>Goertzel power at one frequency over a Hann-windowed fifth of a second.</summary>
    private static double Power(float[] s, double hz)
    {
        // 8820 samples at 44100 Hz resolve about 5 Hz, and the Hann window widens a tone to some
        // 10 Hz either side, so tones 29 Hz apart stay distinct. The clip must be at least this
        // long.
        const int n = 8820;
        double w = 2 * Math.PI * hz / 44100, k = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < n; i++)
        {
            double x = s[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
            double s0 = x + k * s1 - s2; s2 = s1; s1 = s0;
        }
        // The last two states of the recurrence give the power without regard to phase; only
        // ratios between frequencies are compared, so the scale does not matter.
        return (s1 * s1 + s2 * s2 - k * s1 * s2) / n;
    }
}
