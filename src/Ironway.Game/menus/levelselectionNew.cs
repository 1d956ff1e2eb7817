using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.World;

using Ironway.Game.Ui;

namespace Ironway.Game.Menus;

/// <summary>
/// The level page (page 5 of the menu): a scrolling strip of the ten levels, each open one with
/// its best stars, each locked one with its lock. Choosing a level records it and moves on to
/// train selection. The page also carries every level's time allowance and the XP a run needs
/// for one, two and three stars, which the run reads through <see cref="mee"/> once the menu is gone.
/// </summary>
public class levelselectionNew : Component, ILevelTable
{
    private static GameContext.LevelSelectionState S => GameContext.Current.LevelSelection;

    /// <summary>The level page that started last (the run reads the tables through it).</summary>
    public static levelselectionNew mee
    {
        get => GameContext.Current.Services.Get<levelselectionNew>();
        set { var services = GameContext.Current.Services; services.Set(value); services.Set<ILevelTable>(value); }
    }
    /// <summary>The chosen level, 0-based.</summary>
    public static int OpenLevelNUm { get => S.OpenLevelNUm; set => S.OpenLevelNUm = value; }

    /// <summary>Child positions of a level entry.</summary>
    public const int OpenContentChild = 0, FirstStarChild = 2, LockChild = 5;
    /// <summary>Canvas units the strip moves per open level when the page shows.</summary>
    public const float StripStepPerLevel = -200f;
    /// <summary>Level cards the strip's view shows whole at once.</summary>
    public const int CardsInView = 5;
    /// <summary>Seconds the strip takes to glide to the last open level.</summary>
    public const float StripMoveSeconds = 0.6f;

    public Text _totalCoins;
    public ScrollRect scrollRect;
    public List<Image> AllLevels = new();
    public List<GameObject> levelInfo = new();
    public List<int> Timeval = new();
    public RectTransform _sliderObj;
    public int tempTotalCoins;
    public int mi_XP1, mi_XP2, mi_XP3;

    int ILevelTable.XP1 => mi_XP1;
    int ILevelTable.XP2 => mi_XP2;
    int ILevelTable.XP3 => mi_XP3;

    bool ILevelTable.TryTimeFor(int levelIndex, out int seconds)
    {
        bool known = Timeval != null && levelIndex >= 0 && levelIndex < Timeval.Count;
        seconds = known ? Timeval[levelIndex] : 0;
        return known;
    }

    /// <summary>The time allowance of a level (0-based), or 0 when the table has none for it.</summary>
    public int TimeFor(int levelIndex) => levelIndex >= 0 && levelIndex < Timeval.Count ? Timeval[levelIndex] : 0;

    public override void Awake() { if (mee == null || mee.destroyed) mee = this; }

    public override void Start()
    {
        mee = this;
        if (scrollRect != null) scrollRect.horizontalNormalizedPosition = 0;
        var prefs = Runtime.Prefs;
        string unlocked = GlobalVariables.sTotalUnlockedLevels;
        if (!prefs.HasKey(unlocked))
        {
            prefs.SetInt(unlocked, 1);
            prefs.SetInt(SaveKeys.TotalLevelsToUnlock, 1);
        }
        GlobalVariables.iNextLevelToUnlock = prefs.GetInt(SaveKeys.TotalLevelsToUnlock);
        prefs.SetInt(unlocked, prefs.GetInt(SaveKeys.TotalLevelsToUnlock));
        if (prefs.GetInt(unlocked, 1) <= 1) prefs.SetInt(unlocked, 1);
        CheckLevelLocks();
        var gm = GameManager.Instance;
        if (gm != null && gm.totalCoins != tempTotalCoins)
        {
            if (_totalCoins != null) _totalCoins.text = MenuText.Coins(gm.totalCoins);
            tempTotalCoins = gm.totalCoins;
        }
        if (levelInfo.Count > 0) levelInfo[0]?.SetActive(false);
        if (levelInfo.Count > 3) levelInfo[3]?.SetActive(false);
    }

    public override void OnEnable()
    {
        GameContext.Current.Events.RaisePageShown(new PageReport("LvlSelection", 1, 0));
        Invoke(nameof(MoveToLastLevel), 2f, MoveToLastLevel);
    }

    /// <summary>Moves the strip from where it is by one step per open level.</summary>
    public void MoveToLastLevel()
    {
        if (_sliderObj == null) return;
        float dx = StripStepPerLevel * Runtime.Prefs.GetInt(GlobalVariables.sTotalUnlockedLevels);
        var from = _sliderObj.anchoredPosition;
        var to = from + new Vector2(dx, 0);
        // the strip glides there; the scroll view keeps it over the view at the ends
        Runtime.Tweens.KillAll(this);
        Tween.Value(this, 0, 1, StripMoveSeconds, k =>
        {
            var p = Vector2.Lerp(from, to, k);
            if (scrollRect != null && scrollRect.content == _sliderObj) scrollRect.SetContentPosition(p);
            else _sliderObj.anchoredPosition = p;
        }).SetEase(Ease.EaseInOutSine);
    }

    /// <summary>Draws each entry: open ones with their stars, locked ones with their lock.</summary>
    public void CheckLevelLocks()
    {
        int u = Runtime.Prefs.GetInt(GlobalVariables.sTotalUnlockedLevels, 1);
        for (int i = 0; i < AllLevels.Count; i++)
        {
            var entry = AllLevels[i];
            if (entry == null) continue;
            var t = entry.transform;
            if (i < u)
            {
                Child(t, OpenContentChild)?.SetActive(true);
                Child(t, LockChild)?.SetActive(false);
                int s = Runtime.Prefs.GetInt(GlobalVariables.sStarsGainedInEachLevel + (i + 1));
                if (s >= 1 && s <= 3)
                    for (int k = 0; k < s; k++) Child(t, FirstStarChild + k)?.SetActive(true);
                var c = entry.color;
                entry.color = new Color(c.r, c.g, c.b, 1f);
            }
            else
            {
                Child(t, OpenContentChild)?.SetActive(false);
                Child(t, LockChild)?.SetActive(true);
            }
        }
    }

    private static GameObject Child(Transform t, int i) => i < t.childCount ? t.GetChild(i).gameObject : null;

    /// <summary>The entry point bound to the page's controls, with the pressed control's object.</summary>
    public void OnClickComplete(GameObject click)
    {
        if (click == null) return;
        string name = click.name;
        switch (name)
        {
            case MenuNames.LevelPlay: StartChosenLevel(); return;
            case MenuNames.BTN_BACK: UIHandler.Instance?.RequestToEnableObject(MenuNames.ModeSelection); return;
            case MenuNames.BTN_Gift: UIHandler.Instance?.RequestToEnableObject(MenuNames.Gift); return;
        }
        if (name.Length > 5 && name.StartsWith("Level", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            && n >= 1 && n <= GlobalVariables.iTotalLevels)
        {
            OpenLevelNUm = n - 1;
            GlobalVariables.iCurrentLevel = n;
            GameContext.Of(Runtime).Menus.levelChosen = true;
            StartChosenLevel();
        }
    }

    private void StartChosenLevel()
    {
        GlobalVariables.loadScene = SceneNames.Game_levels;
        GlobalVariables.isMultiPlayerMode = false;
        levelManager.LevelMode = true;
        StartCoroutine(RequestToLoadNextScene(0.3f));
    }

    public IEnumerator<object> RequestToLoadNextScene(float lTime)
    {
        yield return new WaitForSeconds(lTime);
        Runtime.LoadScene(SceneNames.TrainSelectionPage);
    }

    /// <summary>
    /// The level "continue" plays: the one chosen on the level page in this process, or, before
    /// any was chosen, the highest open level (a locked level is never started this way).
    /// </summary>
    public static int LevelToContinue(Runtime rt)
    {
        var ctx = GameContext.Of(rt);
        if (ctx.Menus.levelChosen) return ctx.LevelSelection.OpenLevelNUm;
        int open = Math.Clamp(rt.Prefs.GetInt(SaveKeys.TotalLevelsToUnlock, 1), 1, ctx.Globals.iTotalLevels);
        return open - 1;
    }

    public void OpenDetails() { }
}

/// <summary>
/// The level strip as a player handles it: it rests only where whole cards show (after a drag,
/// the page's own glide, the mouse wheel or the arrow keys, one card a notch or a press), never
/// past the last level; the level PLAY starts is ringed; a click on a locked level says what opens it.
/// </summary>
public class LevelStripControl : Component
{
    public ScrollRect scroll;
    public levelselectionNew page;
    /// <summary>Canvas units from one card to the next, the strip's lead-in before the first, and the margin kept at the view's left.</summary>
    public float spacing = 200f, leadIn, margin;
    public int levels = 10;
    /// <summary>Cards that show whole in the view at once.</summary>
    public int cardsInView = 5;
    /// <summary>The line under the strip that says why a level is locked.</summary>
    public Text lockedNotice;
    public const float NoticeSeconds = 3f, SnapSeconds = 0.25f;

    private bool _wasMoving;
    private float _noticeLeft;
    private int _marked = -1;
    private float _lastX = float.NaN;

    /// <summary>The strip's resting places: the lead-in (the levels' card), then one per first whole card shown.</summary>
    public float StopFor(int index) => index <= 0 ? 0 : -(leadIn + spacing * (index - 1) - margin);
    public int StopCount => Math.Max(1, levels - cardsInView + 2);

    public int NearestStop(float x)
    {
        int best = 0; float bestD = float.MaxValue;
        for (int i = 0; i < StopCount; i++) { float d = MathF.Abs(StopFor(i) - x); if (d < bestD) { bestD = d; best = i; } }
        return best;
    }

    public override void Update()
    {
        if (scroll?.content == null) return;
        var input = Runtime.Input;
        float x = scroll.content.anchoredPosition.X;
        int step = 0;
        // an ad over the page takes every key and the wheel
        bool covered = Ui.PopupKeyStack.Of(Runtime).Covered(Runtime);
        float wheel = covered ? 0 : input.mouseScrollDelta;
        // a card a notch (a touch-pad's fraction of a notch still moves one)
        if (wheel != 0) step = -Math.Sign(wheel) * Math.Max(1, (int)MathF.Round(MathF.Abs(wheel)));
        if (!covered && input.GetKeyDown(Engine.Input.Key.Right)) step = 1;
        if (!covered && input.GetKeyDown(Engine.Input.Key.Left)) step = -1;
        if (step != 0) SnapTo(Math.Clamp(NearestStop(x) + step, 0, StopCount - 1));
        else
        {
            // a drag or a glide has ended: settle on whole cards
            bool moving = scroll.isDragging || Runtime.Tweens.IsTweening(this) || Runtime.Tweens.IsTweening(page) || x != _lastX;
            if (_wasMoving && !moving && MathF.Abs(StopFor(NearestStop(x)) - x) > 0.5f) SnapTo(NearestStop(x));
            _wasMoving = moving;
        }
        _lastX = scroll.content.anchoredPosition.X;
        MarkChosen();
        if (_noticeLeft > 0 && (_noticeLeft -= Time.unscaledDeltaTime) <= 0) lockedNotice?.gameObject.SetActive(false);
    }

    private void SnapTo(int stop)
    {
        Runtime.Tweens.KillAll(page);
        Runtime.Tweens.KillAll(this);
        var from = scroll.content.anchoredPosition;
        var to = new Vector2(StopFor(stop), from.Y);
        Tween.Value(this, 0, 1, SnapSeconds, k => scroll.SetContentPosition(Vector2.Lerp(from, to, k))).SetEase(Ease.EaseInOutSine);
        _wasMoving = false;
    }

    /// <summary>Rings the entry of the level PLAY starts.</summary>
    private void MarkChosen()
    {
        int chosen = levelselectionNew.OpenLevelNUm;
        if (chosen == _marked || page == null) return;
        for (int i = 0; i < page.AllLevels.Count; i++)
        {
            var img = page.AllLevels[i];
            if (img == null) continue;
            img.outlineColor = i == chosen ? UiKit.Accent : Color.Clear;
            img.outlineWidth = i == chosen ? 4 : 0;
        }
        _marked = chosen;
    }

    /// <summary>A locked level's card was clicked: say what opens it.</summary>
    public void ExplainLocked(int number)
    {
        if (lockedNotice == null) return;
        lockedNotice.text = LockedText(number);
        lockedNotice.gameObject.SetActive(true);
        _noticeLeft = NoticeSeconds;
    }

    public static string LockedText(int number)
        => string.Format(System.Globalization.CultureInfo.InvariantCulture, "Level {0} opens when you finish level {1}", number, number - 1);
}
