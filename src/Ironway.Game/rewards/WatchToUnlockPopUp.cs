using Ironway.Engine;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Rewards;

/// <summary>
/// Offers one still-locked item (a train) for a rewarded video. The items are
/// <see cref="UnlockUpgradeIndexs"/> (train ids; entry i of <see cref="AllUpgrades"/> presents entry i
/// of them), offered in turn from the last one presented. A watched video unlocks the item — saves
/// "Sportbike_" + id and makes the train owned, in one transaction — and the popup shows its success
/// panel, which later openings of the run show again.
/// </summary>
public class WatchToUnlockPopUp : RewardPopup
{
    /// <summary>The trains offered: every train but the first (owned from the start) and the fourth (unlocked by its own video count).</summary>
    public static readonly int[] ShippedItems = { 1, 2, 4 };

    public static WatchToUnlockPopUp instance => RewardHub.Current?.WatchToUnlock;

    public Button NoThanksBtn;
    public Button WatchBtn;
    public Button ContinueBtn;
    public GameObject WatchTounlockPop;
    public GameObject CongratulationsPop;
    public bool IsShowUnlockedPop;
    public List<GameObject> AllUpgrades = new();
    public int SelectedUpgradeIndex;
    public int[] UnlockUpgradeIndexs = ShippedItems;


    /// <summary>An item counts as unlocked when its key holds a non-zero value or its train is owned already.</summary>
    public bool IsUnlocked(int id)
        => Runtime.Prefs.GetInt(SaveKeys.UnlockedItem(id)) != 0 || GameManager.Instance is { } gm && gm.IsTrainOwned(id);

    public bool IsAllUpgradesUnLocked()
    {
        foreach (int id in UnlockUpgradeIndexs) if (!IsUnlocked(id)) return false;
        return true;
    }

    /// <summary>
    /// The position of the next locked item after the one presented last, stepping round the list and
    /// saving each position visited; -1 when every item is unlocked.
    /// </summary>
    public int GetLockedUpgradeIndex()
    {
        int n = UnlockUpgradeIndexs.Length;
        if (n == 0) return -1;
        int pos = Runtime.Prefs.GetInt(SaveKeys.CurrentUpgradeIndex, -1);
        for (int step = 0; step < n; step++)
        {
            pos = ((pos + 1) % n + n) % n;
            Runtime.Prefs.SetInt(SaveKeys.CurrentUpgradeIndex, pos);
            if (!IsUnlocked(UnlockUpgradeIndexs[pos])) return pos;
        }
        return -1;
    }

    public void Open()
    {
        if (IsAllUpgradesUnLocked() && !IsShowUnlockedPop) return;
        ShowRoot();
        WatchTounlockPop?.SetActive(false);
        CongratulationsPop?.SetActive(false);
        foreach (var go in AllUpgrades) go?.SetActive(false);
        if (IsShowUnlockedPop)
        {
            Runtime.Prefs.SetInt(SaveKeys.UpgradeSingleItemWatch, 1);
            CongratulationsPop?.SetActive(true);
            NoThanksBtn?.gameObject.SetActive(false);
            BackButton = MainButton = ContinueBtn;
            ShowUpgrade();
        }
        else
        {
            WatchTounlockPop?.SetActive(true);
            NoThanksBtn?.gameObject.SetActive(true);
            SelectedUpgradeIndex = GetLockedUpgradeIndex();
            BackButton = NoThanksBtn;
            MainButton = WatchBtn;
            ShowUpgrade();
            Grow(this, NoThanksBtn, 0.5f);
        }
        SlideInFromTop();
        // the way out fades in late
        SetNoThanksAlpha(0);
        After(2f, FadeIn);
    }

    public void FadeIn()
    {
        if (!IsOpen) return;
        Tween.Value(this, 0, 1, 2f, SetNoThanksAlpha).SetIgnoreTimeScale();
    }

    private void SetNoThanksAlpha(float a)
    {
        if (NoThanksBtn == null || NoThanksBtn.transform.childCount == 0) return;
        var text = NoThanksBtn.transform.GetChild(0).gameObject.GetComponent<Text>();
        if (text != null) text.color = text.color with { a = a };
    }

    public void ShowUpgrade()
    {
        Ads.Upgrades_N_Camera?.SetActive(true);
        if (SelectedUpgradeIndex >= 0 && SelectedUpgradeIndex < AllUpgrades.Count) AllUpgrades[SelectedUpgradeIndex]?.SetActive(true);
    }

    public void WatchToUnlockBtnClick()
    {
        if (VideoWaiting || !IsOpen || IsShowUnlockedPop) return;
        if (SelectedUpgradeIndex < 0 || SelectedUpgradeIndex >= UnlockUpgradeIndexs.Length) return;
        int id = UnlockUpgradeIndexs[SelectedUpgradeIndex];
        WatchVideo(ok =>
        {
            if (!ok || !IsOpen) return;
            Unlock(id);
            IsShowUnlockedPop = true;
            Open();
        });
    }

    /// <summary>Saves the item as unlocked and its train as owned, together.</summary>
    public void Unlock(int id)
    {
        var gm = GameManager.Instance;
        GameContext.Of(Runtime).Progress.Transaction(b =>
        {
            b.SetInt(SaveKeys.UnlockedItem(id), 1);
            gm?.OwnTrain(b, id);
        });
        gm?.TrainsSaved(id);
        Runtime.Log.Info("rewards: item " + id + " unlocked by a watched video");
    }

    public void ContinueBtnClick() => Close();

    public override void Close()
    {
        Ads.Upgrades_N_Camera?.SetActive(false);
        HideRoot();
    }
}
