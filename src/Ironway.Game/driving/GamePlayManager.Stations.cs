using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;
using Ironway.Game.Core;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

// Stations, horn crossings and the XP clock: the duties of the driver that earn or cost rewards.
public partial class GamePlayManager
{
    public static readonly Color StationBannerColour = new(0, 1, 0, 1);
    public static readonly Color RewardBannerColour = new(1, 1, 1, 1);
    public static readonly Color FineBannerColour = new(1, 0, 0, 1);

    /// <summary>Coins for reaching a station while the free run's countdown runs.</summary>
    public const int OnTimeBonus = 500;
    public const int HornRewardXP = 250, HornRewardCoins = 250;
    public const int HornFineXP = 100, HornFineCoins = 50;
    public const int DrivingXP = 5;
    /// <summary>Below (or at) this speed the driving XP clock does not pay.</summary>
    public const int DrivingXPMinSpeed = 10;
    public const float StationHaltSeconds = 5f, GoAgainDelay = 1f;
    public const float BoardingDelay = 0.1f, BoardingSeconds = 4f;
    /// <summary>Passengers further than this from every door stay where they are.</summary>
    public const float BoardingReach = 1000f;

    private static bool LevelsMode => levelManager.LevelMode;
    private static bool FreeMode => !levelManager.LevelMode && !GlobalVariables.isMultiPlayerMode;

    // ------------------------------------------------------------------ stations

    /// <summary>The train stands in a station's stop zone: doors open, passengers board, the halt begins.</summary>
    public void OnStationStop()
    {
        cameraOldTag = iCameraCurrentView;
        SetWarningText("Station Reached", StationBannerColour, 0);
        SetCameraBasedOnTag(2);
        GlobalVariables.SetGameState(eGAME_STATE.Station);
        _trainMovementScript?.OpenDoor();
        if (!GlobalVariables.isMultiPlayerMode)
        {
            OnStationReacheStartAniamtion();
            var saved = GameManager.Instance;
            if (saved != null)
            {
                GameContext.Of(Runtime).Progress.CountStation();
                levelManager.stationsreached++;
            }
            ShowStops();
        }
        var timer = GameTimerHandler.Instance;
        if (FreeMode && timer != null && timer.isTimmerUpdate)
        {
            Runtime.Log.Debug("Reached in Time");
            InGameCoins += OnTimeBonus;
            SetWarningText("+500 Coins", RewardBannerColour, 0);
            GameManager.Instance?.AddCoins(OnTimeBonus, CoinSource.Run);
            timer.isTimmerUpdate = false;
        }
        Invoke(nameof(CheckForLevelComplete), StationHaltSeconds, _checkForLevelComplete ??= CheckForLevelComplete);
    }

    /// <summary>The halt is over: the level ends at its last station, otherwise the train may go on.</summary>
    public void CheckForLevelComplete()
    {
        Runtime.Log.Debug("CheckPoint");
        var level = levelManager.mee;
        if (LevelsMode && level != null && levelManager.stationsreached >= level.NumofStations)
        {
            GlobalVariables.SetGameState(eGAME_STATE.LevelComplete);
            Levels_LevelCompleted();
            return;
        }
        _trainMovementScript?.CloseDoor();
        RetireStation();
        SetCameraBasedOnTag(cameraOldTag);
        var timer = GameTimerHandler.Instance;
        if (FreeMode && timer != null && _scrLevelData != null && _scrLevelData.mf_TimeInSec.Count > 0)
        {
            int i = Math.Clamp(PatternManager.nextPatternId, 0, _scrLevelData.mf_TimeInSec.Count - 1);
            timer.UpdateTime(_scrLevelData.mf_TimeInSec[i]);
            timer.isTimmerUpdate = true;
        }
        GlobalVariables.SetGameState(eGAME_STATE.GamePlay);
        Runtime.Log.Debug("GoAgain....");
        Invoke(nameof(GoAgain), GoAgainDelay, _goAgain ??= GoAgain);
    }

    public void GoAgain() => SetWarningText("Go Ahead for Next Station", RewardBannerColour, 3);

    /// <summary>The station just served no longer stops the train: its zone, marker and road blocker go.</summary>
    private void RetireStation()
    {
        var patterns = PatternManager.Instance?.Patterns;
        if (patterns == null) return;
        int id = LevelsMode ? levelManager.mee?.preId ?? -1 : PatternManager.currentPatternId;
        if (id < 0 || id >= patterns.Count || patterns[id] == null) return;
        var station = patterns[id]._stationInfo;
        if (station == null) return;
        if (station._StationTrigger != null) station._StationTrigger.enabled = false;
        station._StationStopPoint?.SetActive(false);
        station._StationRoadBlocker?.SetActive(false);
    }


    /// <summary>The waiting passengers of the piece walk to the nearest door and board.</summary>
    public void OnStationReacheStartAniamtion()
    {
        var train = _trainMovementScript;
        if (train == null) return;
        var points = mb_IsStationLeftSide ? train._LeftSideDoorPoints : train._RightSideDoorPoints;
        if (points == null || points.Count == 0) return;
        var passengers = PatternManager.Instance?.Current?._characterInfo;
        if (passengers == null || passengers.Count == 0) return;

        foreach (var info in passengers)
        {
            var who = info?._Character;
            if (who == null || !who.activeInHierarchy) continue;
            var door = NearestDoor(who.transform.position, points);
            if (door == null) continue;
            var pose = who.GetComponent<CharacterAnimSelector>();
            if (pose != null)
            {
                pose.SetAllStateFalse();
                pose.walk = true;
                pose.NormalWalk = true;
                pose._changeState = true;
            }
            // one walk (handle and path) kept with each passenger's record: boarding allocates nothing
            var tr = who.transform;
            var path = info._BoardingPath;
            path[0] = tr.position;
            path[1] = door.transform.position;
            Tween.MovePath(tr, path, BoardingSeconds, info._BoardingWalk).SetDelay(BoardingDelay).SetEase(Ease.Linear);
        }
        Runtime.Log.Debug("###### Avatar ######");
        var saved = GameManager.Instance;
        if (saved != null) saved.isCharaterAnimationEnable = false;
        StartCoroutine(Board(passengers));
    }

    /// <summary>The door point nearest to <paramref name="from"/> within reach; the earlier point wins a tie.</summary>
    public static GameObject NearestDoor(Vector3 from, IReadOnlyList<GameObject> points)
    {
        GameObject best = null;
        float bestDistance = BoardingReach;
        for (int i = 0; i < points.Count; i++)   // by index: foreach over the read-only list would box its enumerator
        {
            var p = points[i];
            if (p == null) continue;
            float d = Vector3.Distance(from, p.transform.position);
            if (d < bestDistance) { bestDistance = d; best = p; }
        }
        return best;
    }

    // a wait holds only its length: one for every boarding
    private static readonly WaitForSeconds BoardingWait = new(BoardingSeconds);
    private Action _checkForLevelComplete, _goAgain;

    private IEnumerator<object> Board(List<CharacterInfo> passengers)
    {
        yield return BoardingWait;
        Runtime.Log.Debug("overr c");
        foreach (var info in passengers)
        {
            var who = info?._Character;
            if (who == null) continue;
            Runtime.Tweens.KillAll(who.transform);
            who.SetActive(false);
        }
    }

    // ------------------------------------------------------------------ horn

    /// <summary>The horn was sounded: inside an armed zone it pays, once.</summary>
    public void OnHornClick()
    {
        if (!mb_HornEnabled) return;
        mb_HornEnabled = false;
        if (LevelsMode)
        {
            mi_XPPoint += HornRewardXP;
            calculateStarsCountInUpdate();
            SetWarningText("+250XP", RewardBannerColour, 0);
        }
        else
        {
            SetWarningText("+250 Coins", RewardBannerColour, 0);
            InGameCoins += HornRewardCoins;
            GameManager.Instance?.AddCoins(HornRewardCoins, CoinSource.Run);
        }
    }

    /// <summary>The train entered (true) or left (false) a horn zone; leaving it unsounded is fined.</summary>
    public void OnResetHornBool(bool enable)
    {
        if (enable) { mb_HornEnabled = true; return; }
        if (mb_HornEnabled)
        {
            if (LevelsMode)
            {
                SetWarningText("- 100XP", FineBannerColour, 0);
                mi_XPPoint = Math.Max(0, mi_XPPoint - HornFineXP);
                calculateStarsCountInUpdate();
            }
            else
            {
                SetWarningText("-50 Coins", FineBannerColour, 0);
                InGameCoins = Math.Max(0, InGameCoins - HornFineCoins);
                // takes saved coins only when the balance covers the whole fine
                GameManager.Instance?.AddCoins(-HornFineCoins, CoinSource.Fine);
            }
        }
        mb_HornEnabled = false;
    }

    // ------------------------------------------------------------------ XP

    /// <summary>XP while driving within the limit (levels mode), every frame.</summary>
    public void OnUpdatedXPValues()
    {
        mf_TimerToCalculateXP += Time.deltaTime;
        if (mf_TimerToCalculateXP < mf_TimerTargetToCalculateXP) return;
        var train = _trainMovementScript;
        if (train == null) return;
        float speed = train.m_fTrainSpeed;
        // out of the band the clock runs on, so the first frame back in it pays at once
        if (speed <= DrivingXPMinSpeed || speed > train.m_iSpeedLimiterValue) return;
        mf_TimerToCalculateXP = 0;
        mi_XPPoint += DrivingXP;
        calculateStarsCountInUpdate();
    }

    /// <summary>The stops counter: stations served of the level's stations (the count is known from the level's start).</summary>
    public void ShowStops()
    {
        if (!LevelsMode || _StopsText == null) return;
        _stopsShownOf = levelManager.mee?.NumofStations ?? 0;
        _StopsText.text = levelManager.stationsreached + "/" + _stopsShownOf;
    }

    // the level's station count the counter shows (the level is read when its manager starts)
    private int _stopsShownOf = -1;
}
