using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;

namespace Ironway.Game;

/// <summary>
/// A popup: shown by enabling its canvas, hidden by disabling it. Showing plays a short
/// pop-in of its panel; the animation runs on real time so it works while the game is frozen.
/// </summary>
public class ButtonAnims : Component
{
    /// <summary>The panel that pops in (the first child when not set).</summary>
    public Transform panel;
    public float popSeconds = 0.35f;

    public bool IsShown
    {
        get { var c = GetComponent<Canvas>(); return gameObject.activeInHierarchy && (c == null || c.enabled); }
    }

    public void Show()
    {
        gameObject.SetActive(true);
        var c = GetComponent<Canvas>();
        if (c != null) c.enabled = true;
        GamePlayManager.RaisePopupShown(gameObject.name);
        CallAllAnims();
    }

    public void Hide()
    {
        var c = GetComponent<Canvas>();
        if (c != null) c.enabled = false;
        else gameObject.SetActive(false);
    }

    /// <summary>Plays the exit animation and hides the popup.</summary>
    public void HideWithExit()
    {
        ReverseAll();
        Hide();
    }

    /// <summary>Plays the entry animation of the panel.</summary>
    public void CallAllAnims()
    {
        var p = panel ?? (transform.childCount > 0 ? transform.GetChild(0) : null);
        if (p == null) return;
        p.localScale = new Vector3(0.6f, 0.6f, 1);
        Tween.ScaleLocal(p, Vector3.One, popSeconds).SetEase(Ease.EaseOutBack).SetIgnoreTimeScale();
    }

    /// <summary>Plays the exit animation of the panel.</summary>
    public void ReverseAll()
    {
        var p = panel ?? (transform.childCount > 0 ? transform.GetChild(0) : null);
        if (p == null) return;
        Tween.ScaleLocal(p, new Vector3(0.6f, 0.6f, 1), popSeconds * 0.7f).SetEase(Ease.EaseInBack).SetIgnoreTimeScale();
    }
}
