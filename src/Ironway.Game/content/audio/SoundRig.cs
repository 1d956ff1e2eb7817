using Ironway.Engine;
using Ironway.Engine.Audio;
using Ironway.Game.Core;

namespace Ironway.Game.Content.Audio;

/// <summary>The standard sound set-up of a scene: a "SoundController" object with one child player per role.</summary>
public static class SoundRig
{
    // player volumes and loop settings, kept together
    public const float MusicVolume = 0.35f, EngineVolume = 0.7f, HornVolume = 0.8f, BrakeVolume = 0.55f;
    public const float ClickVolume = 0.7f, JingleVolume = 0.85f, CrashVolume = 1f;

    /// <summary>
    /// Builds the controller with its players and clips from <paramref name="bank"/> (the shared
    /// bank when null). Pass <paramref name="withCrash"/> false for a scene without a crash player.
    /// </summary>
    public static SoundController Create(SoundBank bank = null, Transform parent = null, bool withCrash = true)
    {
        bank ??= SoundBank.Shared();
        var root = new GameObject("SoundController", parent);
        root.AddComponent(new SoundBankRelease { bank = bank });
        AudioSource Player(string name, AudioClip clip, float volume, bool loop)
        {
            var go = new GameObject(name, root.transform);
            return go.AddComponent(new AudioSource { clip = clip, volume = volume, loop = loop });
        }
        var controller = root.AddComponent(new SoundController
        {
            _ButtonClick = bank.ButtonClick, _ButtonClick2 = bank.ButtonClick2,
            _LFClip = bank.LevelFailed, _LCClip = bank.LevelComplete,
            TrainCrowd = bank.TrainCrowd, TrainSlow = bank.TrainSlow, TrainSpeed = bank.TrainSpeed, Trainidle = bank.Trainidle,
            _ButtonSource = Player("ButtonSource", bank.ButtonClick, ClickVolume, false),
            _ButtonSource2 = Player("ButtonSource2", bank.ButtonClick2, ClickVolume, false),
            _HornSource = Player("HornSource", bank.Horn, HornVolume, true),
            _BreakSource = Player("BreakSource", bank.Brake, BrakeVolume, false),
            _BGSource = Player("BGSource", bank.Music, MusicVolume, true),
            _TrainSource = Player("TrainSource", bank.TrainCrowd, EngineVolume, true),
            _LevelFailed = Player("LevelFailed", bank.LevelFailed, JingleVolume, false),
            _LevelCompleted = Player("LevelCompleted", bank.LevelComplete, JingleVolume, false),
            _TrainCrash = withCrash ? Player("TrainCrash", bank.Crash, CrashVolume, false) : null,
        });
        controller._BGSource.music = true;
        return controller;
    }
}

/// <summary>Lets the bank's workers make clips once the run's first frame has been drawn.</summary>
public sealed class SoundBankRelease : Component
{
    public SoundBank bank;

    public override void Update()
    {
        // the first update after frame 0 was drawn
        if (Time.frameCount < 2) return;
        bank?.Release();
        enabled = false;
    }
}
