using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Game.Core;

namespace Ironway.Game.Menus;

/// <summary>One menu page: a label, its page number and its object.</summary>
public sealed class UIObject
{
    public string objectName;
    public int ID;
    public GameObject _object;
}

/// <summary>One variant of the menu backdrop: its scenery, its particles and its sky.</summary>
public sealed class EnvironmentInfo
{
    public GameObject environmentObject;
    public GameObject particleEffect;
    public SkyBox skyBox;
}

/// <summary>A sky for the backdrop: the two colours of the gradient and the fog's.</summary>
public readonly record struct SkyBox(Color top, Color horizon, Color fog);

/// <summary>
/// The page switcher of the menu scene: exactly one page shows at a time. Other scenes name
/// the page to open on arrival in <see cref="GlobalVariables.iMenuEnableIndex"/>.
/// </summary>
public class UIHandler : Component
{
    public static UIHandler _instance { get => GameContext.Current.Services.Get<UIHandler>(); set => GameContext.Current.Services.Set(value); }
    public static UIHandler Instance => SceneCache.Find<UIHandler>(includeInactive: true);

    public List<UIObject> _UIObject = new();
    /// <summary>The flat backdrop behind every page but the main menu.</summary>
    public GameObject bgUI;
    /// <summary>The camera that draws the 3D backdrop; on only behind the main menu.</summary>
    public Component rendererCamera;
    public int currentPage;
    public int previousPage;
    /// <summary>Seconds between a press on a menu page and its action.</summary>
    public float navigationTime = 0.2f;
    public List<EnvironmentInfo> _environmentInfo = new();

    public override void Awake() => _instance = this;

    public override void OnDestroy()
    {
        var services = GameContext.Of(Runtime).Services;
        if (services.Get<UIHandler>() == this) services.Remove<UIHandler>();
    }

    public override void Start()
    {
        RequestToEnableObject(GlobalVariables.iMenuEnableIndex);
        int r = Runtime.Random.Range(0, 100);
        RequestToEnvironmentEnable(r >= 50 ? 1 : 0);
    }

    /// <summary>Shows the page with this number and hides every other (a number no page has hides them all).</summary>
    public void RequestToEnableObject(int currentPageID)
    {
        previousPage = currentPage;
        currentPage = currentPageID;
        foreach (var page in _UIObject)
            page._object?.SetActive(page.ID == currentPageID);
        bgUI?.SetActive(currentPageID != MenuNames.MainMenu);
        if (rendererCamera != null) rendererCamera.enabled = currentPageID == MenuNames.MainMenu;
    }

    /// <summary>Turns on backdrop variant <paramref name="eIndex"/> (its scenery, particles and sky) and the other off.</summary>
    public void RequestToEnvironmentEnable(int eIndex)
    {
        for (int i = 0; i < _environmentInfo.Count; i++)
        {
            var e = _environmentInfo[i];
            bool on = i == eIndex;
            e.environmentObject?.SetActive(on);
            e.particleEffect?.SetActive(on);
            if (on)
            {
                var rs = Runtime.RenderSettings;
                rs.skyTop = e.skyBox.top;
                rs.skyHorizon = e.skyBox.horizon;
                rs.fogColor = e.skyBox.fog;
                rs.Version++;
            }
        }
    }

    /// <summary>Index of the backdrop variant showing now (-1 when none).</summary>
    public int CurrentEnvironment
    {
        get
        {
            for (int i = 0; i < _environmentInfo.Count; i++)
                if (_environmentInfo[i].environmentObject != null && _environmentInfo[i].environmentObject.activeSelf) return i;
            return -1;
        }
    }
}
