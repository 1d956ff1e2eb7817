/*
 * Checks that ClipStreamReader turns clips into a continuous stream of samples: exact while a clip
 * loops or plays once, and free of steps when it is switched or stopped. Each test starts a fresh
 * reader on a synthetic clip and pulls samples through ReadAll, whose calls carry on from where
 * the reader stands. Constant clips have no steps of their own, so what MaxStep finds comes from
 * the change alone, while sine clips let a sample be matched to its position.
 */
using Ironway.Engine.Audio;

namespace Ironway.Tests.Audio;

public class ClipStreamReaderTests
{
    private static AudioClip Sine(int n, int cycles, float amp = 0.8f, string name = "sine")
    {
        var s = new float[n];
        // Whole cycles over n samples make the last sample run on into the first, so the clip
        // itself has no jump at the loop point.
        for (int i = 0; i < n; i++) s[i] = amp * MathF.Sin(2 * MathF.PI * cycles * i / n);
        return new AudioClip(name, s);
    }

    private static AudioClip Constant(int n, float v) => new("dc", Enumerable.Repeat(v, n).ToArray());

    /// <summary>Reads <paramref name="total"/> samples in chunks of awkward sizes, as stream buffers come.</summary>
    private static float[] ReadAll(ClipStreamReader r, int total, int chunk = 997)
    {
        // With 997-sample chunks a 1000-sample loop wraps inside a read, at offset 3 of the second
        // chunk and 6 of the third, and the last chunk is cut to what remains.
        var all = new float[total];
        for (int at = 0; at < total; at += chunk) r.Read(all.AsSpan(at, Math.Min(chunk, total - at)));
        return all;
    }

    private static float MaxStep(float[] s, int from = 1, int to = -1)
    {
        if (to < 0) to = s.Length;
        float m = 0;
        for (int i = Math.Max(1, from); i < to; i++) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1]));
        return m;
    }

    [Fact]
    public void A_loop_wraps_round_sample_for_sample_across_buffer_edges()
    {
        var clip = Sine(1000, 3);
        var r = new ClipStreamReader();
        r.Start(clip, loop: true);
        var got = ReadAll(r, 3500);
        for (int i = 0; i < got.Length; i++) Assert.Equal(clip.Samples[i % 1000], got[i]);
        Assert.True(r.Playing);
        // 3500 samples are three full passes of 1000 and half of a fourth.
        Assert.Equal(500, r.Position);
    }

    [Fact]
    public void A_one_shot_plays_once_then_reads_silence()
    {
        var clip = Sine(1000, 2);
        var r = new ClipStreamReader();
        r.Start(clip, loop: false);
        var got = ReadAll(r, 3000);
        for (int i = 0; i < 1000; i++) Assert.Equal(clip.Samples[i], got[i]);
        Assert.All(got.Skip(1500), v => Assert.Equal(0f, v)); // after the tail of the last sample has died away
        Assert.False(r.Playing);
        Assert.True(r.Silent);
    }

    [Theory]
    [InlineData(0.9f, -0.9f)]  // switching from a loud positive level to a loud negative start
    [InlineData(0.9f, 0f)]
    [InlineData(-0.5f, 0.7f)]
    public void Switching_clips_mid_sound_leaves_no_step(float from, float to)
    {
        var r = new ClipStreamReader();
        r.Start(Constant(5000, from), loop: true);
        var a = ReadAll(r, 600);
        r.Start(Constant(5000, to), loop: true);
        var b = ReadAll(r, 600);
        // Joined so that the step from the last old sample to the first new one is measured too.
        var joined = a.Concat(b).ToArray();
        float jump = MathF.Abs(from - to);
        // Going from 0.9 to -0.9 is a change of 1.8, so no two neighbouring samples may differ by
        // 0.09 or more.
        Assert.True(MaxStep(joined) < jump * 0.05f, $"largest step {MaxStep(joined):F4} for a change of {jump}");
        Assert.Equal(to, b[^1], 3); // and it settles on the new clip
    }

    [Fact]
    public void Stopping_mid_sound_fades_out_quickly_without_a_step()
    {
        var r = new ClipStreamReader();
        r.Start(Constant(5000, 0.8f), loop: true);
        var a = ReadAll(r, 300);
        r.Stop();
        var b = ReadAll(r, 1000);
        // The limit is a twentieth of the 0.8 level, so a hard cut to zero would fail.
        Assert.True(MaxStep(a.Concat(b).ToArray()) < 0.04f);
        Assert.True(r.Silent);
        Assert.Equal(0f, b[^1]);
    }

    [Fact]
    public void Restarting_a_loop_starts_again_from_its_first_sample()
    {
        var clip = Sine(1000, 1);
        var r = new ClipStreamReader();
        r.Start(clip, loop: true);
        ReadAll(r, 250); // at the peak
        r.Start(clip, loop: true);
        var got = ReadAll(r, 1000);
        Assert.Equal(clip.Samples[999], got[999], 4); // the de-click offset has died away
        Assert.Equal(0, r.Position);
    }
}
