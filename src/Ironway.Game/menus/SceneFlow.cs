using Ironway.Engine;
using Ironway.Engine.UI;
using Ironway.Game.Core;

namespace Ironway.Game.Menus;

/// <summary>
/// The start scene's loader: counts the launch, keeps the screen awake, fills its bar and opens
/// the scene at build index 1 once the configuration is applied, or after
/// <see cref="ConfigWaitSeconds"/> when it is not (the game has no configuration download yet).
/// </summary>
public class StartSceneLoader : Component
{
    public const float ConfigWaitSeconds = 3f;
    public const string SessionCountKey = SaveKeys.SessionCount;

    public Image _loadingBar;
    /// <summary>Set when the configuration document has been applied (moves on at once).</summary>
    public bool configurationApplied;
    private float _elapsed;
    private bool _loading;

    public override void Awake()
    {
        var prefs = Runtime.Prefs;
        prefs.SetInt(SessionCountKey, Math.Max(0, prefs.GetInt(SessionCountKey)) + 1);
        Runtime.App.sleepTimeout = -1;
    }

    public override void Update()
    {
        if (_loading) return;
        _elapsed += Time.deltaTime;
        if (_loadingBar != null) _loadingBar.fillAmount = MathX.Clamp01(_elapsed / ConfigWaitSeconds);
        // the welcome gift of a first launch holds the menu until it is closed
        if (GameContext.Of(Runtime).Services.Get<IRewardGates>()?.HoldsMenuOpening == true) return;
        if (configurationApplied || _elapsed >= ConfigWaitSeconds)
        {
            _loading = true;
            Runtime.LoadScene(1);
        }
    }
}

/// <summary>The title page: waits <see cref="loadTime"/> seconds and loads <see cref="sceneName"/>; a click or key moves on at once.</summary>
public class TitlePageHandler : Component
{
    public float loadTime = 1.5f;
    public string sceneName = SceneNames.GameUI;
    private bool _left;

    public override void Start() => SetToInitialValue();

    public void SetToInitialValue()
    {
        _left = false;
        StopAllCoroutines();
        StartCoroutine(Wait());
    }

    private IEnumerator<object> Wait()
    {
        yield return new WaitForSeconds(loadTime);
        Leave();
    }

    public override void Update()
    {
        var input = Runtime.Input;
        if (input.anyKeyDown || input.anyPointerDown) Leave();
    }

    private void Leave()
    {
        if (_left) return;
        _left = true;
        Runtime.LoadScene(sceneName);
    }
}

/// <summary>
/// The loading scene: an empty bar for 2 s, then the scene named in
/// <see cref="GlobalVariables.sSceneToBeLoaded"/> loads in the background while the bar shows
/// its progress; with no scene named, nothing loads and the page stays.
/// </summary>
public class LoadingPage : Component
{
    public const float StartDelay = 2f;

    public SceneLoad _async;
    public Image _ProgressBarSlider;

    public override void Start()
    {
        if (_ProgressBarSlider != null) _ProgressBarSlider.fillAmount = 0;
        Invoke(nameof(RequestToLoadNextScene), StartDelay, RequestToLoadNextScene);
    }

    public void RequestToLoadNextScene()
    {
        string scene = GlobalVariables.sSceneToBeLoaded;
        if (string.IsNullOrEmpty(scene)) return;
        _async = Runtime.LoadSceneAsync(scene);
    }

    public override void Update()
    {
        if (_async == null || _ProgressBarSlider == null) return;
        _ProgressBarSlider.fillAmount = MathX.Clamp01(_async.progress + 0.1f);
    }
}
