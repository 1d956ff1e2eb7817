/*
 * Counts the run's allowance down and shows it on a text. GamePlayManager loads it through
 * UpdateTime and sets isTimmerUpdate; Update then takes off the frame time while that flag is set
 * and the game is being driven. At the end, level mode and races fail the run through makefail,
 * while free mode starts again from a fixed allowance. Show draws from min and sec, not from the
 * running timer, so those two must be updated before it is called.
 */
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.World;

using Ironway.Game.Ui;

namespace Ironway.Game.Driving;

/// <summary>The run's countdown, shown as minutes and seconds, with a last-seconds alert.</summary>
public class GameTimerHandler : Component
{
    /// <summary>
    /// Inactive objects are included, so the clock can be loaded while it is hidden.
    /// </summary>
    public static GameTimerHandler Instance => SceneCache.Find<GameTimerHandler>(includeInactive: true);

    public float mf_LevelCompleteTimer;
    public bool isTimmerUpdate;
    public bool isColorChange;
    /// <summary>
    /// Which colour the next blink sets: 0 for the alert colour, 1 for the base colour.
    /// </summary>
    public int colorVal;
    public float _fColorChnageTime = 1f;
    /// <summary>
    /// Starts at the full interval, so the first frame of the last five seconds changes colour at
    /// once.
    /// </summary>
    public float _fColorChnageTimeCu = 1f;
    public Color BaseColor = Color.White;
    public Color AlertColor = new(1f, 0.2f, 0.15f);
    public int min, sec;

    /// <summary>Seconds the free mode restarts from after its countdown ran out.</summary>
    public const int FreeModeRestartSeconds = 1600;
    public const string TimeExtendedText = "TIME EXTENDED";

    private Text _text;
    /// <summary>
    /// A value no clock reading has, so the first Show writes the text.
    /// </summary>
    private int _shownSeconds = int.MinValue;
    /// <summary>"mm:ss" for every whole second up to 99:59, made once.</summary>
    private static readonly string[] Clock = Enumerable.Range(0, 6000).Select(i => (i / 60).ToString("00") + ":" + (i % 60).ToString("00")).ToArray();

    public override void Awake() { GameContext.Of(Runtime).Services.Set(this); _text = GetComponent<Text>(); }

    public override void Start() => Show();

    /// <summary>Loads an allowance in seconds and shows it.</summary>
    public void UpdateTime(int seconds)
    {
        mf_LevelCompleteTimer = seconds;
        // 125 seconds give min 2 and sec 5.
        min = seconds / 60;
        sec = seconds % 60;
        Show();
    }

    public override void Update()
    {
        // Time stands still in every state but GamePlay, so a pause or a station stop costs none.
        if (!isTimmerUpdate || GlobalVariables.mGameState != eGAME_STATE.GamePlay) return;
        mf_LevelCompleteTimer -= Time.deltaTime;
        if (mf_LevelCompleteTimer < 0)
        {
            if (levelManager.LevelMode || GlobalVariables.isMultiPlayerMode)
            {
                var gm = GamePlayManager.Instance;
                // Must be set before makefail: without it OnLevelFailed would treat a
                // single-player time-up as a crash.
                if (gm != null) gm.mb_isTimeUp = true;
                // Stops the countdown, so the next frame does not fail the run again.
                isTimmerUpdate = false;
                makefail();
                return;
            }
            mf_LevelCompleteTimer = FreeModeRestartSeconds;
            // the countdown starts again: say so, or the jump reads as a fault
            GamePlayManager.Instance?.SetWarningText(TimeExtendedText, UiKit.Good, 0);
            isColorChange = false;
            SetColour(BaseColor);
        }
        // In the last five seconds the colour switches each time _fColorChnageTime has passed.
        if (mf_LevelCompleteTimer <= 5f)
        {
            isColorChange = true;
            _fColorChnageTimeCu += Time.deltaTime;
            if (_fColorChnageTimeCu >= _fColorChnageTime)
            {
                SetColour(colorVal == 0 ? AlertColor : BaseColor);
                colorVal = colorVal == 0 ? 1 : 0;
                _fColorChnageTimeCu = 0;
            }
        }
        else if (isColorChange)
        {
            // Reached when the timer was loaded with more time during the alert; the text must not
            // keep the alert colour.
            isColorChange = false;
            SetColour(BaseColor);
        }
        // Rounded up, so 59.2 shows 01:00 and 0.3 still shows 00:01; 00:00 is not shown while time
        // is left.
        int left = (int)MathF.Ceiling(mf_LevelCompleteTimer);
        min = left / 60;
        sec = left % 60;
        Show();
    }

    public void makefail()
    {
        Runtime.Log.Debug("make fail....");
        GamePlayManager.Instance?.OnLevelFailed();
    }

    private void SetColour(Color c) { if (_text != null) _text.color = c; }

    private void Show()
    {
        if (_text == null) return;
        int key = min * 60 + sec;
        // Update calls this each frame, but the text changes only once a second.
        if (key == _shownSeconds) return;
        _shownSeconds = key;
        // The table covers 0 to 5999 seconds; 6000 is formatted as "100:00". The test on sec
        // matters because both fields are public: 1 and 75 would otherwise read as 02:15.
        _text.text = key >= 0 && key < 6000 && sec >= 0 && sec < 60 ? Clock[key] : min.ToString("00") + ":" + sec.ToString("00");
    }
}
