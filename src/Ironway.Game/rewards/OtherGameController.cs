using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Rewards;

/// <summary>
/// The more-games tile: each time the menu shows it, the next of the configuration's more-games
/// pictures in turn (remembered across launches); a click opens that picture's link. Without
/// pictures, or while the one in turn has not arrived, the tile stays hidden.
/// </summary>
public class OtherGameController : Component
{
    /// <summary>The tile (a button with the picture).</summary>
    public Image OtherGameImage;
    public int OtherGameIndex = -1;

    public override void Awake()
    {
        var b = OtherGameImage?.GetComponent<Button>();
        if (b != null) b.onClick += MGBtnClick;
    }

    public override void OnEnable()
    {
        var ads = RewardHub.Of(Runtime).Ads;
        var links = ads.M_Ad_Configs?.MgImgLinkList;
        var pictures = ads.MgImgList;
        OtherGameIndex = -1;
        if (links is { Count: > 0 } && pictures.Count > 0)
        {
            int next = Runtime.Prefs.GetInt(SaveKeys.LastShownMGIndex, -1) + 1;
            if (next >= pictures.Count || next < 0) next = 0;
            Runtime.Prefs.SetInt(SaveKeys.LastShownMGIndex, next);
            OtherGameIndex = next;
            if (pictures[next] is { } picture && OtherGameImage != null)
            {
                OtherGameImage.texture = picture;
                var tile = OtherGameImage.transform;
                tile.gameObject.SetActive(true);
                Runtime.Tweens.KillAll(tile);
                tile.localScale = new Vector3(0, 0, 1);
                Tween.ScaleLocal(tile, Vector3.One, 1f).SetDelay(0.3f).SetEase(Ease.Spring).SetIgnoreTimeScale();
                return;
            }
        }
        Close();
    }

    public void MGBtnClick()
    {
        var targets = RewardHub.Of(Runtime).Ads.M_Ad_Configs?.MgLinkToList;
        // a picture without a link of its own has nothing to open
        if (targets != null && OtherGameIndex >= 0 && OtherGameIndex < targets.Count && !string.IsNullOrEmpty(targets[OtherGameIndex]))
            GameContext.Of(Runtime).Platform.Links.Open(targets[OtherGameIndex]);
        Close();
    }

    public void Close() => OtherGameImage?.gameObject.SetActive(false);
}
