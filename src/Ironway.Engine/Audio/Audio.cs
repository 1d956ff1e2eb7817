namespace Ironway.Engine.Audio;

/// <summary>
/// Where the samples of a clip come from when they are made after the clip (a synthesizer
/// working in the background, a file being read). The clip's length is known from the start.
/// </summary>
public interface IClipSource
{
    /// <summary>Starts making the clip if that has not begun; its samples once they are made, else null. Never blocks.</summary>
    float[] TryTake(AudioClip clip);
}

/// <summary>
/// Mono PCM samples (-1..1) at a sample rate. A clip made from a source has its length at once
/// and its samples only once <see cref="Prepare"/> found them made; until then it plays as
/// silence, and the model (players, their clocks) behaves the same either way.
/// </summary>
public sealed class AudioClip
{
    private float[] _samples;
    private readonly IClipSource _source;

    public string name { get; }
    /// <summary>The samples, or null while the clip is still being made.</summary>
    public float[] Samples => Volatile.Read(ref _samples);
    public int SampleRate { get; }
    /// <summary>Number of samples, known before the samples are.</summary>
    public int SampleCount { get; }
    public float length => SampleCount / (float)SampleRate;
    /// <summary>True once the samples are here.</summary>
    public bool IsReady => Samples != null;
    /// <summary>The audio backend's own handle, set when it first plays the clip.</summary>
    public object BackendHandle;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name; _samples = samples; SampleRate = sampleRate; SampleCount = samples.Length;
    }

    /// <summary>A clip whose <paramref name="sampleCount"/> samples <paramref name="source"/> makes later.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, IClipSource source)
    {
        this.name = name; SampleCount = sampleCount; SampleRate = sampleRate; _source = source;
    }

    /// <summary>
    /// Asks for the samples (starting their making) and takes them in once they are made:
    /// true when the clip is ready. Whoever needs to hear the clip calls it; it never blocks.
    /// </summary>
    public bool Prepare()
    {
        if (Samples != null) return true;
        var s = _source?.TryTake(this);
        if (s == null) return false;
        Interlocked.CompareExchange(ref _samples, s, null);
        return true;
    }
}

/// <summary>A player of clips on a scene object.</summary>
public class AudioSource : Component
{
    public AudioClip clip;
    public bool loop;
    public bool playOnAwake;
    public float volume = 1f;
    public float pitch = 1f;
    public bool mute;
    /// <summary>Music follows the music volume of the <see cref="AudioSystem"/>, every other player the effects volume.</summary>
    public bool music;

    /// <summary>Grows at every Play so the backend knows to restart.</summary>
    public int PlayToken { get; private set; }
    public bool isPlaying { get; private set; }
    /// <summary>Seconds into the clip (headless bookkeeping; the backend has its own).</summary>
    public float time { get; internal set; }
    // room for a frame's one-shots made with the source: its first click or horn in play allocates nothing
    internal readonly List<(AudioClip clip, float volume)> _oneShots = new(OneShotRoom);
    private const int OneShotRoom = 8;

    public override void OnEnable() { if (playOnAwake && clip != null && !isPlaying) Play(); }

    public void Play()
    {
        if (clip == null) return;
        PlayToken++;
        isPlaying = true;
        time = 0;
    }

    public void Stop() { isPlaying = false; time = 0; }

    public void PlayOneShot(AudioClip c, float vol = 1f) { if (c != null) _oneShots.Add((c, vol)); }

    /// <summary>Backends take the pending one-shots each frame.</summary>
    public void TakeOneShots(List<(AudioClip clip, float volume)> into) { into.AddRange(_oneShots); _oneShots.Clear(); }

    internal void Advance(float dt)
    {
        if (!isPlaying || clip == null) return;
        time += dt * MathF.Max(0.01f, pitch);
        if (time >= clip.length)
        {
            if (loop) time %= MathF.Max(1e-3f, clip.length);
            else { isPlaying = false; time = 0; }
        }
    }
}

/// <summary>Plays what the audio model says. The desktop backend drives a real device.</summary>
public interface IAudioBackend : IDisposable
{
    void Sync(AudioSystem audio, float dt);
}

/// <summary>All players of the runtime and the one master volume.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _sources = new();
    public IReadOnlyList<AudioSource> Sources => _sources;
    /// <summary>The listener's volume, 0..1, applied over every player.</summary>
    public float masterVolume { get; set; } = 1f;
    /// <summary>The player's music level, 0..1, over players marked <see cref="AudioSource.music"/>.</summary>
    public float musicVolume { get; set; } = 1f;
    /// <summary>The player's level for everything else (engine, horn, clicks), 0..1.</summary>
    public float effectsVolume { get; set; } = 1f;

    /// <summary>What a player sounds at before the master volume: its own volume times its group's, 0 when muted.</summary>
    public float GainOf(AudioSource s) => s.mute ? 0f : Math.Clamp(s.volume * Math.Clamp(s.music ? musicVolume : effectsVolume, 0f, 1f), 0f, 1f);
    public IAudioBackend Backend { get; set; }

    internal void OnComponentEnabled(Component c) { if (c is AudioSource s && !_sources.Contains(s)) _sources.Add(s); }
    internal void OnComponentDisabled(Component c) { if (c is AudioSource s) { s.Stop(); _sources.Remove(s); } }

    /// <summary>True when some player is sounding at a volume above zero.</summary>
    public bool IsAudible()
    {
        if (masterVolume <= 0) return false;
        foreach (var s in _sources) if (s.isPlaying && GainOf(s) > 0) return true;
        return false;
    }

    internal void Tick(float dt)
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
        Backend?.Sync(this, dt);
        if (Backend == null) foreach (var s in _sources) s._oneShots.Clear();
    }
}
