using Ironway.Engine;
using Ironway.Engine.Prefs;

namespace Ironway.Game.Core;

/// <summary>
/// The persistent holder of the saved progress: the coin balance, the owned trains and the
/// achievement counters. One instance lives across scene loads.
/// </summary>
public class GameManager : Component
{
    /// <summary>The game's manager once it woke (kept in the game's context).</summary>
    public static GameManager _instance { get => GameContext.Current.Services.Get<GameManager>(); set => GameContext.Current.Services.Set(value); }
    public static GameManager Instance => SceneCache.Find<GameManager>();

    public bool isCharaterAnimationEnable;
    public bool isMultiPlayerRaceStart;
    /// <summary>The balance, as <see cref="Progress"/> keeps it.</summary>
    public int totalCoins => Saved.Coins;
    public int[] Prize = { 500, 750, 1000 };
    public int stationCount => Saved.StationCount;
    public int distance => Saved.Distance;
    public int unlockTrain => Saved.UnlockTrain;
    public int themesIndex;
    public int pathIndex;
    public int iShareRateCounter => Saved.ShareRateCounter;
    public Transform myTransform;
    /// <summary>
    /// Position is the train's index; "1" means owned and other text means not owned.
    /// </summary>
    public List<string> TRAINS = new();
    public string allTrainIDs = "";
    /// <summary>
    /// The entries as last read from storage, before padding, so it can be shorter than TRAINS.
    /// </summary>
    public string[] currentTrainIDs = Array.Empty<string>();
    public int multiplayerEntryFee;

    private IPreferenceStore Prefs => Runtime.Prefs;
    private Progress Saved => GameContext.Of(Runtime).Progress;

    public override void Awake()
    {
        // Alive also rejects a destroyed manager or one from another running game, so a stale
        // reference does not make the newcomer destroy itself.
        if (SceneCache.Alive(_instance) && _instance != this)
        {
            Destroy(gameObject);
        }
        else
        {
            Runtime.DontDestroyOnLoad(gameObject);
            _instance = this;
        }
        myTransform = transform;
        // Must come before GetFromPlayerPrefs, whose last step looks up the MAIN_MENU handler in
        // this registry. Repeated registration is harmless: the first handler for a state stays.
        RegisterGameStates();
        GetFromPlayerPrefs();
        Runtime.App.sleepTimeout = -1;
    }

    public void RegisterGameStates()
    {
        GameStates.RegisterStates(GAME_STATE.MAIN_MENU, MainMenu);
        GameStates.RegisterStates(GAME_STATE.SETTINGS_PAGE, SettingPage);
        GameStates.RegisterStates(GAME_STATE.TRAIN_SELECTION, TrainSelectionPage);
        GameStates.RegisterStates(GAME_STATE.MODE_SELECTION, ModeSelectionPage);
    }

    private static void MainMenu() { }
    private static void SettingPage() { }
    private static void TrainSelectionPage() { }
    private static void ModeSelectionPage() { }

    /// <summary>Loads the saved values, writing the first-launch defaults when needed.</summary>
    public void GetFromPlayerPrefs()
    {
        SetToPlayerPrefs();
        if (Prefs.HasKey(SaveKeys.Trains)) GetCurrentValueFromDB(); else SetInitialValueToPlayerPref();
        var live = Instance;
        if (live != null) live.isMultiPlayerRaceStart = false;
        isMultiPlayerRaceStart = false;
        GameStates.SetCurrentStateTO(GAME_STATE.MAIN_MENU);
    }

    /// <summary>First-launch defaults, once ("PlayerPref" marks them written).</summary>
    public void SetToPlayerPrefs()
    {
        if (Prefs.GetInt(SaveKeys.FirstLaunchWritten) != 0) return;
        Prefs.SetInt(SaveKeys.TutorialComplete, 0);
        Prefs.SetInt(SaveKeys.ShareRateCounter, 0);
        Prefs.SetInt(SaveKeys.StationCount, 0);
        Prefs.SetInt(SaveKeys.Distance, 0);
        Prefs.SetInt(SaveKeys.UnlockTrain, 0);
        Prefs.SetInt(SaveKeys.FirstLaunchWritten, -1);
    }

    public void SetInitialValueToPlayerPref()
    {
        TRAINS.Clear();
        TRAINS.Add("1");
        // Starts at 1 because the first train, added above, is owned from the outset.
        for (int i = 1; i < GlobalVariables.iTotalTrainsAvalaiable; i++) TRAINS.Add("0");
        SaveTrains();
    }

    /// <summary>Reloads the owned-train list; a list with missing entries is repaired and stored.</summary>
    public void GetCurrentValueFromDB()
    {
        TRAINS.Clear();
        if (!Prefs.HasKey(SaveKeys.Trains)) return;
        allTrainIDs = Prefs.GetString(SaveKeys.Trains);
        currentTrainIDs = allTrainIDs.Split('#');
        TRAINS.AddRange(currentTrainIDs);
        int n = GlobalVariables.iTotalTrainsAvalaiable;
        bool repaired = false;
        while (TRAINS.Count < n) { TRAINS.Add("0"); repaired = true; }
        if (TRAINS[0] != "1") { TRAINS[0] = "1"; repaired = true; }
        if (repaired) SaveTrains();
    }

    /// <summary>The '#'-joined form of the owned-train list, trailing separators trimmed.</summary>
    public static string JoinTrains(IEnumerable<string> entries)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var e in entries) sb.Append(e).Append('#');
        // For 1, 0, 1 the builder holds "1#0#1#" and the result is "1#0#1". Empty entries at the
        // end vanish with the separators.
        return sb.ToString().TrimEnd('#');
    }

    private void SaveTrains()
    {
        allTrainIDs = JoinTrains(TRAINS);
        Prefs.SetString(SaveKeys.Trains, allTrainIDs);
    }

    public bool IsTrainOwned(int index) => index >= 0 && index < TRAINS.Count && TRAINS[index] == "1";

    public void SetCurrentValueToDB(int pIndex, GAME_STATE gState)
    {
        if (gState != GAME_STATE.TRAIN_SELECTION) return;
        if (pIndex < 0 || pIndex >= TRAINS.Count) return;
        TRAINS[pIndex] = "1";
        SaveTrains();
        GameContext.Current.Unlocks.TrainUnlocked?.Invoke(pIndex);
        if (UnlockTrainBonus(pIndex) > 0) Saved.AddUnlockTrain(UnlockTrainBonus(pIndex));
    }

    /// <summary>What owning a train adds to "unlockTrain": 10 for the second and the fifth train, nothing for the others.</summary>
    public static int UnlockTrainBonus(int pIndex) => pIndex == 1 || pIndex == 4 ? 10 : 0;

    /// <summary>
    /// Makes a train owned inside a progress transaction (with the purchase's "unlockTrain" rule), so
    /// that it is saved together with what else the caller changes. Call <see cref="TrainsSaved"/> after it.
    /// </summary>
    public void OwnTrain(ProgressBatch batch, int pIndex)
    {
        if (pIndex < 0 || pIndex >= TRAINS.Count || TRAINS[pIndex] == "1") return;
        var trains = new List<string>(TRAINS) { [pIndex] = "1" };
        batch.SetString(SaveKeys.Trains, JoinTrains(trains));
        if (UnlockTrainBonus(pIndex) > 0) batch.AddUnlockTrain(UnlockTrainBonus(pIndex));
    }

    /// <summary>Reads the owned trains back after a transaction changed them and tells the listeners about <paramref name="pIndex"/>.</summary>
    public void TrainsSaved(int pIndex)
    {
        GetCurrentValueFromDB();
        GameContext.Current.Unlocks.TrainUnlocked?.Invoke(pIndex);
    }

    /// <summary>The train selection page listens to show the new state at once.</summary>
    public static event Action<int> TrainUnlocked { add => GameContext.Current.Unlocks.TrainUnlocked += value; remove => GameContext.Current.Unlocks.TrainUnlocked -= value; }

    public void RequestToUnlockTrain(int trainID, GAME_STATE gState) => SetCurrentValueToDB(trainID, gState);

    /// <summary>
    /// Buys a train: the lower balance, the owned trains and the unlock count are saved as one
    /// transaction, so a kill at any moment leaves either the coins and no train or the train paid for.
    /// </summary>
    public void RequestToBuyTrain(int buyCost, int trainID, GAME_STATE gState)
    {
        if (gState != GAME_STATE.TRAIN_SELECTION || trainID < 0 || trainID >= TRAINS.Count) return;
        // a second press of BUY (a double click, or Enter a frame later) comes before the page shows the train owned
        if (IsTrainOwned(trainID)) return;
        bool bought = false;
        Saved.Transaction(batch =>
        {
            if (!batch.TrySpend(buyCost, CoinSource.Purchase)) return;
            var owned = new List<string>(TRAINS) { [trainID] = "1" };
            batch.SetString(SaveKeys.Trains, JoinTrains(owned));
            if (trainID == 1 || trainID == 4) batch.AddUnlockTrain(10);
            bought = true;
        });
        if (!bought) return;
        TRAINS[trainID] = "1";
        allTrainIDs = JoinTrains(TRAINS);
        GameContext.Current.Unlocks.TrainUnlocked?.Invoke(trainID);
    }

    private Routine _toTrainPage;

    public void RequestTopayEntryFee(int buyCost, int mpVersion, int pindex)
    {
        // the first route pressed wins: another press before the train page opens (a double click,
        // or a second route) would open the page again over the first and change the race under it
        if (_toTrainPage is { Done: false }) return;
        if (totalCoins < buyCost) return;
        multiplayerEntryFee = buyCost;
        pathIndex = pindex;
        _toTrainPage = StartCoroutine(ieRequestToLoadNextScene(1));
    }

    public IEnumerator<object> ieRequestToLoadNextScene(float lTime)
    {
        yield return new WaitForSeconds(lTime);
        Runtime.LoadScene(SceneNames.TrainSelectionPage);
    }

    /// <summary>Sets the balance (never below 0) through <see cref="Progress"/>.</summary>
    public void SetCoins(int value, CoinSource source = CoinSource.Other) => Saved.SetCoins(value, source);

    /// <summary>Adds (or, with a negative amount, takes when the balance covers it) coins through <see cref="Progress"/>.</summary>
    public bool AddCoins(int amount, CoinSource source = CoinSource.Other)
    {
        if (amount >= 0) { Saved.AddCoins(amount, source); return true; }
        return Saved.TrySpend(-(long)amount > int.MaxValue ? int.MaxValue : -amount, source);
    }

    public void enableEnoughMoney() => GameContext.Current.Unlocks.EnoughMoneyNotice?.Invoke(true);
    public void disableEnoughMoney() => GameContext.Current.Unlocks.EnoughMoneyNotice?.Invoke(false);
    public static event Action<bool> EnoughMoneyNotice { add => GameContext.Current.Unlocks.EnoughMoneyNotice += value; remove => GameContext.Current.Unlocks.EnoughMoneyNotice -= value; }
}
