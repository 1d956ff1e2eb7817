using Ironway.Engine;

namespace Ironway.Game.Ads;

/// <summary>Whether an action shows an interstitial (and, for the three menu pages, whether opening them requests one).</summary>
public sealed class Ad_ButtonAction
{
    public AdManager.Actiontype CurrentAction;
    public bool IsActive;
}

/// <summary>Whether a page wants a banner.</summary>
public sealed class Ad_BannerAtPage
{
    public AdManager.PageType CurrentPage;
    public bool IsActive;
}

/// <summary>
/// The ad configuration record: shipped values, overwritten in part at every start-up and by the
/// configuration document. Nothing in it is stored; every launch starts from the shipped values.
/// </summary>
public sealed class Ad_Configs
{
    public string CurrentVersion;
    public int AdDelay = 90;
    public float LastAdShownTime;
    public int IsDebugOn;
    public int IsAdsOn;
    public int IsMenuAdOn;
    public List<int> WatchToUnlockPopList_LC = new();
    public List<int> WatchToUnlockPopList_LF = new();
    public List<int> RatingPopInLevels = new();
    public List<int> SharingPopInLevels = new();
    public List<int> GiftPopInLevels = new();
    public List<int> GiftBoxCoinsList = new();
    public string MenuAdImgLink = "";
    public string MenuAdLinkTo = "";
    public string ExitAdImgLink = "";
    public string ExitAdLinkTo = "";
    public string MenuAdUrl = "";
    public List<string> MgImgLinkList = new();
    public List<string> MgLinkToList = new();
    public Ad_ButtonAction[] M_Ad_ButtonAction = NewButtonActions();
    public Ad_BannerAtPage[] M_Ad_BannerAtPage = NewBannerPages();
    public List<int> RotationAdsList = new() { 1, 2 };
    public List<int> RotationVideoAdsList = new() { 1, 2 };
    public List<int> RotationBannerAdsList = new() { 1, 2 };
    public List<int> AdPriorityList = new() { 1, 1, 1 };
    public int AdStartFromlvl;

    /// <summary>One entry per action, in the enumeration's order (entry i describes value i).</summary>
    public static Ad_ButtonAction[] NewButtonActions()
    {
        var values = Enum.GetValues<AdManager.Actiontype>();
        var a = new Ad_ButtonAction[values.Length];
        for (int i = 0; i < a.Length; i++) a[i] = new Ad_ButtonAction { CurrentAction = values[i] };
        return a;
    }

    /// <summary>One entry per page, in the enumeration's order (entry i describes value i).</summary>
    public static Ad_BannerAtPage[] NewBannerPages()
    {
        var values = Enum.GetValues<AdManager.PageType>();
        var a = new Ad_BannerAtPage[values.Length];
        for (int i = 0; i < a.Length; i++) a[i] = new Ad_BannerAtPage { CurrentPage = values[i] };
        return a;
    }

    /// <summary>
    /// The record as the game ships it: what is in force until a configuration document is applied,
    /// and whenever none can be. Interstitials after a won or failed level, no launch ad, no menu
    /// house ad, a banner only on the pause page; the level popups after levels a first session
    /// reaches.
    /// </summary>
    public static Ad_Configs Shipped()
    {
        var c = new Ad_Configs
        {
            CurrentVersion = "0",
            AdDelay = 60,
            IsDebugOn = 0,
            IsAdsOn = 1,
            IsMenuAdOn = 0,
            AdStartFromlvl = 0,
        };
        c.LastAdShownTime = -c.AdDelay;
        c.RatingPopInLevels.AddRange(new[] { 2, 5 });
        c.SharingPopInLevels.Add(7);
        c.GiftPopInLevels.AddRange(new[] { 3, 6, 9 });
        c.GiftBoxCoinsList.AddRange(new[] { 250, 350, 450, 550, 650 });
        c.WatchToUnlockPopList_LC.Add(4);
        c.M_Ad_ButtonAction[(int)AdManager.Actiontype.Lvl_Win].IsActive = true;
        c.M_Ad_ButtonAction[(int)AdManager.Actiontype.Lvl_Fail].IsActive = true;
        c.M_Ad_BannerAtPage[(int)AdManager.PageType.Pause].IsActive = true;
        foreach (var list in new[] { c.RotationAdsList, c.RotationVideoAdsList, c.RotationBannerAdsList }) { list.Clear(); list.AddRange(new[] { 1, 2, 3 }); }
        return c;
    }

    /// <summary>The authors' baseline state.</summary>
    public void InitValues(DebugLog log = null)
    {
        AdDelay = 0;
        LastAdShownTime = 0;
        IsDebugOn = 1; IsAdsOn = 1; IsMenuAdOn = 1;
        WatchToUnlockPopList_LC.Clear();
        WatchToUnlockPopList_LF.Clear();
        GiftPopInLevels.Clear();
        RatingPopInLevels.Clear(); RatingPopInLevels.AddRange(new[] { 2, 5 });
        SharingPopInLevels.Clear(); SharingPopInLevels.Add(50);
        MenuAdImgLink = MenuAdLinkTo = ExitAdImgLink = ExitAdLinkTo = MenuAdUrl = "";
        MgImgLinkList.Clear();
        MgLinkToList.Clear();
        for (int i = 0; i < M_Ad_ButtonAction.Length; i++) M_Ad_ButtonAction[i].IsActive = i == (int)AdManager.Actiontype.Lvl_Win || i == (int)AdManager.Actiontype.Lvl_Fail;
        for (int i = 0; i < M_Ad_BannerAtPage.Length; i++) M_Ad_BannerAtPage[i].IsActive = i == (int)AdManager.PageType.Pause;
        foreach (var list in new[] { RotationAdsList, RotationVideoAdsList, RotationBannerAdsList }) { list.Clear(); list.AddRange(new[] { 1, 2, 3 }); }
        log?.Debug("Ad_Configs: " + M_Ad_ButtonAction.Length + " button actions");
    }
}
