using Ironway.Engine.Audio;

namespace Ironway.Engine.Audio;

/// <summary>
/// Reads a clip into stream buffers: wraps round seamlessly on loops, runs out into silence
/// on one-shots, and removes the step that starting, switching or stopping would leave
/// (the difference to the last sample sent decays away over about a millisecond), so the
/// device never hears a click. Plain C#: the desktop backend feeds its streams with it.
/// </summary>
public sealed class ClipStreamReader
{
    /// <summary>Per-sample decay of the de-click offset (a time constant of about 48 samples).</summary>
    public const float DeclickDecay = 0.9794f;

    private AudioClip _clip;
    private float[] _samples;
    private int _pos;
    private float _offset;
    private float _last;

    public AudioClip Clip => _clip;
    public bool Loop { get; set; }
    /// <summary>True while the clip is being read (a one-shot stops at its end).</summary>
    public bool Playing { get; private set; }
    /// <summary>Sample position in the clip.</summary>
    public int Position => _pos;
    /// <summary>Samples left before a one-shot ends (int.MaxValue on a loop).</summary>
    public int Remaining => !Playing || _clip == null ? 0 : Loop ? int.MaxValue : _samples.Length - _pos;
    /// <summary>Stopped and the de-click tail has died away: everything read from now on is zero.</summary>
    public bool Silent => !Playing && MathF.Abs(_offset) < 1e-5f;

    /// <summary>Starts (or restarts) <paramref name="clip"/> from its first sample.</summary>
    public void Start(AudioClip clip, bool loop)
    {
        _clip = clip;
        // a clip that is not made yet plays as silence
        _samples = clip?.Samples;
        Loop = loop;
        _pos = 0;
        Playing = _samples != null && _samples.Length > 0;
        float first = Playing ? _samples[0] : 0f;
        _offset = _last - first;
    }

    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        _offset = _last;
    }

    /// <summary>Fills <paramref name="dst"/> completely.</summary>
    public void Read(Span<float> dst)
    {
        var s = _samples;
        for (int i = 0; i < dst.Length; i++)
        {
            float v = (Playing ? s[_pos] : 0f) + _offset;
            _offset *= DeclickDecay;
            if (Playing && ++_pos >= s.Length)
            {
                _pos = 0;
                // a one-shot ends: what is left of its last sample dies away like a stop
                if (!Loop) { Playing = false; _offset = v * DeclickDecay; }
            }
            if (MathF.Abs(_offset) < 1e-6f) _offset = 0f;
            _last = v;
            dst[i] = v;
        }
    }
}
