using Ironway.Engine;
using Ironway.Engine.Tweens;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.World;

namespace Ironway.Game.Menus;

/// <summary>
/// What the menu pages share: the coin balance shown on the page, and buttons that click at
/// once but act <see cref="UIHandler.navigationTime"/> seconds later. Every press acts, so two
/// quick presses both do.
/// </summary>
public abstract class MenuPage : Component
{
    public Text _totalCoins;
    public int tempTotalCoins;

    /// <summary>
    /// The entry point bound to the page's buttons, with the button's name. The wait runs on the
    /// page switcher, which never hides: a second quick press still acts after the first one has
    /// hidden this page.
    /// </summary>
    public void OnClick(string click)
    {
        var ui = UIHandler.Instance;
        if (ui != null) ui.StartCoroutine(ClickRoutine(click));
        else StartCoroutine(ClickRoutine(click));
    }

    private IEnumerator<object> ClickRoutine(string click)
    {
        SoundController.Instance?.OnButtonClick();
        var ui = UIHandler.Instance;
        yield return new WaitForSeconds(ui != null ? ui.navigationTime : 0f);
        OnClickComplete(click);
    }

    public abstract void OnClickComplete(string click);

    /// <summary>Shows the balance when it changed since last shown, and saves it.</summary>
    public void TotalCoinInfo()
    {
        MenuText.ShowBalance(ref tempTotalCoins, _totalCoins);
    }

    protected static void ShowPage(int page) => UIHandler.Instance?.RequestToEnableObject(page);
}

/// <summary>The main menu (page 0).</summary>
public class MenuPageHandler : MenuPage
{
    public static MenuPageHandler Instance => SceneCache.Find<MenuPageHandler>(includeInactive: true);

    public override void Awake() => GameContext.Of(Runtime).Services.Set(this);

    public override void Start() => GameContext.Current.Events.RaisePageShown(new PageReport("Menu", 1, 0));

    public override void OnEnable() => TotalCoinInfo();

    public override void OnClickComplete(string click)
    {
        switch (click)
        {
            case MenuNames.BTN_PLAY:
                if (Runtime.Prefs.GetInt(SaveKeys.TutorialComplete) != 0) ShowPage(MenuNames.ModeSelection);
                else StartCoroutine(RequestToLoadNextScene(0, SceneNames.LoadingPage, SceneNames.TutorialMode));
                break;
            case MenuNames.BTN_SETTING: ShowPage(MenuNames.Settings); break;
            case MenuNames.BTN_GIFT: ShowPage(MenuNames.Gift); break;
            // the more-games, sign-in, rate, leaderboard and achievement buttons act through their own components
        }
    }

    /// <summary>Names the scene the loading scene is to load, waits, then loads <paramref name="levelName"/>.</summary>
    public IEnumerator<object> RequestToLoadNextScene(float lTime, string levelName, string nextLevelLoad)
    {
        GlobalVariables.sSceneToBeLoaded = nextLevelLoad;
        yield return new WaitForSeconds(lTime);
        Runtime.LoadScene(levelName);
    }

    /// <summary>Punches the button's scale, unless it is already moving.</summary>
    public void OnButtonActiveEffect(string btnName)
    {
        var go = Runtime.FindIncludingInactive(btnName);
        if (go == null || Runtime.Tweens.IsTweening(go.transform)) return;
        var s = go.transform.localScale;
        Tween.ScaleLocal(go.transform, s + new System.Numerics.Vector3(0.25f, 0.25f, 0), 0.55f).SetEase(Ease.Punch);
    }
}

/// <summary>Mode selection (page 3): levels, free run, multiplayer.</summary>
public class ModeSelectionHandler : MenuPage
{
    public static ModeSelectionHandler Instance => SceneCache.Find<ModeSelectionHandler>(includeInactive: true);
    /// <summary>The caption that names the level "BTN_LevelsStart" continues with.</summary>
    public Text _levelsStartCaption;

    public override void Awake() => GameContext.Of(Runtime).Services.Set(this);

    public override void OnEnable()
    {
        TotalCoinInfo();
        if (_levelsStartCaption != null) _levelsStartCaption.text = "CONTINUE LEVEL " + (levelselectionNew.LevelToContinue(Runtime) + 1);
    }

    public override void OnClickComplete(string click)
    {
        switch (click)
        {
            case MenuNames.BTN_Levels:
                ChooseLevels();
                ShowPage(MenuNames.LevelSelection);
                break;
            case MenuNames.BTN_LevelsStart:
                ChooseLevels();
                levelselectionNew.OpenLevelNUm = levelselectionNew.LevelToContinue(Runtime);
                GlobalVariables.iCurrentLevel = levelselectionNew.OpenLevelNUm + 1;
                StartCoroutine(RequestToLoadNextScene(0.3f));
                break;
            case MenuNames.BTN_ENDLESS:
                GlobalVariables.loadScene = SceneNames.FreeMode;
                levelManager.LevelMode = false;
                GlobalVariables.isMultiPlayerMode = false;
                StartCoroutine(RequestToLoadNextScene(0.3f));
                break;
            case MenuNames.BTN_MULTIPLAYER:
                GlobalVariables.loadScene = SceneNames.MultiPlayerMode;
                GlobalVariables.isMultiPlayerMode = true;
                levelManager.LevelMode = false;
                ShowPage(MenuNames.Multiplayer);
                break;
            case MenuNames.BTN_GIFT: ShowPage(MenuNames.Gift); break;
            case MenuNames.BTN_BACK: ShowPage(MenuNames.MainMenu); break;
        }
    }

    private static void ChooseLevels()
    {
        GlobalVariables.loadScene = SceneNames.Game_levels;
        GlobalVariables.isMultiPlayerMode = false;
        levelManager.LevelMode = true;
    }

    public IEnumerator<object> RequestToLoadNextScene(float lTime)
    {
        yield return new WaitForSeconds(lTime);
        Runtime.LoadScene(SceneNames.TrainSelectionPage);
    }
}

/// <summary>The texts the menus show, made in one place.</summary>
public static class MenuText
{
    public static string Coins(int coins) => coins.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
    public static string Percent(int p) => p.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";

    /// <summary>Shows the balance in <paramref name="text"/> when it changed since <paramref name="shown"/>.</summary>
    public static void ShowBalance(ref int shown, Text text)
    {
        var gm = GameManager.Instance;
        if (gm == null || gm.totalCoins == shown) return;
        shown = gm.totalCoins;
        if (text != null) text.text = Coins(shown);
    }
}
