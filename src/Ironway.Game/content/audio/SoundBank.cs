using Ironway.Engine.Audio;

namespace Ironway.Game.Content.Audio;

/// <summary>
/// Every sound of the game, synthesized from a seed (mono, 44100 Hz). The loops (horn, engine
/// variants, crowd, music) repeat seamlessly; everything else is a one-shot. A bank is made
/// with its clips' lengths only; the samples are made on worker threads once a clip is first
/// asked for (<see cref="AudioClip.Prepare"/>), read from the disk cache when it has them,
/// and swapped into the clips by whoever asks, on their own thread. A run that never needs
/// to hear a sound (headless, muted) never makes one.
/// </summary>
public sealed class SoundBank : IClipSource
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
    public IReadOnlyList<AudioClip> All => _clips;

    /// <summary>True for the clips made to be played with looping on.</summary>
    public bool IsLoop(AudioClip clip) => clip == Horn || clip == TrainCrowd || clip == TrainSlow || clip == TrainSpeed || clip == Trainidle || clip == Music;

    public AudioClip Get(string name)
    {
        foreach (var c in _clips) if (c.name == name) return c;
        return null;
    }

    /// <summary>How to make one clip: its name, its length and the synthesizer (given a random stream and the length).</summary>
    private readonly record struct Recipe(string Name, float Seconds, Func<SynthRandom, float, float[]> Make);

    private static readonly Recipe[] Recipes =
    {
        new("Horn", TrainSounds.HornSeconds, (r, _) => TrainSounds.Horn(r)),
        new("TrainCrowd", TrainSounds.CrowdSeconds, (r, _) => TrainSounds.Crowd(r)),
        new("TrainSlow", 4f, (r, s) => TrainSounds.Engine(r, s, 46f, 1.0f, 0.45f, 1f)),
        new("TrainSpeed", 3.6f, (r, s) => TrainSounds.Engine(r, s, 72f, 0.45f, 0.8f, 1.25f)),
        // five times the idle firing rate and brightness: it is played at pitch 0.2
        new("Trainidle", 1.2f, (r, s) => TrainSounds.Engine(r, s, 150f, 0f, 0.1f, 5f)),
        new("Brake", TrainSounds.BrakeSeconds, (r, _) => TrainSounds.Brake(r)),
        new("ButtonClick", MusicSounds.ClickSeconds, (r, _) => MusicSounds.Click(r)),
        new("ButtonClick2", MusicSounds.Click2Seconds, (r, _) => MusicSounds.Click2(r)),
        new("Crash", TrainSounds.CrashSeconds, (r, _) => TrainSounds.Crash(r)),
        new("LevelComplete", MusicSounds.LevelCompleteSeconds, (r, _) => MusicSounds.LevelComplete(r)),
        new("LevelFailed", MusicSounds.LevelFailedSeconds, (r, _) => MusicSounds.LevelFailed(r)),
        new("Music", MusicSounds.MusicSeconds, (r, _) => MusicSounds.Music(r)),
    };

    private readonly int _seed;
    private readonly SoundCache _cache;
    private readonly AudioClip[] _clips;
    private readonly float[][] _made;
    private readonly bool[] _wanted;
    private readonly object _gate = new();
    private readonly int _workers;
    private int _next, _left, _running;

    private SoundBank(int seed, SoundCache cache, int workers)
    {
        _seed = seed;
        _cache = cache;
        _workers = Math.Max(1, workers);
        _clips = new AudioClip[Recipes.Length];
        _made = new float[Recipes.Length][];
        _wanted = new bool[Recipes.Length];
        _left = Recipes.Length;
        for (int i = 0; i < Recipes.Length; i++) _clips[i] = new AudioClip(Recipes[i].Name, Dsp.Samples(Recipes[i].Seconds), Dsp.Rate, this);
        Horn = _clips[0]; TrainCrowd = _clips[1]; TrainSlow = _clips[2]; TrainSpeed = _clips[3]; Trainidle = _clips[4];
        Brake = _clips[5]; ButtonClick = _clips[6]; ButtonClick2 = _clips[7]; Crash = _clips[8];
        LevelComplete = _clips[9]; LevelFailed = _clips[10]; Music = _clips[11];
    }

    private static readonly object SharedGate = new();
    private static readonly Dictionary<int, SoundBank> SharedBanks = new();

    /// <summary>The bank for a seed, one per process and shared by every run in it (clips are read-only), cached in the user's cache folder.</summary>
    public static SoundBank Shared(int seed = 1)
    {
        lock (SharedGate)
        {
            if (!SharedBanks.TryGetValue(seed, out var b)) SharedBanks[seed] = b = Create(seed, SoundCache.ForUser());
            return b;
        }
    }

    /// <summary>
    /// A fresh bank: the clips' lengths now, their samples when asked for. Each clip has its own
    /// random stream, so the result depends on the seed only, whichever clip is made first.
    /// </summary>
    public static SoundBank Create(int seed, SoundCache cache = null, int workers = 0)
        => new(seed, cache, workers > 0 ? workers : Math.Clamp(Environment.ProcessorCount - 1, 1, 4));

    /// <summary>Makes every clip now, on this thread and the workers, and swaps them in (tests, tools).</summary>
    public SoundBank MakeAll()
    {
        _released.Set();
        lock (_gate) { for (int i = 0; i < _wanted.Length; i++) _wanted[i] = true; }
        StartWorkers();
        Work(worker: false);
        lock (_gate) { while (_left > 0) Monitor.Wait(_gate); }
        foreach (var c in _clips) c.Prepare();
        return this;
    }

    /// <summary>True once every clip has been made (it may still wait to be swapped in).</summary>
    public bool AllMade { get { lock (_gate) return _left == 0; } }

    float[] IClipSource.TryTake(AudioClip clip)
    {
        int i = Array.IndexOf(_clips, clip);
        if (i < 0) return null;
        float[] made;
        bool start;
        lock (_gate)
        {
            made = _made[i];
            start = made == null && !_wanted[i];
            // the clip asked for goes first; the rest of the bank follows
            if (start) for (int k = 0; k < _wanted.Length; k++) _wanted[k] = true;
            if (made == null) _priority = i;
        }
        if (start) StartWorkers();
        return made;
    }

    private int _priority = -1;
    private readonly bool[] _taken = new bool[Recipes.Length];

    /// <summary>Longest the workers wait for <see cref="Release"/> before they start anyway.</summary>
    public static readonly TimeSpan LongestHold = TimeSpan.FromSeconds(2);

    // the workers start making clips once the first frame is on screen: until then every core
    // is wanted by the program's start (JIT, scene building, the GL driver compiling shaders)
    private readonly ManualResetEventSlim _released = new(false);

    /// <summary>Let the workers make clips (the first frame has been drawn). Until then they wait, at most <see cref="LongestHold"/>.</summary>
    public void Release() => _released.Set();

    /// <summary>A bank whose workers start at once, without waiting for <see cref="Release"/> (tests, tools).</summary>
    public SoundBank Released() { _released.Set(); return this; }

    private void StartWorkers()
    {
        lock (_gate)
        {
            if (_running > 0 || _next >= Recipes.Length) return;
            _running = _workers;
        }
        for (int w = 0; w < _workers; w++)
            new Thread(() => { _released.Wait(LongestHold); Work(worker: true); PruneOnce(); }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "sound synthesis" }.Start();
    }

    private int _pruned;

    /// <summary>
    /// Once per bank, when its clips are made (read or written): keeps the cache from growing without end.
    /// It runs on the synthesis thread and touches only the cache's folder: nothing of the game, and it
    /// hands nothing back, so there is nothing to post into the frame.
    /// </summary>
    private void PruneOnce()
    {
        if (_cache != null && Interlocked.Exchange(ref _pruned, 1) == 0) _cache.Prune();
    }

    /// <summary>Takes clips to make until none is left: the one last asked for first, then in order.</summary>
    private void Work(bool worker)
    {
        while (true)
        {
            int i;
            lock (_gate)
            {
                i = -1;
                if (_priority >= 0 && !_taken[_priority]) i = _priority;
                else
                {
                    while (_next < Recipes.Length && _taken[_next]) _next++;
                    if (_next < Recipes.Length) i = _next;
                }
                if (i < 0) { if (worker) _running--; return; }
                _taken[i] = true;
            }
            var samples = Make(i);
            lock (_gate)
            {
                _made[i] = samples;
                _left--;
                Monitor.PulseAll(_gate);
            }
        }
    }

    private float[] Make(int i)
    {
        var r = Recipes[i];
        int count = Dsp.Samples(r.Seconds);
        var cached = _cache?.Read(r.Name, _seed, count, Dsp.Rate);
        if (cached != null) return cached;
        var rng = new SynthRandom((ulong)(uint)_seed * 977UL + (ulong)i * 7919UL + 1);
        float[] samples;
        // a synthesizer fault must not take the game down from a worker thread: that clip stays silent
        try { samples = r.Make(rng, r.Seconds); }
        catch (Exception) { return new float[count]; }
        _cache?.Write(r.Name, _seed, samples, Dsp.Rate);
        return samples;
    }
}
