/*
 * Checks what the sound controller makes heard: muting, engine loops, brake, horn, one-shots and
 * the shared instance. The constructor sets up a runtime with in-memory preferences and a
 * recording backend, Build creates the controller inside it, and Run steps time in fixed frames.
 * Looped sounds are checked on their players, one-shots through the backend's list after a step. A
 * stored mute flag has to be in place before Build, because the starting volume is checked
 * straight after it.
 */
using Ironway.Engine;
using Ironway.Engine.Audio;
using Ironway.Engine.Prefs;
using Ironway.Game.Content.Audio;
using Ironway.Game.Core;
using Ironway.Game.Driving;

namespace Ironway.Tests.Audio;

/// <summary>Takes the one-shots off every player each frame, as a real backend does, and keeps them.</summary>
internal sealed class RecordingAudioBackend : IAudioBackend
{
    /// <summary>
    /// Grows for the whole test and is not cleared between frames, so a clip handed out twice shows
    /// up as an extra entry.
    /// </summary>
    public readonly List<(string player, AudioClip clip)> OneShots = new();
    private readonly List<(AudioClip clip, float volume)> _buf = new();
    public void Sync(AudioSystem audio, float dt)
    {
        foreach (var s in audio.Sources)
        {
            s.TakeOneShots(_buf);
            foreach (var o in _buf) OneShots.Add((s.name, o.clip));
            _buf.Clear();
        }
    }
    public void Dispose() { }
}

public class SoundControllerTests
{
    private const float Frame = 1f / 60f;
    private readonly Runtime _rt = new() { RethrowExceptions = true };
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly RecordingAudioBackend _backend = new();
    private SoundController _sc;

    /// <summary>
    /// Makes this instance's runtime the current one. A test that needs a second game creates
    /// another instance of this class, which then takes over as current.
    /// </summary>
    public SoundControllerTests()
    {
        _rt.MakeCurrent();
        _rt.Prefs = _prefs;
        _rt.Audio.Backend = _backend;
    }

    /// <summary>
    /// The store and backend are already attached, so the returned controller has applied the mute
    /// flag and started its music.
    /// </summary>
    private SoundController Build(bool withCrash = true)
    {
        _rt.BeginBuild();
        _sc = SoundRig.Create(SoundBank.Shared(), withCrash: withCrash);
        _rt.EndBuild();
        return _sc;
    }

    private void Run(float seconds)
    {
        // The tolerance absorbs rounding in the summed time. Run(0.5f) takes 30 steps: the sum is
        // then about 0.5, not below 0.4999, whereas a bare comparison could slip in a 31st.
        for (float t = 0; t < seconds - 1e-4f; t += Frame) _rt.Step(Frame);
    }

    public enum Stored { Nothing, Zero, One, Two, MinusOne, TheStringOne }

    private void Store(Stored v)
    {
        const string key = SaveKeys.SoundsMuted;
        // Nothing has no case, so the key stays absent. TheStringOne writes text, which must not
        // count as the integer 1.
        switch (v)
        {
            case Stored.Zero: _prefs.SetInt(key, 0); break;
            case Stored.One: _prefs.SetInt(key, 1); break;
            case Stored.Two: _prefs.SetInt(key, 2); break;
            case Stored.MinusOne: _prefs.SetInt(key, -1); break;
            case Stored.TheStringOne: _prefs.SetString(key, "1"); break;
        }
    }

    /// <summary>
    /// With 2 stored the game is heard at volume 1, so the first toggle stores 1 and drops the
    /// volume to 0; the second stores 0 and restores it.
    /// </summary>
    [Theory]
    [InlineData(Stored.Nothing, 1f, 1)]
    [InlineData(Stored.Zero, 1f, 1)]
    [InlineData(Stored.One, 0f, 0)]
    [InlineData(Stored.Two, 1f, 1)]
    [InlineData(Stored.MinusOne, 1f, 1)]
    [InlineData(Stored.TheStringOne, 1f, 1)]
    public void Only_a_stored_1_mutes_and_the_first_toggle_flips_from_what_is_heard(Stored stored, float volumeAtStart, int storedByFirstToggle)
    {
        Store(stored);
        var sc = Build();
        Assert.Equal(volumeAtStart, _rt.Audio.masterVolume);
        Assert.True(sc._BGSource.isPlaying, "music starts when the controller wakes");

        sc.ChangeSoundState();
        Assert.Equal(storedByFirstToggle, _prefs.GetInt(SaveKeys.SoundsMuted, -99));
        Assert.Equal(1f - volumeAtStart, _rt.Audio.masterVolume);

        sc.ChangeSoundState();
        Assert.Equal(1 - storedByFirstToggle, _prefs.GetInt(SaveKeys.SoundsMuted, -99));
        Assert.Equal(volumeAtStart, _rt.Audio.masterVolume);
    }

    [Fact]
    public void Muting_changes_only_the_master_volume_and_every_player_keeps_playing()
    {
        var sc = Build();
        sc.playTrainCrowd();
        sc.StartHorn();
        Run(0.5f);
        // Taken after half a second so that the horn has finished rising; a volume still climbing
        // would make the snapshots differ without any muting.
        var before = Snapshot(sc);

        sc.ChangeSoundState();
        Run(0.5f);
        Assert.Equal(0f, _rt.Audio.masterVolume);
        Assert.False(_rt.Audio.IsAudible());
        Assert.Equal(before, Snapshot(sc));

        sc.ChangeSoundState();
        Run(0.5f);
        Assert.Equal(1f, _rt.Audio.masterVolume);
        Assert.Equal(before, Snapshot(sc));
        Assert.True(_rt.Audio.IsAudible());
    }

    private static string Snapshot(SoundController sc)
    {
        // The play token changes when a player is started again, so equal snapshots rule out a
        // stop and restart as well as a change of clip, volume or pitch.
        string P(AudioSource s) => $"{s.name}:{s.isPlaying}:{s.clip?.name}:{s.PlayToken}:{s.volume:F2}:{s.pitch:F2}";
        return string.Join(" ", P(sc._BGSource), P(sc._TrainSource), P(sc._HornSource));
    }

    [Fact]
    public void Forced_mute_silences_without_touching_the_saved_flag()
    {
        SoundController.ForceMute = true;
        var sc = Build();
        Assert.Equal(0f, _rt.Audio.masterVolume);
        Assert.False(_prefs.HasKey(SaveKeys.SoundsMuted));
        Assert.True(sc._BGSource.isPlaying);

        sc.ChangeSoundState(); // the flag still flips, the output stays silent
        Assert.Equal(1, _prefs.GetInt(SaveKeys.SoundsMuted));
        Assert.Equal(0f, _rt.Audio.masterVolume);
    }

    [Theory]
    [InlineData("crowd", "TrainCrowd", 1f)]
    [InlineData("slow", "TrainSlow", 1f)]
    [InlineData("fast", "TrainSpeed", 1f)]
    [InlineData("idle", "Trainidle", 0.2f)]
    public void Each_engine_variant_plays_its_loop_at_its_pitch_on_the_one_engine_player(string variant, string clip, float pitch)
    {
        var sc = Build();
        sc.TrainFastSound();
        if (variant == "fast") sc.playTrainidle(); // start from some other variant
        Run(0.3f);
        int token = sc._TrainSource.PlayToken;
        Engine(sc, variant);
        Run(0.1f);
        var src = sc._TrainSource;
        Assert.Equal(clip, src.clip.name);
        Assert.Equal(pitch, src.pitch);
        Assert.True(src.isPlaying && src.loop);
        Assert.Equal(token + 1, src.PlayToken); // switching restarts the loop from its start
        // Playback time advances at the pitch: after 0.1 s the idle loop at 0.2 has moved about
        // 0.02 s. The extra 1 ms allows for rounding.
        Assert.InRange(src.time, 0f, 0.1f * pitch + 1e-3f);
    }

    private static void Engine(SoundController sc, string v)
    {
        switch (v)
        {
            case "crowd": sc.playTrainCrowd(); break;
            case "slow": sc.TrainSlowSound(); break;
            case "fast": sc.TrainFastSound(); break;
            case "idle": sc.playTrainidle(); break;
        }
    }

    [Fact]
    public void The_engine_loop_keeps_looping_past_the_end_of_its_clip()
    {
        var sc = Build();
        sc.TrainSlowSound();
        Run(sc.TrainSlow.length * 2.5f);
        Assert.True(sc._TrainSource.isPlaying);
        Assert.Equal("TrainSlow", sc._TrainSource.clip.name);
    }

    [Fact]
    public void The_brake_plays_sets_the_engine_latches_and_stops_on_release()
    {
        var sc = Build();
        // Each latch starts at the opposite of the value expected below, so the assertions prove
        // that the brake wrote all three.
        GamePlayManager.goingSlow = true; GamePlayManager.goingSpeed = false; GamePlayManager.crowdSnd = false;
        sc.PlayBreakSound();
        Assert.True(sc._BreakSource.isPlaying);
        Assert.False(GamePlayManager.goingSlow);
        Assert.True(GamePlayManager.goingSpeed);
        Assert.True(GamePlayManager.crowdSnd);
        Run(0.2f);
        sc.StopBreakSound();
        Assert.False(sc._BreakSource.isPlaying);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // paused: the horn still rises and dies away on the real clock
    public void The_horn_rises_while_held_then_dies_away_and_stops(float timeScale)
    {
        var sc = Build();
        _rt.Time.timeScale = timeScale;
        var horn = sc._HornSource;
        sc.StartHorn();
        Assert.True(horn.isPlaying && horn.loop);
        Run(SoundController.HornAttack / 2);
        // Halfway through the attack the volume must have left zero but still be under 90 percent
        // of full, which a jump straight to full would fail.
        Assert.InRange(horn.volume, 0.01f, SoundRig.HornVolume * 0.9f);
        Run(2f + SoundController.HornAttack); // held past the end of the clip: it loops
        Assert.True(horn.isPlaying);
        Assert.Equal(SoundRig.HornVolume, horn.volume, 3);

        sc.StopHorn();
        float last = horn.volume;
        bool falling = true;
        int frames = 0;
        // The cap of 120 frames, 2 s, turns a horn that never stops into a failed assertion
        // instead of an endless loop. When the horn stops by itself, frames equals the steps its
        // release took.
        while (horn.isPlaying && frames++ < 120)
        {
            _rt.Step(Frame);
            if (horn.volume > last) falling = false;
            last = horn.volume;
        }
        Assert.True(falling, "the release only falls");
        Assert.False(horn.isPlaying);
        Assert.InRange(frames * Frame, SoundController.HornRelease - 2 * Frame, SoundController.HornRelease + 2 * Frame);
    }

    [Fact]
    public void Pressing_the_horn_again_during_its_release_carries_on_without_a_restart()
    {
        var sc = Build();
        sc.StartHorn();
        Run(0.5f);
        int token = sc._HornSource.PlayToken;
        sc.StopHorn();
        // Half the release leaves the horn still sounding, so the new press has a fading loop to
        // pick up.
        Run(SoundController.HornRelease / 2);
        sc.StartHorn();
        Run(0.3f);
        Assert.Equal(token, sc._HornSource.PlayToken);
        Assert.Equal(SoundRig.HornVolume, sc._HornSource.volume, 3);
    }

    [Fact]
    public void Clicks_and_jingles_play_once_each_and_clicks_may_overlap()
    {
        var sc = Build();
        sc.OnButtonClick();
        sc.OnButtonClick();
        sc.OnButtonClick2();
        sc.PlayLevelComplete();
        sc.PlayLevelFailed();
        // One-shots wait on their players until the backend collects them, so a step is needed
        // before the list holds anything.
        _rt.Step(Frame);
        var got = _backend.OneShots.Select(o => $"{o.player}:{o.clip.name}").Order().ToArray();
        // Both sides are sorted because the order in which players are visited does not matter.
        // ButtonClick is expected twice: the second click must not replace the first.
        Assert.Equal(new[] { "ButtonSource2:ButtonClick2", "ButtonSource:ButtonClick", "ButtonSource:ButtonClick", "LevelCompleted:LevelComplete", "LevelFailed:LevelFailed" }.Order(), got);
        _rt.Step(Frame);
        Assert.Equal(5, _backend.OneShots.Count);
    }

    [Fact]
    public void A_scene_without_a_crash_player_plays_no_crash_and_reports_nothing()
    {
        var sc = Build(withCrash: false);
        sc.TrainCrash();
        Run(0.1f);
        Assert.Equal(0, _rt.ErrorCount);
        Assert.DoesNotContain(_rt.Audio.Sources, s => s.isPlaying && s.clip?.name == "Crash");

        // The same call on a rig with a crash player shows that the silence above comes from the
        // missing player.
        var withCrash = new SoundControllerTests();
        var sc2 = withCrash.Build();
        sc2.TrainCrash();
        Assert.True(sc2._TrainCrash.isPlaying);
    }

    [Fact]
    public void The_instance_is_the_controller_of_the_running_game()
    {
        var sc = Build();
        Assert.Same(sc, SoundController.Instance);

        var other = new SoundControllerTests();
        var sc2 = other.Build();
        Assert.Same(sc2, SoundController.Instance);

        Component.Destroy(sc2.gameObject);
        // The first controller was not destroyed, yet it is not returned: the instance belongs to
        // the current game, with no fallback to an earlier one.
        Assert.Null(SoundController.Instance);
    }
}
