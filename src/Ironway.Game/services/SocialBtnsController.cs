using System.Globalization;
using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;

namespace Ironway.Game.Services;

/// <summary>
/// Offers, one at a time, a button that opens one of the game's four social pages for a coin
/// reward, walking the four in turn and skipping the ones already visited. After all four
/// have been visited it shows none. The page and the reward are the ad manager's follow links.
/// </summary>
public class SocialBtnsController : Component
{
    public const int Facebook = 0, Youtube = 1, Twitter = 2, Instagram = 3, Kinds = 4;

    /// <summary>The controller of the loaded menu, set when it wakes.</summary>
    public static SocialBtnsController instance => GameContext.Current.Services.Get<SocialBtnsController>();

    public GameObject FacebookBtn, YoutubeBtn, TwitterBtn, InstagramBtn;
    public Text FBCoinsTxt, YoutubeCoinsTxt, TwitterCoinsTxt, InstagramCoinsTxt;
    public int FBRewardCoins, YoutubeRewardCoins, TwitterRewardCoins, InstagramRewardCoins;
    public int BtnType;
    public bool IsFoundPossibility;

    /// <summary>The visited key of each social type, in type order.</summary>
    public static readonly string[] UsedKeys = { SaveKeys.FacebookUsed, SaveKeys.YoutubeUsed, SaveKeys.TwitterUsed, SaveKeys.InstagramUsed };

    private bool _opening;

    public override void Awake() => GameContext.Of(Runtime).Services.Set(this);

    public override void OnDestroy()
    {
        var services = GameContext.Of(Runtime).Services;
        if (services.Get<SocialBtnsController>() == this) services.Remove<SocialBtnsController>();
    }

    public override void OnEnable()
    {
        if (!_opening) Open();
    }

    private GameObject Button(int type) => type switch { Facebook => FacebookBtn, Youtube => YoutubeBtn, Twitter => TwitterBtn, Instagram => InstagramBtn, _ => null };

    /// <summary>Shows the controller and the button of the next social page not yet visited.</summary>
    public void Open()
    {
        _opening = true;
        try { gameObject.SetActive(true); }
        finally { _opening = false; }
        SetCoins(FBCoinsTxt, FBRewardCoins);
        SetCoins(YoutubeCoinsTxt, YoutubeRewardCoins);
        SetCoins(TwitterCoinsTxt, TwitterRewardCoins);
        SetCoins(InstagramCoinsTxt, InstagramRewardCoins);
        BtnType = Runtime.Prefs.GetInt(SaveKeys.SocialBtnType, 0);
        HideAll();
        GetBtnDisplay();
    }

    public void Close() => gameObject.SetActive(false);

    private static void SetCoins(Text t, int coins)
    {
        if (t != null) t.text = "+" + coins.ToString("N0", CultureInfo.InvariantCulture);
    }

    private void HideAll()
    {
        for (int t = 0; t < Kinds; t++) Button(t)?.SetActive(false);
    }

    private bool Visited(int type) => Runtime.Prefs.GetString(UsedKeys[type], "false") != "false";

    /// <summary>
    /// From the stored type, walks the four types in turn and shows the first not yet visited,
    /// remembering the type after it; shows none (and leaves the stored type) once all are visited.
    /// </summary>
    public void GetBtnDisplay()
    {
        var prefs = Runtime.Prefs;
        // at most one lap plus the step back into range: the walk always ends
        for (int step = 0; step <= Kinds + 1; step++)
        {
            HideAll();
            IsFoundPossibility = false;
            bool anyLeft = false;
            for (int t = 0; t < Kinds; t++) anyLeft |= !Visited(t);
            if (!anyLeft) return;
            int type = prefs.GetInt(SaveKeys.SocialBtnType, 0);
            if (type >= 0 && type < Kinds && !Visited(type))
            {
                Button(type)?.SetActive(true);
                IsFoundPossibility = true;
                BtnType = type + 1;
                prefs.SetInt(SaveKeys.SocialBtnType, BtnType);
                return;
            }
            int next = type + 1 < Kinds && type + 1 >= 0 ? type + 1 : 0;
            BtnType = next;
            prefs.SetInt(SaveKeys.SocialBtnType, next);
        }
    }

    public void FacebookBtnClick() { AdManager.instance?.FBLike(FBRewardCoins); GetBtnDisplay(); }
    public void YoutubeBtnClick() { AdManager.instance?.YoutubeSubscribe(YoutubeRewardCoins); GetBtnDisplay(); }
    public void TwitterBtnClick() { AdManager.instance?.TwitterFollow(TwitterRewardCoins); GetBtnDisplay(); }
    public void InstagramBtnClick() { AdManager.instance?.InstagramFollow(InstagramRewardCoins); GetBtnDisplay(); }
}
