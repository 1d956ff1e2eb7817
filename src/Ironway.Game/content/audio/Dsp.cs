namespace Ironway.Game.Content.Audio;

/// <summary>Small seeded random source for the synthesizer (one per clip, so clips build in parallel).</summary>
internal sealed class SynthRandom
{
    private ulong _s;
    public SynthRandom(ulong seed) { _s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; if (_s == 0) _s = 1; }
    public ulong NextULong() { _s ^= _s << 13; _s ^= _s >> 7; _s ^= _s << 17; return _s; }
    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextULong() >> 40) * (1f / (1 << 24));
    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => Next01() * 2f - 1f;
    public float Range(float a, float b) => a + (b - a) * Next01();
    public int Range(int a, int bExclusive) => a + (int)(Next01() * (bExclusive - a));
}

/// <summary>RBJ biquad filter (direct form I).</summary>
internal struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float hz, float q = 0.7071f) { var f = new Biquad(); f.SetLowPass(hz, q); return f; }
    public static Biquad HighPass(float hz, float q = 0.7071f) { var f = new Biquad(); f.SetHighPass(hz, q); return f; }
    public static Biquad BandPass(float hz, float q) { var f = new Biquad(); f.SetBandPass(hz, q); return f; }

    public void SetLowPass(float hz, float q)
    {
        Prep(hz, q, out var c, out var alpha);
        Set((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public void SetHighPass(float hz, float q)
    {
        Prep(hz, q, out var c, out var alpha);
        Set((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    /// <summary>Band pass with 0 dB peak gain.</summary>
    public void SetBandPass(float hz, float q)
    {
        Prep(hz, q, out var c, out var alpha);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * c, 1 - alpha);
    }

    private static void Prep(float hz, float q, out float c, out float alpha)
    {
        float w = 2f * MathF.PI * Math.Clamp(hz, 10f, Dsp.Rate * 0.45f) / Dsp.Rate;
        c = MathF.Cos(w);
        alpha = MathF.Sin(w) / (2f * q);
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0; _b1 = b1 / a0; _b2 = b2 / a0; _a1 = a1 / a0; _a2 = a2 / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
        return y;
    }
}

/// <summary>
/// The synthesizer's building blocks. Loops are built periodic: every source repeats after the
/// loop length (whole cycles, wrapped event times, noise read from a table of the loop's length)
/// and filters run over a warm-up pass first, so the last sample flows into the first.
/// </summary>
internal static class Dsp
{
    public const int Rate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    public static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);

    /// <summary>The nearest frequency that fits a whole number of cycles (a multiple of <paramref name="cycleMultiple"/>) into <paramref name="loopSamples"/>.</summary>
    public static float FitFrequency(float hz, int loopSamples, int cycleMultiple = 1)
    {
        double cycles = Math.Max(1, Math.Round(hz * loopSamples / Rate / cycleMultiple)) * cycleMultiple;
        return (float)(cycles * Rate / loopSamples);
    }

    public static float[] WhiteNoise(int n, SynthRandom r)
    {
        var a = new float[n];
        for (int i = 0; i < a.Length; i++) a[i] = r.NextSigned();
        return a;
    }

    /// <summary>Adds the part of <paramref name="x"/> past <paramref name="n"/> onto its start, folding tails into a loop of n samples.</summary>
    public static float[] Fold(float[] x, int n)
    {
        var o = new float[n];
        for (int i = 0; i < x.Length; i++) o[i % n] += x[i];
        return o;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at <paramref name="at"/>; past the end it wraps when <paramref name="wrap"/> is set, else is dropped.</summary>
    public static void MixInto(float[] dst, float[] src, int at, float gain, bool wrap)
    {
        int n = dst.Length;
        for (int i = 0; i < src.Length; i++)
        {
            int j = at + i;
            if (j >= n) { if (!wrap) break; j %= n; }
            if (j < 0) continue;
            dst[j] += src[i] * gain;
        }
    }

    public static void Scale(float[] x, float g) { for (int i = 0; i < x.Length; i++) x[i] *= g; }

    /// <summary>Scales so that the loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] x, float peak)
    {
        float m = 0;
        for (int i = 0; i < x.Length; i++) m = MathF.Max(m, MathF.Abs(x[i]));
        if (m > 1e-9f) Scale(x, peak / m);
    }

    /// <summary>Gentle tanh saturation: warms the tone and rounds off peaks.</summary>
    public static void Saturate(float[] x, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < x.Length; i++) x[i] = MathF.Tanh(x[i] * drive) * norm;
    }

    /// <summary>Removes DC with a one-pole high pass (about 20 Hz); two passes when the buffer is a loop.</summary>
    public static void RemoveDc(float[] x, bool loop)
    {
        const float r = 0.997f;
        float px = 0, py = 0;
        int passes = loop ? 2 : 1;
        for (int p = 0; p < passes; p++)
            for (int i = 0; i < x.Length; i++)
            {
                float v = x[i];
                float y = v - px + r * py;
                px = v; py = y;
                if (p == passes - 1) x[i] = y;
            }
    }

    /// <summary>Runs a filter over a loop: one warm-up pass, then the pass that is kept.</summary>
    public static void FilterLoop(float[] x, ref Biquad f)
    {
        for (int i = 0; i < x.Length; i++) f.Process(x[i]);
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
    }

    public static void Filter(float[] x, ref Biquad f)
    {
        for (int i = 0; i < x.Length; i++) x[i] = f.Process(x[i]);
    }

    /// <summary>Raised-cosine attack and release over a buffer.</summary>
    public static void Fade(float[] x, int attack, int release)
    {
        for (int i = 0; i < attack && i < x.Length; i++) x[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / attack);
        for (int i = 0; i < release && i < x.Length; i++) x[x.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / release);
    }

    /// <summary>Classic band-limited sawtooth step correction.</summary>
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    /// <summary>One cycle of a waveform built from harmonics, for fast table playback.</summary>
    public static float[] HarmonicTable(int size, Func<int, float> amplitudeOfHarmonic, int maxHarmonic)
    {
        var t = new float[size + 1];
        for (int k = 1; k <= maxHarmonic; k++)
        {
            float a = amplitudeOfHarmonic(k);
            if (a == 0) continue;
            for (int i = 0; i < size; i++) t[i] += a * MathF.Sin(TwoPi * k * i / size);
        }
        t[size] = t[0];
        float m = 0;
        foreach (var v in t) m = MathF.Max(m, MathF.Abs(v));
        if (m > 0) for (int i = 0; i <= size; i++) t[i] /= m;
        return t;
    }

    /// <summary>Table lookup with linear interpolation; phase in cycles.</summary>
    public static float ReadTable(float[] table, double phase)
    {
        int size = table.Length - 1;
        double p = (phase - Math.Floor(phase)) * size;
        int i = (int)p;
        float f = (float)(p - i);
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// A small room: four damped feedback combs and two all-passes (the Schroeder layout),
    /// mixed with the dry signal. On a loop it runs a warm-up pass so the tail wraps round.
    /// </summary>
    public static void Reverb(float[] x, float wet, float roomSize = 0.82f, float damping = 0.3f, bool loop = false)
    {
        int[] combLen = { 1116, 1188, 1277, 1356 };
        int[] apLen = { 556, 441 };
        var combs = new float[4][];
        var combStore = new float[4];
        var combIdx = new int[4];
        for (int c = 0; c < 4; c++) combs[c] = new float[combLen[c]];
        var aps = new float[2][];
        var apIdx = new int[2];
        for (int a = 0; a < 2; a++) aps[a] = new float[apLen[a]];
        int passes = loop ? 2 : 1;
        var dry = (float[])x.Clone();
        for (int p = 0; p < passes; p++)
        {
            bool keep = p == passes - 1;
            for (int i = 0; i < x.Length; i++)
            {
                float input = dry[i] * 0.25f;
                float sum = 0;
                for (int c = 0; c < 4; c++)
                {
                    var buf = combs[c];
                    float o = buf[combIdx[c]];
                    combStore[c] = o * (1 - damping) + combStore[c] * damping;
                    buf[combIdx[c]] = input + combStore[c] * roomSize;
                    if (++combIdx[c] >= buf.Length) combIdx[c] = 0;
                    sum += o;
                }
                for (int a = 0; a < 2; a++)
                {
                    var buf = aps[a];
                    float b = buf[apIdx[a]];
                    buf[apIdx[a]] = sum + b * 0.5f;
                    sum = b - sum;
                    if (++apIdx[a] >= buf.Length) apIdx[a] = 0;
                }
                if (keep) x[i] = dry[i] + sum * wet;
            }
        }
    }

    /// <summary>Echo taps (a simple slap-back), wrapping on loops.</summary>
    public static void Echo(float[] x, int delay, float feedback, int repeats, bool loop)
    {
        var dry = (float[])x.Clone();
        float g = feedback;
        for (int r = 1; r <= repeats; r++, g *= feedback)
        {
            int d = delay * r;
            for (int i = 0; i < x.Length; i++)
            {
                int j = i - d;
                if (j < 0) { if (!loop) continue; j = ((j % x.Length) + x.Length) % x.Length; }
                x[i] += dry[j] * g;
            }
        }
    }
}
