using System.Globalization;
using Ironway.Engine;
using Ironway.Game.Ads;
using Ironway.Game.Core;

namespace Ironway.Game.Services;

/// <summary>
/// Ten coin achievements, each watching one of three saved counters (stations stopped at,
/// kilometres driven, trains unlocked). The first time a counter passes an achievement's
/// threshold the achievement is paid once and for all, its counter starts again from 0, and a
/// toast names it. Lives across scene loads, so the check runs in every scene.
/// </summary>
public class AchivementHandler : Component
{
    public const int Count = 10;

    /// <summary>The handler of the running game, or none.</summary>
    public static AchivementHandler Instance => GameContext.Current.Services.Get<AchivementHandler>();

    /// <summary>Threshold of each achievement: reached when its counter is greater than this.</summary>
    public int[] achivementTask = new int[Count];
    /// <summary>Coins paid for each achievement.</summary>
    public int[] achivementReward = new int[Count];
    /// <summary>The name the toast and the achievements page show.</summary>
    public string[] achivementNames = new string[Count];
    /// <summary>Entry i is "1" once achievement i was reached, else "0".</summary>
    public readonly List<string> ACHIVE_ID = new();
    public string allAchiveIDs = "";
    public string[] currentAchiveID = Array.Empty<string>();

    /// <summary>The counter each achievement watches (fixed; thresholds and rewards are the scene's).</summary>
    public static readonly string[] CounterKeys =
    {
        SaveKeys.StationCount, SaveKeys.Distance, SaveKeys.StationCount, SaveKeys.StationCount, SaveKeys.UnlockTrain,
        SaveKeys.Distance, SaveKeys.UnlockTrain, SaveKeys.Distance, SaveKeys.StationCount, SaveKeys.StationCount,
    };

    public override void Awake()
    {
        var services = GameContext.Of(Runtime).Services;
        var other = services.Get<AchivementHandler>();
        if (other != null && other != this && !other.destroyed) { Destroy(gameObject); return; }
        services.Set(this);
        Runtime.DontDestroyOnLoad(gameObject);
    }

    public override void OnDestroy()
    {
        var services = GameContext.Of(Runtime).Services;
        if (services.Get<AchivementHandler>() == this) services.Remove<AchivementHandler>();
    }

    public override void Start()
    {
        SetToInitialValue();
        PrepareToasts();
    }

    public void SetToInitialValue()
    {
        if (Runtime.Prefs.HasKey(SaveKeys.AchievementFlags)) GetCurrentValueFromDB();
        else SetInitialValueToPlayerPref();
    }

    /// <summary>Reloads the flags; a damaged list (too short, or entries other than "0"/"1") is mended and saved.</summary>
    public void GetCurrentValueFromDB()
    {
        ACHIVE_ID.Clear();
        allAchiveIDs = Runtime.Prefs.GetString(SaveKeys.AchievementFlags);
        currentAchiveID = allAchiveIDs.Split('#');
        ACHIVE_ID.AddRange(currentAchiveID);
        bool mended = false;
        while (ACHIVE_ID.Count < Count) { ACHIVE_ID.Add("0"); mended = true; }
        for (int i = 0; i < Count; i++)
            if (ACHIVE_ID[i] != "0" && ACHIVE_ID[i] != "1") { ACHIVE_ID[i] = "0"; mended = true; }
        if (mended) Save();
    }

    public void SetInitialValueToPlayerPref()
    {
        ACHIVE_ID.Clear();
        for (int i = 0; i < Count; i++) ACHIVE_ID.Add("0");
        Save();
    }

    private void Save()
    {
        allAchiveIDs = string.Join('#', ACHIVE_ID);
        Runtime.Prefs.SetString(SaveKeys.AchievementFlags, allAchiveIDs);
    }

    public bool IsReached(int i) => i >= 0 && i < ACHIVE_ID.Count && ACHIVE_ID[i] == "1";

    public override void Update()
    {
        if (ACHIVE_ID.Count < Count) return;
        var store = Runtime.Prefs;
        for (int i = 0; i < Count; i++)
        {
            if (ACHIVE_ID[i] != "0") continue;
            string key = CounterKeys[i];
            if (store.GetInt(key) > achivementTask[i]) SetCurrentValueToDB(i, achivementReward[i], key);
        }
    }

    /// <summary>
    /// Marks achievement <paramref name="pIndex"/> reached and pays it: the flag, the balance, the
    /// leaderboard total and the counter's reset are saved as one transaction, so a kill at any
    /// moment leaves it either wholly paid or not at all (never paid twice).
    /// </summary>
    public void SetCurrentValueToDB(int pIndex, int reward, string currentPlayerPref)
    {
        ACHIVE_ID[pIndex] = "1";
        allAchiveIDs = string.Join('#', ACHIVE_ID);
        _payReward = reward; _payCounter = currentPlayerPref;
        GameContext.Of(Runtime).Progress.Transaction(_pay ??= Pay);
        _payCounter = null;
        string name = achivementNames[pIndex] ?? "Achievement " + (pIndex + 1);
        RunNotices.Report("achievement", IndexText(pIndex));
        if (Runtime.Log.Enabled) Runtime.Log.Debug($"achievement {pIndex} ({name}) reached: +{reward} coins");
        ShowToast(Toast(pIndex, name, reward));
    }

    // the payment's steps, made once: a payment in play allocates only the saved flags and what the store needs
    private Action<ProgressBatch> _pay;
    private int _payReward;
    private string _payCounter;
    private void Pay(ProgressBatch b)
    {
        b.SetString(SaveKeys.AchievementFlags, allAchiveIDs);
        RequestToAddReward(b, _payReward, _payCounter);
    }

    // each achievement's number and toast, made with the handler (again only if its name or reward is changed)
    private readonly string[] _indexTexts = new string[Count];
    private readonly string[] _toasts = new string[Count], _toastNames = new string[Count];
    private readonly int[] _toastRewards = new int[Count];

    private string IndexText(int i)
        => i >= 0 && i < Count ? _indexTexts[i] ??= i.ToString(CultureInfo.InvariantCulture) : i.ToString(CultureInfo.InvariantCulture);

    private string Toast(int i, string name, int reward)
    {
        if (i < 0 || i >= Count) return AchievementToast(name, reward);
        if (_toasts[i] == null || _toastNames[i] != name || _toastRewards[i] != reward)
        {
            _toasts[i] = AchievementToast(name, reward);
            _toastNames[i] = name;
            _toastRewards[i] = reward;
        }
        return _toasts[i];
    }

    /// <summary>Makes the numbers and toasts of the achievements not reached yet.</summary>
    private void PrepareToasts()
    {
        for (int i = 0; i < Count; i++)
        {
            IndexText(i);
            if (i < ACHIVE_ID.Count && ACHIVE_ID[i] == "0") Toast(i, achivementNames[i] ?? "Achievement " + (i + 1), achivementReward[i]);
        }
    }

    /// <summary>Adds the reward to the balance and the leaderboard total and resets the counter, inside the payment's transaction.</summary>
    public static void RequestToAddReward(ProgressBatch b, int reward, string currentPlayerPref)
    {
        if (reward > 0)
        {
            b.AddCoins(reward, CoinSource.Achievement);
            b.AddCounter(SaveKeys.TotalCoinsLeaderboard, reward);
        }
        b.SetInt(currentPlayerPref, 0);
    }

    public static string AchievementToast(string name, int reward)
        => reward > 0 ? $"Achievement: {name}  +{MenuCoins(reward)} coins" : $"Achievement: {name}";

    private static string MenuCoins(int n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    /// <summary>Through the ad manager when there is one (it hands the message to the toast), else straight to the toast.</summary>
    private static void ShowToast(string msg)
    {
        var ads = AdManager.instance;
        if (ads != null) ads.ShowToast(msg);
        else GameContext.Current.Services.Get<IToast>()?.ShowToast(msg);
    }
}
