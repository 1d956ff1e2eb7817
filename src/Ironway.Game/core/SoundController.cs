using Ironway.Engine;
using Ironway.Engine.Audio;
using Ironway.Engine.Prefs;

namespace Ironway.Game.Core;

/// <summary>
/// All sound of the game: background music, button clicks, horn, brake, crash, the two
/// jingles and the train's engine loop in four variants. It also owns the global mute: the
/// saved flag under <see cref="GlobalVariables.sSoundsString"/> ("CheckForSounds", 1 = muted)
/// switches the whole game's output volume between 0 and 1; muting never stops a player, so
/// unmuting resumes whatever is playing. Clips, players, volumes and loop settings are scene
/// data (see <c>SoundRig</c> for the standard set-up).
/// </summary>
public class SoundController : Component
{
    /// <summary>The controller of the running game, looked up in the scene on first use; null when the scene has none.</summary>
    public static SoundController Instance => SceneCache.Find<SoundController>();

    /// <summary>
    /// Keeps the output silent whatever the saved flag says, without touching the flag
    /// (the program's --mute). Toggling still flips the saved flag.
    /// </summary>
    public static bool ForceMute { get => GameContext.Current.Sound.ForceMute; set => GameContext.Current.Sound.ForceMute = value; }

    /// <summary>How long the horn takes to come up to full volume and to die away, in real seconds.</summary>
    public const float HornAttack = 0.06f, HornRelease = 0.22f;

    public AudioClip _ButtonClick, _ButtonClick2;
    public AudioClip _LFClip, _LCClip;
    public AudioClip TrainCrowd, TrainSlow, TrainSpeed, Trainidle;

    public AudioSource _ButtonSource, _ButtonSource2;
    public AudioSource _HornSource;
    public AudioSource _BreakSource;
    public AudioSource _BGSource;
    public AudioSource _TrainSource;
    public AudioSource _LevelFailed, _LevelCompleted;
    /// <summary>Optional: a scene without it plays no crash sound.</summary>
    public AudioSource _TrainCrash;

    private bool _hornHeld;
    private float _hornEnvelope;
    private float _hornLevel = 1f;

    /// <summary>True between <see cref="StartHorn"/> and <see cref="StopHorn"/>.</summary>
    public bool IsHornHeld => _hornHeld;

    private static string SoundKey => GlobalVariables.sSoundsString ?? SaveKeys.SoundsMuted;

    /// <summary>True when the saved flag says muted: only the value 1 does (absent, 0, 2, -1 or a string mean sound on).</summary>
    public static bool IsMutedIn(IPreferenceStore prefs) => prefs != null && prefs.GetInt(SoundKey, 0) == 1;

    public override void Awake()
    {
        GameContext.Of(Runtime).Services.Set(this);
        if (_HornSource != null) _hornLevel = _HornSource.volume;
        CheckForSoundEnable();
        PlayBG();
    }

    public override void OnDestroy()
    {
        var services = GameContext.Of(Runtime).Services;
        if (services.Get<SoundController>() == this) services.Remove<SoundController>();
    }

    /// <summary>Sets the output volume of the whole game: 0 when the saved flag is 1 (or <see cref="ForceMute"/>), else 1.</summary>
    public void CheckForSoundEnable()
    {
        Runtime.Audio.masterVolume = ForceMute || IsMutedIn(Runtime.Prefs) ? 0f : 1f;
    }

    /// <summary>Flips the saved flag (1 when it was not 1, else 0) and applies it.</summary>
    public void ChangeSoundState()
    {
        var prefs = Runtime.Prefs;
        prefs.SetInt(SoundKey, IsMutedIn(prefs) ? 0 : 1);
        CheckForSoundEnable();
    }

    public void OnButtonClick() => _ButtonSource?.PlayOneShot(_ButtonClick);
    public void OnButtonClick2() => _ButtonSource2?.PlayOneShot(_ButtonClick2);

    public void PlayBG() => _BGSource?.Play();

    /// <summary>Starts the horn; it sounds, looping, until <see cref="StopHorn"/>, fading in over <see cref="HornAttack"/>.</summary>
    public void StartHorn()
    {
        if (_HornSource == null) return;
        _hornHeld = true;
        if (!_HornSource.isPlaying)
        {
            _hornEnvelope = 0f;
            _HornSource.volume = 0f;
            _HornSource.Play();
        }
    }

    /// <summary>Releases the horn: it dies away over <see cref="HornRelease"/> and its player then stops.</summary>
    public void StopHorn() => _hornHeld = false;

    public override void Update()
    {
        var horn = _HornSource;
        if (horn == null || !horn.isPlaying) return;
        float dt = Time.unscaledDeltaTime;
        if (_hornHeld) _hornEnvelope = MathF.Min(1f, _hornEnvelope + dt / HornAttack);
        else
        {
            _hornEnvelope -= dt / HornRelease;
            if (_hornEnvelope <= 0f)
            {
                _hornEnvelope = 0f;
                horn.Stop();
            }
        }
        // a squared curve sounds smoother than a linear one at the ends of the fade
        horn.volume = _hornLevel * _hornEnvelope * _hornEnvelope;
    }

    public void TrainCrash()
    {
        if (_TrainCrash != null) _TrainCrash.Play();
    }

    /// <summary>Starts the brake and sets the engine-sound latches so that the speed bands pick their sound again after braking.</summary>
    public void PlayBreakSound()
    {
        _BreakSource?.Play();
        var run = GameContext.Of(Runtime).Run;
        run.goingSlow = false;
        run.goingSpeed = true;
        run.crowdSnd = true;
    }

    public void StopBreakSound() => _BreakSource?.Stop();

    public void playTrainCrowd() => PlayEngine(TrainCrowd, 1f);
    public void TrainSlowSound() => PlayEngine(TrainSlow, 1f);
    public void TrainFastSound() => PlayEngine(TrainSpeed, 1f);
    public void playTrainidle() => PlayEngine(Trainidle, 0.2f);

    /// <summary>The engine loop is one player whose clip is replaced: switching restarts the loop from its start.</summary>
    private void PlayEngine(AudioClip clip, float pitch)
    {
        var src = _TrainSource;
        if (src == null) return;
        src.clip = clip;
        src.pitch = pitch;
        src.Play();
    }

    public void PlayLevelFailed() => _LevelFailed?.PlayOneShot(_LFClip);
    public void PlayLevelComplete() => _LevelCompleted?.PlayOneShot(_LCClip);
}
