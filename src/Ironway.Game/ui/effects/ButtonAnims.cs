using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Ui.Effects;

/// <summary>
/// A popup: shown by enabling its canvas, hidden by disabling it (the object stays active). It
/// plays the entry animation of every slide, scale and fade element among its children when it
/// opens (<see cref="CallAllAnims"/>) and their exit animation when it closes (<see cref="ReverseAll"/>).
/// </summary>
public class ButtonAnims : Component
{
    /// <summary>Play the entry animations by itself when the scene starts.</summary>
    public bool mb_IsOnStart;

    private readonly List<MoveUIBase> _anims = new();
    private bool _collected;

    public IReadOnlyList<MoveUIBase> Anims { get { Collect(); return _anims; } }

    public bool IsShown
    {
        get { var c = GetComponent<Canvas>(); return gameObject.activeInHierarchy && (c == null || c.enabled); }
    }

    public override void Start()
    {
        Collect();
        if (mb_IsOnStart) CallAllAnims();
    }

    private void Collect()
    {
        if (_collected) return;
        _collected = true;
        gameObject.GetComponentsInChildren(_anims, true);
    }

    /// <summary>Shows the popup and plays its entry animations.</summary>
    public void Show()
    {
        gameObject.SetActive(true);
        var c = GetComponent<Canvas>();
        if (c != null) c.enabled = true;
        RunNotices.PopupShown(gameObject.name);
        CallAllAnims();
    }

    /// <summary>Hides the popup at once.</summary>
    public void Hide()
    {
        var c = GetComponent<Canvas>();
        if (c != null) c.enabled = false;
        else gameObject.SetActive(false);
    }

    /// <summary>Plays the exit animations and hides the popup.</summary>
    public void HideWithExit()
    {
        ReverseAll();
        Hide();
    }

    public void CallAllAnims()
    {
        Collect();
        foreach (var a in _anims) a.CallStart();
    }

    public void ReverseAll()
    {
        Collect();
        foreach (var a in _anims) a.Reverse();
    }
}
