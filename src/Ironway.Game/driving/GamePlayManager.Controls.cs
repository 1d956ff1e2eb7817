/*
 * Turns the accelerator slider into the train's drive value and the train's speed into readout
 * text, colour and engine sound. OnAccelerometerSlider writes f_DiffInSpeed, while UpdatedSpeed
 * reads the speed back from the train script. The sound latches goingSlow, goingSpeed and crowdSnd
 * are shared with SoundController.PlayBreakSound, which presets them when braking starts.
 */
using Ironway.Engine;
using Ironway.Game.Core;
using Ironway.Game.Ui.Gameplay;

namespace Ironway.Game.Driving;

// The accelerator, the speed readout with its engine-sound bands, and the limit display.
public partial class GamePlayManager
{
    /// <summary>
    /// Starts at a value no real speed gives, so the first update writes the text.
    /// </summary>
    private int _shownSpeed = int.MinValue;
    private static readonly string[] SpeedTexts = Enumerable.Range(0, 1000).Select(i => i.ToString()).ToArray();
    private static readonly string[] ReverseTexts = Enumerable.Range(0, 1000).Select(i => "R" + i).ToArray();

    /// <summary>Readout text of a whole speed, forward or reversing ("R" in front), made once per value.</summary>
    public static string SpeedText(int speed, bool reversing)
    {
        if (speed >= 0 && speed < 1000) return reversing ? ReverseTexts[speed] : SpeedTexts[speed];
        return reversing ? "R" + speed : speed.ToString();
    }

    /// <summary>Takes the accelerator slider's value as the train's accelerator, every frame.</summary>
    public void OnAccelerometerSlider()
    {
        if (isTutorialCompletePopUpShow || _gAccelSlider == null) return;
        if (IsInstructionAvlaiable && GlobalVariables.mInsState != e_INSTRUCTION_STATE.Accelration) return;
        // TakeReverseDirection has set f_DiffInSpeed to 1 for the back-off; reading the slider
        // here would overwrite it.
        if (isReverse) return;
        f_DiffInSpeed = _gAccelSlider.value;
        if (LevelEnabler.TrainDirection == -1 && _gAccelSlider.value <= 0) f_DiffInSpeed = 0;
        if (IsInstructionAvlaiable && _gAccelSlider.value > 0.5f) ChangeInstructionState(e_INSTRUCTION_STATE.Break);
    }

    /// <summary>Speed readout, its colour, and the engine sound by speed band.</summary>
    public void UpdatedSpeed()
    {
        var train = _trainMovementScript;
        if (train == null) return;
        if (GlobalVariables.isMultiPlayerMode) PointerHandler.Instance?.UpdateToProcess();
        float speed = train.m_fTrainSpeed;
        var snd = SoundController.Instance;
        // Each latch lets a band start its loop once, as PlayEngine restarts the clip on every
        // call. Speeds between bands, such as 49.5 or 0.5, keep the current sound.
        if (speed >= 50 && !goingSpeed)
        {
            snd?.TrainFastSound();
            goingSlow = false; goingSpeed = true;
        }
        else if (speed >= 1 && speed <= 49 && !goingSlow)
        {
            snd?.TrainSlowSound();
            goingSlow = true; goingSpeed = false; crowdSnd = true;
        }
        else if (speed <= 0 && crowdSnd)
        {
            crowdSnd = false;
            snd?.playTrainidle();
            goingSlow = goingSpeed = false;
        }
        bool forward = LevelEnabler.TrainDirection == 1;
        if (!forward && speed == 0) LevelEnabler.ReverseDone = true;
        if (_gSpeed != null)
        {
            int whole = (int)speed;
            // Reverse keys are shifted below zero so that a standstill differs by direction: 0
            // forward gives 0, 0 reversing gives -1, 12 reversing gives -13.
            int key = forward ? whole : -1 - whole;
            if (key != _shownSpeed) { _shownSpeed = key; _gSpeed.text = SpeedText(whole, !forward); }
            // Compares the untruncated speed: at a limit of 60, 60.4 reads "60" in the warning
            // colour.
            _gSpeed.color = speed > train.m_iSpeedLimiterValue ? _cColorForWaringText : _cColorForNormalText;
        }
    }

    /// <summary>Shows the speed limit.</summary>
    public void SetSpeedLimit(int limit)
    {
        // A search that finds nothing keeps the earlier text object.
        _SpeedLimitText = SceneObjects.Find<Engine.UI.Text>(Runtime, HudNames.MaxSpeedText) ?? _SpeedLimitText;
        if (_SpeedLimitText != null) _SpeedLimitText.text = SpeedText(limit, false);
    }
}
