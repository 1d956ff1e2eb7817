using Ironway.Engine.Audio;
using Raylib_cs;

namespace Ironway.Desktop.Audio;

/// <summary>
/// Plays the audio model on the sound device through Raylib. Every player gets its own
/// stream, fed from its clip by a <see cref="ClipStreamReader"/> (loops wrap round without
/// a gap, starts and stops are de-clicked, pitch and volume follow each frame); one-shots play
/// through a few aliases of one loaded sound per clip, so they may overlap. With no device it
/// says so once and stays silent. Nothing is allocated per frame once every clip has played.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>Frames per stream half-buffer (about 46 ms): a stream never runs dry above ~22 frames per second.</summary>
    public const int StreamFrames = 2048;
    private const int AliasesPerClip = 4;

    private readonly bool _ownsDevice;
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<Voice> _voiceList = new();
    private readonly Dictionary<AudioClip, OneShotSound> _sounds = new();
    private readonly List<(AudioClip clip, float volume)> _oneShots = new(16);
    private readonly float[] _buffer = new float[StreamFrames];
    private float _master = -1f;
    private int _frame;
    private bool _disposed;

    /// <summary>True when a sound device is open.</summary>
    public bool IsReady { get; }

    /// <param name="warn">Where the one line about a missing device goes (standard error when null). Raylib logs warnings and above afterwards.</param>
    public RaylibAudioBackend(Action<string> warn = null)
    {
        if (!Raylib.IsAudioDeviceReady())
        {
            // Raylib's own lines about a failed device would repeat the one below
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            _ownsDevice = true;
        }
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady)
        {
            (warn ?? (m => Console.Error.WriteLine("warning: " + m)))("no audio device available, running without sound");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
    }

    public void Sync(AudioSystem audio, float dt)
    {
        var sources = audio.Sources;
        if (!IsReady || _disposed)
        {
            for (int i = 0; i < sources.Count; i++) { sources[i].TakeOneShots(_oneShots); _oneShots.Clear(); }
            return;
        }
        if (audio.masterVolume != _master)
        {
            _master = audio.masterVolume;
            Raylib.SetMasterVolume(Math.Clamp(_master, 0f, 1f));
        }
        _frame++;
        // clips are made when first needed: while the game is audible, asking for one starts the making of its bank
        bool audible = _master > 0;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (audible && s.isPlaying) s.clip?.Prepare();
            s.TakeOneShots(_oneShots);
            if (_oneShots.Count > 0)
            {
                float gain = audio.GainOf(s);
                // muted, a one-shot is not heard: its clip is not made for it
                for (int k = 0; k < _oneShots.Count && audible; k++) PlayOneShot(_oneShots[k].clip, gain * _oneShots[k].volume, s.pitch);
                _oneShots.Clear();
            }
            if (!_voices.TryGetValue(s, out var v))
            {
                if (!s.isPlaying || s.clip == null) continue;
                v = new Voice();
                _voices.Add(s, v);
                _voiceList.Add(v);
            }
            v.Source = s;
            v.Seen = _frame;
            v.Sync(s, audio.GainOf(s), _buffer);
        }
        // players that left the model (disabled or destroyed) fade out and are forgotten
        for (int i = _voiceList.Count - 1; i >= 0; i--)
        {
            var v = _voiceList[i];
            if (v.Seen == _frame) continue;
            v.Sync(null, 0f, _buffer);
            if (v.Idle)
            {
                v.Unload();
                _voices.Remove(v.Source);
                _voiceList.RemoveAt(i);
            }
        }
    }

    private void PlayOneShot(AudioClip clip, float volume, float pitch)
    {
        // a clip still being made stays silent this time
        if (clip == null || !clip.Prepare() || clip.Samples.Length == 0) return;
        if (!_sounds.TryGetValue(clip, out var snd))
        {
            snd = OneShotSound.Load(clip);
            _sounds.Add(clip, snd);
        }
        var alias = snd.Next();
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, MathF.Max(0.01f, pitch));
        Raylib.PlaySound(alias);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!IsReady) return;
        foreach (var v in _voiceList) v.Unload();
        _voiceList.Clear();
        _voices.Clear();
        foreach (var s in _sounds.Values) s.Unload();
        _sounds.Clear();
        if (_ownsDevice) Raylib.CloseAudioDevice();
    }

    /// <summary>One player's stream.</summary>
    private sealed class Voice
    {
        public AudioSource Source;
        public int Seen;
        private readonly ClipStreamReader _reader = new();
        private AudioStream _stream;
        private bool _loaded, _streamPlaying;
        private int _rate, _token = int.MinValue, _silentBuffers;
        private float _volume = -1f, _pitch = -1f;

        /// <summary>Nothing left to play and the stream has gone quiet.</summary>
        public bool Idle => !_streamPlaying && _reader.Silent;

        public void Sync(AudioSource s, float gain, float[] buffer)
        {
            // a player whose clip is not made yet starts once it is
            bool want = s != null && s.isPlaying && s.clip != null && s.clip.IsReady;
            if (want && s.PlayToken != _token)
            {
                _token = s.PlayToken;
                EnsureStream(s.clip.SampleRate);
                _reader.Start(s.clip, s.loop);
                _silentBuffers = 0;
            }
            else if (want) _reader.Loop = s.loop;
            else if (_reader.Playing)
            {
                // the model ends a one-shot by its own clock; let the last few buffers run out instead of cutting them
                if (s == null || _reader.Loop || _reader.Remaining > StreamFrames * 3) _reader.Stop();
            }
            if (!_loaded) return;

            if (s != null)
            {
                float vol = gain;
                if (vol != _volume) { _volume = vol; Raylib.SetAudioStreamVolume(_stream, vol); }
                float pitch = MathF.Max(0.01f, s.pitch);
                if (pitch != _pitch) { _pitch = pitch; Raylib.SetAudioStreamPitch(_stream, pitch); }
            }

            if (!_streamPlaying && _reader.Silent) return;
            while (Raylib.IsAudioStreamProcessed(_stream))
            {
                bool silentBefore = _reader.Silent;
                _reader.Read(buffer);
                fixed (float* p = buffer) Raylib.UpdateAudioStream(_stream, p, StreamFrames);
                _silentBuffers = silentBefore ? _silentBuffers + 1 : 0;
            }
            if (!_streamPlaying)
            {
                Raylib.PlayAudioStream(_stream);
                _streamPlaying = true;
            }
            else if (_silentBuffers >= 2)
            {
                // both halves hold silence now: stop mixing it
                Raylib.StopAudioStream(_stream);
                _streamPlaying = false;
            }
        }

        private void EnsureStream(int rate)
        {
            if (_loaded && rate == _rate) return;
            Unload();
            _stream = Raylib.LoadAudioStream((uint)rate, 32, 1);
            _rate = rate;
            _loaded = true;
            _volume = _pitch = -1f;
        }

        public void Unload()
        {
            if (!_loaded) return;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            _loaded = false;
            _streamPlaying = false;
        }
    }

    /// <summary>A clip loaded once as a sound, with aliases that share its samples so plays overlap.</summary>
    private sealed class OneShotSound
    {
        private Sound _sound;
        private readonly Sound[] _aliases = new Sound[AliasesPerClip];
        private int _next;

        public static OneShotSound Load(AudioClip clip)
        {
            var o = new OneShotSound();
            fixed (float* p = clip.Samples)
            {
                var wave = new Wave { SampleCount = (uint)clip.Samples.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = 1, Data = p };
                o._sound = Raylib.LoadSoundFromWave(wave);
            }
            for (int i = 0; i < o._aliases.Length; i++) o._aliases[i] = Raylib.LoadSoundAlias(o._sound);
            return o;
        }

        /// <summary>An alias that is free, or else the one started longest ago.</summary>
        public Sound Next()
        {
            for (int i = 0; i < _aliases.Length; i++)
            {
                int k = (_next + i) % _aliases.Length;
                if (!Raylib.IsSoundPlaying(_aliases[k])) { _next = (k + 1) % _aliases.Length; return _aliases[k]; }
            }
            var a = _aliases[_next];
            _next = (_next + 1) % _aliases.Length;
            Raylib.StopSound(a);
            return a;
        }

        public void Unload()
        {
            foreach (var a in _aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(_sound);
        }
    }
}
