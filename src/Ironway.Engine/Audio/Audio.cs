namespace Ironway.Engine.Audio;

/// <summary>Mono PCM samples (-1..1) at a sample rate.</summary>
public sealed class AudioClip
{
    public string name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float length => Samples.Length / (float)SampleRate;
    /// <summary>The audio backend's own handle, set when it first plays the clip.</summary>
    public object BackendHandle;
    public AudioClip(string name, float[] samples, int sampleRate = 44100) { this.name = name; Samples = samples; SampleRate = sampleRate; }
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

    /// <summary>Grows at every Play so the backend knows to restart.</summary>
    public int PlayToken { get; private set; }
    public bool isPlaying { get; private set; }
    /// <summary>Seconds into the clip (headless bookkeeping; the backend has its own).</summary>
    public float time { get; internal set; }
    internal readonly List<(AudioClip clip, float volume)> _oneShots = new();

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
    public IAudioBackend Backend { get; set; }

    internal void OnComponentEnabled(Component c) { if (c is AudioSource s && !_sources.Contains(s)) _sources.Add(s); }
    internal void OnComponentDisabled(Component c) { if (c is AudioSource s) { s.Stop(); _sources.Remove(s); } }

    /// <summary>True when some player is sounding at a volume above zero.</summary>
    public bool IsAudible()
    {
        if (masterVolume <= 0) return false;
        foreach (var s in _sources) if (s.isPlaying && !s.mute && s.volume > 0) return true;
        return false;
    }

    internal void Tick(float dt)
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].Advance(dt);
        Backend?.Sync(this, dt);
        if (Backend == null) foreach (var s in _sources) s._oneShots.Clear();
    }
}
