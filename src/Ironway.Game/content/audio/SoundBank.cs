using Ironway.Engine.Audio;

namespace Ironway.Game.Content.Audio;

/// <summary>
/// Every sound of the game, synthesized at start-up from a seed (mono, 44100 Hz). The loops
/// (horn, engine variants, crowd, music) repeat seamlessly; everything else is a one-shot.
/// </summary>
public sealed class SoundBank
{
    public const int SampleRate = Dsp.Rate;

    /// <summary>Sustained part of the two-tone horn; loop it while the horn is held.</summary>
    public AudioClip Horn { get; private set; }
    /// <summary>Engine loop at the start of a run: station murmur over an idling diesel.</summary>
    public AudioClip TrainCrowd { get; private set; }
    /// <summary>Engine loop for slow running, with rail clatter.</summary>
    public AudioClip TrainSlow { get; private set; }
    /// <summary>Engine loop for fast running, with quicker rail clatter.</summary>
    public AudioClip TrainSpeed { get; private set; }
    /// <summary>Engine loop for standing; voiced to be played at pitch 0.2, where it becomes a deep idle.</summary>
    public AudioClip Trainidle { get; private set; }
    public AudioClip Brake { get; private set; }
    public AudioClip ButtonClick { get; private set; }
    public AudioClip ButtonClick2 { get; private set; }
    public AudioClip Crash { get; private set; }
    public AudioClip LevelComplete { get; private set; }
    public AudioClip LevelFailed { get; private set; }
    public AudioClip Music { get; private set; }

    /// <summary>All clips, in a fixed order.</summary>
    public IReadOnlyList<AudioClip> All { get; private set; }

    /// <summary>True for the clips made to be played with looping on.</summary>
    public bool IsLoop(AudioClip clip) => clip == Horn || clip == TrainCrowd || clip == TrainSlow || clip == TrainSpeed || clip == Trainidle || clip == Music;

    public AudioClip Get(string name)
    {
        foreach (var c in All) if (c.name == name) return c;
        return null;
    }

    private static readonly object Gate = new();
    private static readonly Dictionary<int, SoundBank> Cache = new();

    /// <summary>The bank for a seed, made once per process and shared (clips are read-only).</summary>
    public static SoundBank Shared(int seed = 1)
    {
        lock (Gate)
        {
            if (!Cache.TryGetValue(seed, out var b)) Cache[seed] = b = Create(seed);
            return b;
        }
    }

    /// <summary>Synthesizes a fresh bank. Each clip has its own random stream, so the clips build in parallel and the result depends on the seed only.</summary>
    public static SoundBank Create(int seed)
    {
        var jobs = new (string name, Func<SynthRandom, float[]> make)[]
        {
            ("Horn", TrainSounds.Horn),
            ("TrainCrowd", TrainSounds.Crowd),
            ("TrainSlow", r => TrainSounds.Engine(r, 4f, 46f, 1.0f, 0.45f, 1f)),
            ("TrainSpeed", r => TrainSounds.Engine(r, 3.6f, 72f, 0.45f, 0.8f, 1.25f)),
            // five times the idle firing rate and brightness: it is played at pitch 0.2
            ("Trainidle", r => TrainSounds.Engine(r, 1.2f, 150f, 0f, 0.1f, 5f)),
            ("Brake", TrainSounds.Brake),
            ("ButtonClick", MusicSounds.Click),
            ("ButtonClick2", MusicSounds.Click2),
            ("Crash", TrainSounds.Crash),
            ("LevelComplete", MusicSounds.LevelComplete),
            ("LevelFailed", MusicSounds.LevelFailed),
            ("Music", MusicSounds.Music),
        };
        var clips = new AudioClip[jobs.Length];
        Parallel.For(0, jobs.Length, i =>
        {
            var rng = new SynthRandom((ulong)(uint)seed * 977UL + (ulong)i * 7919UL + 1);
            clips[i] = new AudioClip(jobs[i].name, jobs[i].make(rng), Dsp.Rate);
        });
        var b = new SoundBank
        {
            Horn = clips[0], TrainCrowd = clips[1], TrainSlow = clips[2], TrainSpeed = clips[3], Trainidle = clips[4],
            Brake = clips[5], ButtonClick = clips[6], ButtonClick2 = clips[7], Crash = clips[8],
            LevelComplete = clips[9], LevelFailed = clips[10], Music = clips[11],
        };
        b.All = clips;
        return b;
    }
}
