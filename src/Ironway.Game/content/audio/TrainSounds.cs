namespace Ironway.Game.Content.Audio;

/// <summary>The train's own sounds: horn, diesel engine loops, station crowd, brake and crash.</summary>
internal static class TrainSounds
{
    /// <summary>Clip lengths, in seconds (the bank knows them before the clips are made).</summary>
    public const float HornSeconds = 2f, CrowdSeconds = 8f, BrakeSeconds = 2.6f, CrashSeconds = 2.8f;

    /// <summary>
    /// The sustained part of a two-tone air horn: two reed tones a minor third apart, each a
    /// pair of slightly detuned voices with a brassy spectrum, a little breath noise and a short
    /// echo. It loops; the player shapes attack and release with its volume.
    /// </summary>
    public static float[] Horn(SynthRandom r)
    {
        int n = Dsp.Samples(HornSeconds);
        var x = new float[n];
        // reed spectrum: falling harmonics with a bell resonance near 1.3 kHz
        float[] MakeTable(float f0) => Dsp.HarmonicTable(2048, k =>
        {
            float hz = f0 * k;
            if (hz > 9000) return 0;
            float bell = 1f + 1.6f * MathF.Exp(-MathF.Pow((hz - 1300f) / 700f, 2));
            float odd = (k & 1) == 1 ? 1f : 0.55f;
            return bell * odd / MathF.Pow(k, 0.85f);
        }, 40);

        float[] tones = { 311f, 370f };
        float[] gains = { 1f, 0.85f };
        for (int t = 0; t < tones.Length; t++)
        {
            var table = MakeTable(tones[t]);
            for (int v = 0; v < 2; v++)
            {
                float f = Dsp.FitFrequency(tones[t] * (v == 0 ? 0.9985f : 1.0015f), n);
                float vibHz = Dsp.FitFrequency(5f + t, n);
                float vibDepth = f * 0.0025f;
                double phase = r.Next01();
                float g = gains[t] * 0.5f;
                for (int i = 0; i < n; i++)
                {
                    float inst = f + vibDepth * MathF.Sin(Dsp.TwoPi * vibHz * i / Dsp.Rate);
                    phase += inst / Dsp.Rate;
                    x[i] += Dsp.ReadTable(table, phase) * g;
                }
            }
        }
        // breath: band-passed noise, read from a table of the loop's length so it repeats too
        var noise = Dsp.WhiteNoise(n, r);
        var bp = Biquad.BandPass(1800f, 0.8f);
        Dsp.FilterLoop(noise, ref bp);
        for (int i = 0; i < n; i++) x[i] += noise[i] * 0.12f;
        Dsp.Saturate(x, 1.4f);
        var lp = Biquad.LowPass(7000f);
        Dsp.FilterLoop(x, ref lp);
        Dsp.Echo(x, Dsp.Samples(0.11f), 0.22f, 3, loop: true);
        Dsp.Reverb(x, 0.25f, 0.8f, 0.4f, loop: true);
        Dsp.RemoveDc(x, loop: true);
        Dsp.Normalize(x, 0.85f);
        return x;
    }

    /// <summary>
    /// A diesel engine loop: lumpy firing pulses of a twelve-cylinder engine through body
    /// resonances, an exhaust chuff, a sub-harmonic rumble, rolling noise and, when the train
    /// runs, the rail-joint clatter (two axles of a bogie, then the next bogie) once per rail.
    /// </summary>
    public static float[] Engine(SynthRandom r, float seconds, float firingHz, float clatterPeriod, float rolling, float brightness)
    {
        int n = Dsp.Samples(seconds);
        var x = new float[n];
        const int cylinders = 12;
        // whole rounds of all cylinders per loop, so the firing pattern repeats exactly
        float f = Dsp.FitFrequency(firingHz, n, cylinders);
        var cylGain = new float[cylinders];
        for (int c = 0; c < cylinders; c++) cylGain[c] = r.Range(0.65f, 1f);
        var noise = Dsp.WhiteNoise(n, r);
        // a slow wander of the firing strength, whole cycles per loop
        float wobble = Dsp.FitFrequency(0.7f, n);
        double cyclesPerSample = f / Dsp.Rate;
        for (int i = 0; i < n; i++)
        {
            double cyc = i * cyclesPerSample;
            int k = (int)Math.Floor(cyc);
            float p = (float)(cyc - k);
            float g = cylGain[k % cylinders] * (0.85f + 0.15f * MathF.Sin(Dsp.TwoPi * wobble * i / Dsp.Rate));
            float pulse = MathF.Exp(-p * 9f) - 0.12f;
            float chuff = noise[i] * MathF.Exp(-p * 5f);
            float sub = MathF.Sin(Dsp.TwoPi * (float)(cyc * 0.5));
            x[i] = pulse * g * 0.9f + chuff * g * 0.55f + sub * 0.35f;
        }
        var body1 = Biquad.LowPass(220f * brightness, 0.9f);
        var body2 = Biquad.LowPass(900f * brightness, 0.6f);
        var res = Biquad.BandPass(140f * brightness, 2.5f);
        var tmp = (float[])x.Clone();
        Dsp.FilterLoop(tmp, ref res);
        Dsp.FilterLoop(x, ref body1);
        Dsp.FilterLoop(x, ref body2);
        for (int i = 0; i < n; i++) x[i] = x[i] * 1.2f + tmp[i] * 0.8f;

        if (rolling > 0)
        {
            var roll = Dsp.WhiteNoise(n, r);
            var rl = Biquad.LowPass(500f + 900f * rolling, 0.7f);
            var rh = Biquad.HighPass(60f);
            Dsp.FilterLoop(roll, ref rl);
            Dsp.FilterLoop(roll, ref rh);
            float am = Dsp.FitFrequency(3.1f, n);
            for (int i = 0; i < n; i++) x[i] += roll[i] * rolling * 0.9f * (0.85f + 0.15f * MathF.Sin(Dsp.TwoPi * am * i / Dsp.Rate));
        }

        if (clatterPeriod > 0)
        {
            int rails = Math.Max(1, (int)MathF.Round(seconds / clatterPeriod));
            float period = seconds / rails;
            float axleGap = MathF.Min(0.16f, period * 0.16f);
            float bogieGap = period * 0.42f;
            for (int k = 0; k < rails; k++)
            {
                float t0 = k * period + 0.05f;
                float[] hits = { t0, t0 + axleGap, t0 + bogieGap, t0 + bogieGap + axleGap };
                for (int h = 0; h < hits.Length; h++)
                {
                    var clack = Clack(r, 0.75f + 0.25f * (h & 1), brightness);
                    Dsp.MixInto(x, clack, Dsp.Samples(hits[h] + r.Range(-0.004f, 0.004f)), 1f, wrap: true);
                }
            }
        }
        Dsp.Reverb(x, 0.12f, 0.7f, 0.5f, loop: true);
        Dsp.RemoveDc(x, loop: true);
        Dsp.Normalize(x, 0.8f);
        return x;
    }

    /// <summary>One wheel over a rail joint: a thump, a click and a short metallic ring.</summary>
    private static float[] Clack(SynthRandom r, float strength, float brightness)
    {
        int len = Dsp.Samples(0.18f);
        var c = new float[len];
        var bp = Biquad.BandPass(1900f * brightness, 1.4f);
        var lp = Biquad.LowPass(160f, 0.9f);
        float ring1 = r.Range(2900f, 3300f), ring2 = r.Range(4300f, 4900f);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Dsp.Rate;
            float nz = r.NextSigned();
            float click = bp.Process(nz) * MathF.Exp(-t / 0.012f) * 2.2f;
            float thump = lp.Process(nz) * MathF.Exp(-t / 0.05f) * 3.5f;
            float ring = (MathF.Sin(Dsp.TwoPi * ring1 * t) + 0.6f * MathF.Sin(Dsp.TwoPi * ring2 * t)) * MathF.Exp(-t / 0.035f) * 0.12f;
            c[i] = (click + thump + ring) * strength;
        }
        var soft = Biquad.LowPass(5500f * MathF.Min(1.4f, brightness), 0.7f);
        Dsp.Filter(c, ref soft);
        Dsp.Fade(c, 24, len / 3);
        return c;
    }

    /// <summary>
    /// Station ambience: many distant voices talking over one another (buzzy voiced syllables
    /// through vowel formants), the hum of the hall and a diesel idling somewhere under it.
    /// </summary>
    public static float[] Crowd(SynthRandom r)
    {
        int n = Dsp.Samples(CrowdSeconds);
        var x = new float[n];
        (float f1, float f2, float f3)[] vowels =
        {
            (730, 1090, 2440), (530, 1840, 2480), (270, 2290, 3010), (570, 840, 2410), (300, 870, 2240), (660, 1720, 2410), (490, 1350, 1690),
        };
        var glottal = Dsp.HarmonicTable(1024, k => 1f / MathF.Pow(k, 1.3f), 48);
        const int voices = 14;
        for (int v = 0; v < voices; v++)
        {
            float basePitch = r.Next01() < 0.5f ? r.Range(95f, 140f) : r.Range(180f, 250f);
            float distance = r.Range(0.35f, 1f);
            float t = r.Range(0f, 1f);
            while (t < 8f)
            {
                // a phrase of a few syllables, then a pause
                int syllables = r.Range(2, 7);
                float pitch = basePitch * r.Range(0.92f, 1.1f);
                for (int s = 0; s < syllables; s++)
                {
                    float dur = r.Range(0.09f, 0.26f);
                    var vw = vowels[r.Range(0, vowels.Length)];
                    var syl = Syllable(glottal, pitch * r.Range(0.95f, 1.06f), -r.Range(0f, 0.25f), vw, dur, r);
                    Dsp.MixInto(x, syl, Dsp.Samples(t), distance * 0.22f, wrap: true);
                    t += dur + r.Range(0.01f, 0.06f);
                    pitch *= r.Range(0.96f, 1.02f);
                }
                t += r.Range(0.3f, 1.6f);
            }
        }
        var far = Biquad.LowPass(2600f, 0.6f);
        Dsp.FilterLoop(x, ref far);
        // hall hum and a quiet idle far away
        var hum = Dsp.WhiteNoise(n, r);
        var hl = Biquad.LowPass(380f, 0.6f);
        Dsp.FilterLoop(hum, ref hl);
        Dsp.FilterLoop(hum, ref hl);
        var idle = Engine(r, 8f, 28f, 0f, 0f, 0.8f);
        for (int i = 0; i < n; i++) x[i] += hum[i] * 0.5f + idle[i] * 0.18f;
        Dsp.Reverb(x, 0.5f, 0.86f, 0.35f, loop: true);
        Dsp.RemoveDc(x, loop: true);
        Dsp.Normalize(x, 0.7f);
        return x;
    }

    private static float[] Syllable(float[] glottal, float pitch, float glide, (float f1, float f2, float f3) vowel, float dur, SynthRandom r)
    {
        int len = Dsp.Samples(dur + 0.05f);
        var s = new float[len];
        var b1 = Biquad.BandPass(vowel.f1 * r.Range(0.9f, 1.1f), 5f);
        var b2 = Biquad.BandPass(vowel.f2 * r.Range(0.9f, 1.1f), 7f);
        var b3 = Biquad.BandPass(vowel.f3, 9f);
        double ph = r.Next01();
        int body = Dsp.Samples(dur);
        for (int i = 0; i < len; i++)
        {
            float u = i / (float)len;
            ph += pitch * (1f + glide * u) / Dsp.Rate;
            float src = Dsp.ReadTable(glottal, ph) + r.NextSigned() * 0.08f;
            s[i] = b1.Process(src) * 1.0f + b2.Process(src) * 0.6f + b3.Process(src) * 0.25f;
        }
        Dsp.Fade(s, Dsp.Samples(0.025f), len - body + Dsp.Samples(0.03f));
        return s;
    }

    /// <summary>A brake application: an air release, then the squeal of shoes on the wheels with friction hiss, fading out.</summary>
    public static float[] Brake(SynthRandom r)
    {
        int n = Dsp.Samples(BrakeSeconds);
        var x = new float[n];
        var hiss = Biquad.BandPass(4200f, 0.9f);
        var air = Biquad.HighPass(1800f);
        var airTop = Biquad.LowPass(8000f);
        var grind = Biquad.LowPass(220f, 0.8f);
        float squeal = r.Range(2650f, 2950f);
        double ph1 = 0, ph2 = 0;
        float wob = r.Range(5f, 7f), wob2 = r.Range(0.9f, 1.6f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            float nz = r.NextSigned();
            float airEnv = MathF.Exp(-t / 0.18f) * MathF.Min(1f, t / 0.01f);
            float sqEnv = MathF.Min(1f, MathF.Max(0f, (t - 0.12f) / 0.35f)) * (0.75f + 0.25f * MathF.Sin(Dsp.TwoPi * wob2 * t));
            float f = squeal * (1f + 0.02f * MathF.Sin(Dsp.TwoPi * wob * t) + 0.008f * MathF.Sin(Dsp.TwoPi * 13.3f * t));
            ph1 += f / Dsp.Rate; ph2 += 2.003f * f / Dsp.Rate;
            float tone = MathF.Sin(Dsp.TwoPi * (float)(ph1 - Math.Floor(ph1))) + 0.3f * MathF.Sin(Dsp.TwoPi * (float)(ph2 - Math.Floor(ph2)));
            x[i] = airTop.Process(air.Process(nz)) * airEnv * 0.45f
                 + tone * sqEnv * 0.28f
                 + hiss.Process(nz) * (0.08f + 0.1f * sqEnv)
                 + grind.Process(nz) * 0.9f * MathF.Min(1f, t / 0.1f);
        }
        Dsp.Fade(x, Dsp.Samples(0.004f), Dsp.Samples(0.9f));
        Dsp.Reverb(x, 0.3f, 0.8f, 0.4f);
        Dsp.Normalize(x, 0.8f);
        return x;
    }

    /// <summary>A collision: a broadband impact with a heavy thump, a ring of bent steel and a few falling pieces.</summary>
    public static float[] Crash(SynthRandom r)
    {
        int n = Dsp.Samples(CrashSeconds);
        var x = new float[n];
        var sweep = new Biquad();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.Rate;
            if ((i & 63) == 0) sweep.SetLowPass(9000f * MathF.Exp(-t / 0.25f) + 300f, 0.8f);
            float nz = r.NextSigned();
            float burst = sweep.Process(nz) * MathF.Exp(-t / 0.35f) * MathF.Min(1f, t / 0.002f);
            float thumpF = 38f + 30f * MathF.Exp(-t / 0.08f);
            float thump = MathF.Sin(Dsp.TwoPi * thumpF * t) * MathF.Exp(-t / 0.4f);
            x[i] = burst * 1.1f + thump * 0.9f;
        }
        float[] partials = { 420f, 1133f, 1687f, 2391f, 3172f, 4410f };
        for (int p = 0; p < partials.Length; p++)
        {
            float f = partials[p] * r.Range(0.96f, 1.04f);
            float decay = r.Range(0.5f, 1.4f) / (1f + p * 0.3f);
            float a = 0.18f / (1f + p * 0.4f);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Dsp.Rate;
                x[i] += MathF.Sin(Dsp.TwoPi * f * t * (1f + 0.002f * MathF.Sin(Dsp.TwoPi * 3f * t))) * MathF.Exp(-t / decay) * a;
            }
        }
        int pieces = 7;
        for (int k = 0; k < pieces; k++)
        {
            float at = r.Range(0.15f, 1.5f);
            var piece = Clank(r, r.Range(0.2f, 0.6f) * MathF.Exp(-at));
            Dsp.MixInto(x, piece, Dsp.Samples(at), 1f, wrap: false);
        }
        Dsp.Saturate(x, 1.8f);
        Dsp.Fade(x, 0, Dsp.Samples(0.6f));
        Dsp.Reverb(x, 0.45f, 0.85f, 0.3f);
        Dsp.Normalize(x, 0.95f);
        return x;
    }

    private static float[] Clank(SynthRandom r, float gain)
    {
        int len = Dsp.Samples(0.3f);
        var c = new float[len];
        var bp = Biquad.BandPass(r.Range(900f, 2600f), 3f);
        float f1 = r.Range(1500f, 3800f), f2 = f1 * r.Range(1.4f, 2.3f);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Dsp.Rate;
            c[i] = (bp.Process(r.NextSigned()) * MathF.Exp(-t / 0.02f) * 2f
                   + (MathF.Sin(Dsp.TwoPi * f1 * t) + 0.5f * MathF.Sin(Dsp.TwoPi * f2 * t)) * MathF.Exp(-t / 0.07f) * 0.3f) * gain;
        }
        return c;
    }
}
