namespace Ironway.Game.Content.Audio;

/// <summary>The interface sounds: background music, jingles and button clicks.</summary>
internal static class MusicSounds
{
    private const float Tempo = 70f;
    private static float Beat => 60f / Tempo;
    private const int MusicBars = 8;
    /// <summary>Clip lengths, in seconds (the bank knows them before the clips are made).</summary>
    public const float ClickSeconds = 0.12f, Click2Seconds = 0.18f, LevelCompleteSeconds = 3.2f, LevelFailedSeconds = 3.4f;
    /// <summary>One time round the music loop.</summary>
    public static float MusicSeconds => MusicBars * 4 * Beat;

    /// <summary>
    /// Calm background music: eight bars at a slow tempo over I-vi-IV-V and I-iii-IV-V in C,
    /// a warm detuned pad, a soft picked bass, a quiet arpeggio and a bell-like melody, in a
    /// room. It loops: tails fold into the start and the room runs round once before it is kept.
    /// </summary>
    public static float[] Music(SynthRandom r)
    {
        const int bars = MusicBars;
        int n = Dsp.Samples(MusicSeconds);
        var x = new float[n + Dsp.Samples(3f)];
        // chord roots (MIDI) with their tones
        int[][] chords =
        {
            new[] { 48, 55, 60, 64, 67, 71 }, // Cmaj7
            new[] { 45, 57, 60, 64, 67 },     // Am7
            new[] { 41, 57, 60, 64, 65 },     // Fmaj7
            new[] { 43, 55, 59, 62, 67 },     // G
            new[] { 48, 55, 60, 64, 67 },     // C
            new[] { 40, 55, 59, 64, 67 },     // Em
            new[] { 41, 57, 60, 65, 69 },     // F
            new[] { 43, 55, 59, 62, 65 },     // G7
        };
        var notes = new List<(Func<float[]> render, int at, float gain)>();
        for (int b = 0; b < bars; b++)
        {
            var ch = chords[b];
            int start = Dsp.Samples(b * 4 * Beat);
            for (int k = 1; k < ch.Length; k++)
            {
                float hz = Dsp.MidiToHz(ch[k]);
                var nr = Fork(r);
                notes.Add((() => Pad(hz, 4 * Beat + 0.3f, nr), start, 0.11f));
            }
            // bass on beats 1 and 3, a passing note on 4
            float root = Dsp.MidiToHz(ch[0]), fifth = Dsp.MidiToHz(ch[0] + (b % 2 == 0 ? 7 : 12));
            notes.Add((() => Bass(root, 1.8f * Beat), start, 0.5f));
            notes.Add((() => Bass(fifth, 1.2f * Beat), start + Dsp.Samples(2 * Beat), 0.38f));
            notes.Add((() => Bass(root, 0.8f * Beat), start + Dsp.Samples(3.5f * Beat), 0.3f));
            // a gentle up-and-down arpeggio in eighths
            int[] order = { 1, 2, 3, 4, 3, 2, 3, 4 };
            for (int e = 0; e < 8; e++)
            {
                int note = ch[Math.Min(order[e], ch.Length - 1)] + 12;
                float vel = e % 2 == 0 ? 0.07f : 0.05f;
                float hz = Dsp.MidiToHz(note);
                notes.Add((() => Pluck(hz, 0.9f), start + Dsp.Samples((e * 0.5f + r.Range(0f, 0.012f)) * Beat), vel));
            }
        }
        // melody: (beat, midi note, beats held)
        (float at, int note, float len)[] melody =
        {
            (0, 76, 1.5f), (1.5f, 74, 0.5f), (2, 72, 1), (3, 67, 1),
            (4, 69, 1.5f), (5.5f, 72, 0.5f), (6, 76, 2),
            (8, 77, 1), (9, 76, 0.5f), (9.5f, 74, 0.5f), (10, 72, 2),
            (12, 74, 1.5f), (13.5f, 71, 0.5f), (14, 67, 2),
            (16, 72, 1), (17, 76, 1), (18, 79, 1.5f), (19.5f, 76, 0.5f),
            (20, 71, 1.5f), (21.5f, 74, 0.5f), (22, 79, 2),
            (24, 81, 1), (25, 79, 0.5f), (25.5f, 77, 0.5f), (26, 76, 2),
            (28, 74, 1.5f), (29.5f, 72, 0.5f), (30, 71, 1), (31, 74, 1),
        };
        foreach (var m in melody)
        {
            float hz = Dsp.MidiToHz(m.note), len = m.len * Beat + 1.2f;
            var nr = Fork(r);
            notes.Add((() => Bell(hz, len, nr), Dsp.Samples(m.at * Beat), 0.2f));
        }
        // the notes are rendered side by side (each has its own random stream), then mixed in order
        var rendered = new float[notes.Count][];
        Parallel.For(0, notes.Count, i => rendered[i] = notes[i].render());
        for (int i = 0; i < notes.Count; i++) Dsp.MixInto(x, rendered[i], notes[i].at, notes[i].gain, wrap: false);
        var loop = Dsp.Fold(x, n);
        Dsp.Echo(loop, Dsp.Samples(Beat * 0.75f), 0.25f, 3, loop: true);
        Dsp.Reverb(loop, 0.45f, 0.86f, 0.35f, loop: true);
        Dsp.RemoveDc(loop, loop: true);
        Dsp.Normalize(loop, 0.6f);
        return loop;
    }

    private static SynthRandom Fork(SynthRandom r) => new(r.NextULong());

    /// <summary>Three slightly detuned band-limited saws through a soft low pass, slow attack and release.</summary>
    private static float[] Pad(float hz, float seconds, SynthRandom r)
    {
        int len = Dsp.Samples(seconds + 1.2f);
        var s = new float[len];
        float[] det = { 0.996f, 1f, 1.0045f };
        var lp = Biquad.LowPass(MathF.Min(1400f, hz * 4f), 0.6f);
        var ph = new float[3];
        for (int v = 0; v < 3; v++) ph[v] = r.Next01();
        int attack = Dsp.Samples(0.7f), hold = Dsp.Samples(seconds);
        for (int i = 0; i < len; i++)
        {
            float sum = 0;
            for (int v = 0; v < 3; v++)
            {
                float dt = hz * det[v] / Dsp.Rate;
                ph[v] += dt; if (ph[v] >= 1f) ph[v] -= 1f;
                sum += 2f * ph[v] - 1f - Dsp.PolyBlep(ph[v], dt);
            }
            float env = i < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * i / attack)
                      : i < hold ? 1f : MathF.Exp(-(i - hold) / (0.35f * Dsp.Rate));
            s[i] = lp.Process(sum) * env / 3f;
        }
        Dsp.Fade(s, 0, Dsp.Samples(0.1f));
        return s;
    }

    /// <summary>A round bass note: fundamental with a little second and third harmonic, plucked.</summary>
    private static float[] Bass(float hz, float seconds)
    {
        int len = Dsp.Samples(seconds + 0.3f);
        var s = new float[len];
        int hold = Dsp.Samples(seconds);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Dsp.Rate;
            float env = MathF.Min(1f, t / 0.012f) * (0.55f + 0.45f * MathF.Exp(-t / 0.25f)) * (i < hold ? 1f : MathF.Exp(-(i - hold) / (0.08f * Dsp.Rate)));
            float w = Dsp.TwoPi * hz * t;
            s[i] = (MathF.Sin(w) + 0.3f * MathF.Sin(2 * w) * MathF.Exp(-t / 0.3f) + 0.1f * MathF.Sin(3 * w)) * env;
        }
        Dsp.Fade(s, 0, Dsp.Samples(0.05f));
        return s;
    }

    /// <summary>A soft plucked string (Karplus-Strong), short.</summary>
    private static float[] Pluck(float hz, float seconds)
    {
        int len = Dsp.Samples(seconds);
        var s = new float[len];
        int period = Math.Max(2, (int)MathF.Round(Dsp.Rate / hz));
        var line = new float[period];
        var seed = new SynthRandom((ulong)(hz * 1000));
        for (int i = 0; i < period; i++) line[i] = seed.NextSigned();
        // soften the excitation so the pluck is mellow
        for (int pass = 0; pass < 3; pass++)
            for (int i = 1; i < period; i++) line[i] = 0.5f * (line[i] + line[i - 1]);
        int idx = 0;
        for (int i = 0; i < len; i++)
        {
            int next = idx + 1 == period ? 0 : idx + 1;
            float v = line[idx];
            line[idx] = 0.996f * 0.5f * (line[idx] + line[next]);
            s[i] = v;
            idx = next;
        }
        Dsp.Fade(s, Dsp.Samples(0.002f), Dsp.Samples(0.2f));
        return s;
    }

    /// <summary>An electric-piano bell: two-operator FM whose brightness dies away faster than the tone.</summary>
    public static float[] Bell(float hz, float seconds, SynthRandom r)
    {
        int len = Dsp.Samples(seconds);
        var s = new float[len];
        float detune = 1f + r.Range(-0.0015f, 0.0015f);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Dsp.Rate;
            float index = 1.6f * MathF.Exp(-t / 0.25f) + 0.15f;
            float mod = MathF.Sin(Dsp.TwoPi * hz * t) * index;
            float env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t / 0.9f);
            float car = MathF.Sin(Dsp.TwoPi * hz * detune * t + mod) + 0.25f * MathF.Sin(Dsp.TwoPi * hz * 2.001f * t) * MathF.Exp(-t / 0.4f);
            s[i] = car * env;
        }
        Dsp.Fade(s, 0, Dsp.Samples(0.25f));
        return s;
    }

    /// <summary>Level complete: a rising major arpeggio that lands on a bright chord.</summary>
    public static float[] LevelComplete(SynthRandom r)
    {
        var x = new float[Dsp.Samples(LevelCompleteSeconds)];
        int[] run = { 72, 76, 79, 84 };
        float step = 0.13f;
        for (int k = 0; k < run.Length; k++)
        {
            Dsp.MixInto(x, Bell(Dsp.MidiToHz(run[k]), 0.9f, r), Dsp.Samples(k * step), 0.35f, wrap: false);
            Dsp.MixInto(x, Pluck(Dsp.MidiToHz(run[k] - 12), 0.5f), Dsp.Samples(k * step), 0.25f, wrap: false);
        }
        float at = run.Length * step + 0.04f;
        foreach (int note in new[] { 72, 76, 79, 84, 88 })
            Dsp.MixInto(x, Bell(Dsp.MidiToHz(note), 2.2f, r), Dsp.Samples(at + r.Range(0f, 0.015f)), 0.22f, wrap: false);
        Dsp.MixInto(x, Bass(Dsp.MidiToHz(48), 1.6f), Dsp.Samples(at), 0.45f, wrap: false);
        Dsp.MixInto(x, Pad(Dsp.MidiToHz(60), 1.2f, r), Dsp.Samples(at), 0.2f, wrap: false);
        Dsp.Reverb(x, 0.4f, 0.84f, 0.3f);
        Dsp.Fade(x, 0, Dsp.Samples(0.3f));
        Dsp.Normalize(x, 0.85f);
        return x;
    }

    /// <summary>Level failed: a slow falling minor line on a muted brass tone, ending on a low wavering note.</summary>
    public static float[] LevelFailed(SynthRandom r)
    {
        var x = new float[Dsp.Samples(LevelFailedSeconds)];
        (int note, float at, float len)[] line = { (67, 0f, 0.38f), (66, 0.42f, 0.38f), (65, 0.84f, 0.38f), (64, 1.26f, 1.5f) };
        foreach (var l in line)
        {
            Dsp.MixInto(x, Brass(Dsp.MidiToHz(l.note), l.len, l.len > 1f), Dsp.Samples(l.at), 0.4f, wrap: false);
            Dsp.MixInto(x, Bass(Dsp.MidiToHz(l.note - 24), l.len), Dsp.Samples(l.at), 0.3f, wrap: false);
        }
        Dsp.Reverb(x, 0.35f, 0.82f, 0.35f);
        Dsp.Fade(x, 0, Dsp.Samples(0.3f));
        Dsp.Normalize(x, 0.8f);
        return x;
    }

    private static float[] Brass(float hz, float seconds, bool waver)
    {
        int len = Dsp.Samples(seconds + 0.25f);
        var s = new float[len];
        var lp = new Biquad();
        float ph = 0;
        int hold = Dsp.Samples(seconds);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Dsp.Rate;
            float env = MathF.Min(1f, t / 0.05f) * (i < hold ? 1f : MathF.Exp(-(i - hold) / (0.06f * Dsp.Rate)));
            float vib = waver ? 1f + 0.012f * MathF.Sin(Dsp.TwoPi * 5.5f * t) * MathF.Min(1f, t / 0.4f) : 1f;
            float dt = hz * vib / Dsp.Rate;
            ph += dt; if (ph >= 1f) ph -= 1f;
            float saw = 2f * ph - 1f - Dsp.PolyBlep(ph, dt);
            if ((i & 31) == 0) lp.SetLowPass(300f + 1600f * env * MathF.Exp(-t / 0.6f), 1.1f);
            s[i] = lp.Process(saw) * env;
        }
        Dsp.Fade(s, 0, Dsp.Samples(0.05f));
        return s;
    }

    /// <summary>The main button click: a short bright tick with a tiny pitched body.</summary>
    public static float[] Click(SynthRandom r)
    {
        var x = new float[Dsp.Samples(ClickSeconds)];
        var bp = Biquad.BandPass(3200f, 1.2f);
        for (int i = 0; i < x.Length; i++)
        {
            float t = i / (float)Dsp.Rate;
            float f = 1700f * (1f + 0.6f * MathF.Exp(-t / 0.004f));
            x[i] = bp.Process(r.NextSigned()) * MathF.Exp(-t / 0.0025f) * 1.5f
                 + MathF.Sin(Dsp.TwoPi * f * t) * MathF.Exp(-t / 0.014f) * 0.6f;
        }
        Dsp.Reverb(x, 0.15f, 0.6f, 0.5f);
        Dsp.Fade(x, 12, Dsp.Samples(0.03f));
        Dsp.Normalize(x, 0.7f);
        return x;
    }

    /// <summary>The second click: a softer, lower double pop.</summary>
    public static float[] Click2(SynthRandom r)
    {
        var x = new float[Dsp.Samples(Click2Seconds)];
        float[] at = { 0f, 0.035f };
        for (int h = 0; h < at.Length; h++)
        {
            float gain = h == 0 ? 1f : 0.6f;
            int start = Dsp.Samples(at[h]);
            for (int i = start; i < x.Length; i++)
            {
                float t = (i - start) / (float)Dsp.Rate;
                float f = 620f * (1f + 0.5f * MathF.Exp(-t / 0.006f));
                x[i] += MathF.Sin(Dsp.TwoPi * f * t) * MathF.Exp(-t / 0.018f) * MathF.Min(1f, t / 0.0008f) * gain;
            }
        }
        Dsp.Reverb(x, 0.15f, 0.6f, 0.5f);
        Dsp.Fade(x, 8, Dsp.Samples(0.04f));
        Dsp.Normalize(x, 0.6f);
        return x;
    }
}
