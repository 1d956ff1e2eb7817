using System.Globalization;
using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Ui.Gameplay;
using Ironway.Game.World;

namespace Ironway.Game.Driving;

// How a run ends: the live star rating, a completed level's saved result and reward, the
// multiplayer win, and the level-complete and level-failed popups with their counting numbers.
public partial class GamePlayManager
{
    public const string OnUpdateTotalCoinName = nameof(OnUpdateTotalCoin);
    public const string OnUpdateTotalCoinLCName = nameof(OnUpdateTotalCoinLC);
    public const string OnUpdateDistanceName = nameof(OnUpdateDistance);
    public const string OnUpdateInGameName = nameof(OnUpdateInGame);

    /// <summary>Saved keys this file writes: the highest level unlocked by play, the coin balance, the km driven.</summary>
    public const string TotalLevelsToUnlockKey = SaveKeys.TotalLevelsToUnlock, TotalCoinsKey = SaveKeys.TotalCoins, DistanceKey = SaveKeys.Distance;

    /// <summary>Seconds after a result popup opens before the share rule is checked.</summary>
    public const float ShareCheckDelay = 4f;

    private Vector3[] _lcStarScales;

    /// <summary>Shows the run's XP and the stars it has earned (levels mode); three stars, once earned, stay.</summary>
    public void calculateStarsCountInUpdate()
    {
        if (!levelManager.LevelMode) return;
        if (_XPText != null) _XPText.text = XpText(mi_XPPoint);
        if (previousStarsCount > 2) return;
        int stars = StarsFor(mi_XPPoint, requiredXP1, requiredXP2, requiredXP3);
        previousStarsCount = stars;
        if (stars == unlockedStars) return;
        unlockedStars = stars;
        Runtime.Log.Debug("Enable Stars");
        ShowStars(stars, _star1, _star2, _star3);
    }

    /// <summary>
    /// What each star needs and how the run did against it, in two lines: the stars are earned by
    /// XP (driving within the limit, serving stations, the horn where it is asked for).
    /// </summary>
    public static string StarReasons(int xp, int xp1, int xp2, int xp3)
    {
        var c = CultureInfo.InvariantCulture;
        string needs = string.Format(c, "XP for the stars: 1 star {0}  ·  2 stars {1}  ·  3 stars {2}", xp1, xp2, xp3);
        int stars = StarsFor(xp, xp1, xp2, xp3);
        int next = stars == 0 ? xp1 : stars == 1 ? xp2 : xp3;
        string run = stars == 3
            ? string.Format(c, "This run: {0} XP, all three stars", xp)
            : string.Format(c, "This run: {0} XP, {1} XP short of {2} {3}", xp, next - xp, stars + 1, stars == 0 ? "star" : "stars");
        return needs + "\n" + run;
    }

    // every XP total a run reaches in its steps of 5, up to 20,000, made once with the HUD's other texts: the clock's XP costs nothing
    private const int XpStep = 5;
    private static readonly string[] XpTexts = Enumerable.Range(0, 20_000 / XpStep + 1).Select(i => (i * XpStep).ToString(CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The XP readout's text.</summary>
    public static string XpText(int xp)
        => xp >= 0 && xp % XpStep == 0 && xp / XpStep < XpTexts.Length ? XpTexts[xp / XpStep] : xp.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stars for an XP total against the three thresholds.</summary>
    public static int StarsFor(int xp, int xp1, int xp2, int xp3) => xp >= xp3 ? 3 : xp >= xp2 ? 2 : xp >= xp1 ? 1 : 0;

    private static void ShowStars(int stars, Image s1, Image s2, Image s3)
    {
        if (s1 != null) s1.enabled = stars >= 1;
        if (s2 != null) s2.enabled = stars >= 2;
        if (s3 != null) s3.enabled = stars >= 3;
    }

    /// <summary>The last station of a level was served: save the result, unlock the next level, show the popup.</summary>
    public void Levels_LevelCompleted()
    {
        Runtime.Log.Debug("On levelcomplete");
        GlobalVariables.SetGameState(eGAME_STATE.LevelComplete);
        // the rating, the total of the ratings, the reward and the next level's unlock: saved as one
        // transaction, so a kill never leaves a level rated and unpaid or paid and still locked
        int next = Math.Min(ChosenLevel + 2, GlobalVariables.iTotalLevels);
        GameContext.Of(Runtime).Progress.Transaction(batch =>
        {
            calculateStarsAndCoins_levels(batch);
            if (next >= batch.GetInt(TotalLevelsToUnlockKey)) batch.SetInt(TotalLevelsToUnlockKey, next);
        });
        GlobalVariables.iNextLevelToUnlock = next;
        RaiseRunEnded(true, "level complete");
        RunWinActions();
        EnabledLevelCompletePopUp();
    }

    private void RunWinActions()
    {
        int coins = GameManager.Instance?.totalCoins ?? 0;
        GameContext.Current.Events.RaiseActionHappened(new ActionReport("Lvl_Win", ChosenLevel, coins));
        GameContext.Current.Events.RaisePageShown(new PageReport("LCPage", ChosenLevel, coins));
    }

    /// <summary>Saves a better rating, the total of the best ratings, and credits the level's reward once.</summary>
    public void calculateStarsAndCoins_levels() => GameContext.Of(Runtime).Progress.Transaction(calculateStarsAndCoins_levels);

    /// <summary>The same, as part of a transaction the caller saves.</summary>
    public void calculateStarsAndCoins_levels(ProgressBatch prefs)
    {
        GlobalVariables.iCurrentLevel = ChosenLevel + 1;
        string key = GlobalVariables.sStarsGainedInEachLevel + GlobalVariables.iCurrentLevel.ToString(CultureInfo.InvariantCulture);
        int previous = prefs.GetInt(key);
        if (Runtime.Log.Enabled) Runtime.Log.Debug("Previous stars :" + previous + "    current stars : " + unlockedStars);
        if (unlockedStars > previous) prefs.SetInt(key, unlockedStars);
        int total = 0;
        for (int n = 1; n <= GlobalVariables.iTotalLevels; n++)
            total += prefs.GetInt(GlobalVariables.sStarsGainedInEachLevel + n.ToString(CultureInfo.InvariantCulture));
        prefs.SetInt(GlobalVariables.sTotalStarsGained, total);
        if (Runtime.Log.Enabled) Runtime.Log.Debug("Total Stars : " + total);
        var lvl = _scrLevelData ?? LevelData.Instance;
        coinsColledted = lvl == null ? 0 : unlockedStars switch
        {
            3 => lvl.mi_CoinReward3,
            2 => lvl.mi_CoinReward2,
            1 => lvl.mi_CoinReward1,
            _ => 0,
        };
        prefs.AddCoins(coinsColledted, CoinSource.LevelReward);
        Invoke(nameof(SetXPandStarsCount), 0.5f, SetXPandStarsCount);
    }

    /// <summary>Fills the level-complete popup and pops its stars in.</summary>
    public void SetXPandStarsCount()
    {
        if (_LC_XP != null) _LC_XP.text = mi_XPPoint.ToString(CultureInfo.InvariantCulture);
        if (_LC_Distance != null) _LC_Distance.text = InGameDistance.ToString("0.00", CultureInfo.InvariantCulture);
        if (_LC_Rewards != null) _LC_Rewards.text = coinsColledted.ToString(CultureInfo.InvariantCulture);
        if (_LC_TotalCoins != null) _LC_TotalCoins.text = (GameManager.Instance?.totalCoins ?? 0).ToString(CultureInfo.InvariantCulture);
        ShowStars(unlockedStars, _LC_S1, _LC_S2, _LC_S3);
        var reasons = SceneObjects.Find(Runtime, HudNames.LC_StarReasons)?.GetComponent<Text>();
        if (reasons != null) reasons.text = StarReasons(mi_XPPoint, requiredXP1, requiredXP2, requiredXP3);
        var stars = new[] { _LC_S1, _LC_S2, _LC_S3 };
        _lcStarScales ??= stars.Select(s => s?.transform.localScale ?? Vector3.One).ToArray();
        for (int i = 0; i < stars.Length; i++)
        {
            if (stars[i] == null) continue;
            var tr = stars[i].transform;
            tr.localScale = new Vector3(1.5f, 1.5f, 0.5f);
            Tween.ScaleLocal(tr, _lcStarScales[i], 0.1f).SetEase(Ease.Spring);
        }
    }

    /// <summary>Opens the level-complete popup over a hidden HUD.</summary>
    public void EnabledLevelCompletePopUp()
    {
        Runtime.Log.Debug("EnabledLevelCompletePopUp");
        GlobalVariables.SetGameState(eGAME_STATE.LevelComplete);
        _ExitState = eGAME_STATE.LevelComplete;
        _LevelComplete?.Show();
        if (GlobalVariables.isMultiPlayerMode && _MapUI != null) HideCanvas(_MapUI);
        if (_GamePlayUI != null) HideCanvas(_GamePlayUI);
        _LevelFailed?.gameObject.SetActive(false);
        Invoke(nameof(CheckForRateOrSharePopUp), ShareCheckDelay, CheckForRateOrSharePopUp);
    }

    /// <summary>The player won the multiplayer race: the route's prize is paid and the popup opens.</summary>
    public void OnLevelCompleted()
    {
        if (Runtime.Log.Enabled) Runtime.Log.Debug("######### LEVEL COMPLETE ############## " + GlobalVariables.mGameState);
        SoundController.Instance?.PlayLevelComplete();
        runOver = true;
        RaiseRunEnded(true, "race won");
        RunWinActions();
        GlobalVariables.SetGameState(eGAME_STATE.LevelComplete);
        mb_isLevelWin = true;
        var gm = GameManager.Instance;
        if (gm != null && gm.Prize != null && gm.pathIndex >= 0 && gm.pathIndex < gm.Prize.Length)
            GameContext.Of(Runtime).Progress.AddCoins(gm.Prize[gm.pathIndex], CoinSource.RacePrize);
        calculateStarsAndCoinsGained();
        EnabledLevelCompletePopUp();
    }

    /// <summary>The race's popup: the coin total counts up and the reward shows the prize.</summary>
    public void calculateStarsAndCoinsGained()
    {
        var gm = GameManager.Instance;
        RequestToCounter(_LC_TotalCoins, 0, gm?.totalCoins ?? 0, 0.5f, 1f, OnUpdateTotalCoinLCName);
        int prize = gm != null && gm.Prize != null && gm.pathIndex >= 0 && gm.pathIndex < gm.Prize.Length ? gm.Prize[gm.pathIndex] : 0;
        if (_LC_Rewards != null) _LC_Rewards.text = prize.ToString(CultureInfo.InvariantCulture);
        ShowRaceMoney(HudNames.LC_RaceMoney, gm?.multiplayerEntryFee ?? 0, prize);
    }

    /// <summary>A race's result says what it cost and what it paid.</summary>
    private void ShowRaceMoney(string label, int fee, int prize)
    {
        var text = SceneObjects.Find(Runtime, label)?.GetComponent<Text>();
        if (text != null) text.text = RaceMoneyLine(fee, prize);
    }

    public static string RaceMoneyLine(int fee, int prize)
    {
        var c = CultureInfo.InvariantCulture;
        return prize > 0
            ? string.Format(c, "Entry fee {0:N0}  ·  prize {1:N0}  ·  you gain {2:N0} coins", fee, prize, prize - fee)
            : string.Format(c, "Entry fee {0:N0} coins paid, no prize", fee);
    }

    /// <summary>The free run's distance against the best one kept, which a longer run replaces.</summary>
    private void ShowBestDistance()
    {
        var text = SceneObjects.Find(Runtime, HudNames.LF_Best)?.GetComponent<Text>();
        int metres = (int)MathF.Floor((float)InGameDistance * 1000f);
        int best = Runtime.Prefs.GetInt(SaveKeys.BestFreeRunMetres);
        bool newBest = metres > best;
        if (newBest) Runtime.Prefs.SetInt(SaveKeys.BestFreeRunMetres, metres);
        if (text != null) text.text = BestDistanceLine(metres, best);
    }

    /// <summary>"NEW BEST!" when the run went further than the best kept, else the best to beat.</summary>
    public static string BestDistanceLine(int metres, int bestMetres)
        => metres > bestMetres ? "NEW BEST!"
         : "BEST " + (bestMetres / 1000f).ToString("0.00", CultureInfo.InvariantCulture) + " Km";

    /// <summary>Fills and opens the level-failed popup (half a second after the failure).</summary>
    public void EnableLevelFailedPopUp()
    {
        if (GlobalVariables.mGameState != eGAME_STATE.LevelFailed) return;
        bool mp = GlobalVariables.isMultiPlayerMode;
        var gm = GameManager.Instance;
        if (!mp && gm != null) GameContext.Of(Runtime).Progress.AddDistance(RoundedKm(InGameDistance));
        if (!mp && !levelManager.LevelMode) ShowBestDistance();
        if (!mp)
        {
            RequestToCounter(_LF_Coins, 0, InGameCoins, 1f, 0f, OnUpdateInGameName);
            RequestToCounter(_LF_Distance, 0, InGameDistance, 1f, 0.5f, OnUpdateDistanceName);
            if (_LF_Title != null)
            {
                _LF_Title.text = "";
                if (mb_isTimeUp) _LF_Title.text = "Time Out!";
            }
        }
        RequestToCounter(_LF_TotalCoins, 0, gm?.totalCoins ?? 0, 1f, 1f, OnUpdateTotalCoinName);
        if (mp) ShowRaceMoney(HudNames.LF_RaceMoney, gm?.multiplayerEntryFee ?? 0, 0);
        NoteFailReason();
        InPlayArea = false;
        // the crash popup, if the run ended on it, gives way to the result
        _LevelCrashed?.GetComponentInChildren<LevelCrashTimer>(true)?.ResetTimer();
        _LevelCrashed?.Hide();
        _LevelFailed?.gameObject.SetActive(true);
        _LevelFailed?.Show();
        if (_GamePlayUI != null) HideCanvas(_GamePlayUI);
        if (mp && _MapUI != null) HideCanvas(_MapUI);
        GlobalVariables.SetGameState(eGAME_STATE.LevelFailed);
        _ExitState = eGAME_STATE.LevelFailed;
        if (!levelManager.LevelMode) Invoke(nameof(CheckForRateOrSharePopUp), ShareCheckDelay, CheckForRateOrSharePopUp);
    }

    /// <summary>Whole kilometres added to the saved distance: the nearest whole number, halves to even.</summary>
    public static int RoundedKm(float km) => (int)Math.Round((double)km, MidpointRounding.ToEven);

    /// <summary>Counts a number from one value to another on this object, writing it through a named update operation.</summary>
    public TweenHandle RequestToCounter(Text target, float from, float to, float seconds, float delay, string updateOperation)
    {
        Action<float> update = updateOperation switch
        {
            OnUpdateTotalCoinName => OnUpdateTotalCoin,
            OnUpdateTotalCoinLCName => OnUpdateTotalCoinLC,
            OnUpdateDistanceName => OnUpdateDistance,
            OnUpdateInGameName => OnUpdateInGame,
            _ => v => { if (target != null) target.text = ((int)v).ToString(CultureInfo.InvariantCulture); },
        };
        return Tween.Value(this, from, to, seconds, update).SetDelay(delay).SetEase(Ease.Linear);
    }

    public void OnUpdateTotalCoin(float value) { if (_LF_TotalCoins != null) _LF_TotalCoins.text = ((int)value).ToString(CultureInfo.InvariantCulture); }
    public void OnUpdateTotalCoinLC(float value) { if (_LC_TotalCoins != null) _LC_TotalCoins.text = ((int)value).ToString(CultureInfo.InvariantCulture); }
    public void OnUpdateInGame(float value) { if (_LF_Coins != null) _LF_Coins.text = ((int)value).ToString(CultureInfo.InvariantCulture); }
    public void OnUpdateDistance(float value) { if (_LF_Distance != null) _LF_Distance.text = value.ToString("0.00", CultureInfo.InvariantCulture) + " Km"; }
}
