using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Ads;
using Ironway.Game.Core;

using Ironway.Game.Ui;

namespace Ironway.Game.Menus;

/// <summary>
/// The train selection scene: the five trains side by side, stepped through with the arrows,
/// bought with coins (one of them unlocked by watching videos instead), and Play to start the
/// run chosen in the menu.
/// </summary>
public class TrainSelectionHandler : Component
{
    public static TrainSelectionHandler _instance { get => GameContext.Current.Services.Get<TrainSelectionHandler>(); set => GameContext.Current.Services.Set(value); }
    public static TrainSelectionHandler Instance => SceneCache.Find<TrainSelectionHandler>(includeInactive: true);

    /// <summary>Key of the count of videos still to watch for the video train.</summary>
    public const string videosKey = SaveKeys.VideosWatched;
    public const int VideosToWatch = 5;
    /// <summary>Seconds between a press and its action.</summary>
    public const float ClickDelay = 0.25f;
    /// <summary>Render layers: the train looked at, and the others.</summary>
    public const int FocusLayer = 15, DisplayLayer = 8;

    public TrainSelectionCamera _cameraScr;
    public List<SelectionTrainScript> _selectionTrainScrs = new();
    public List<GameObject> TEX_TRAIN_INFO = new();
    public int[] TrainCost = Array.Empty<int>();
    public bool mb_IsCameraRotationEnable;
    public GameObject BTN_LEFT_ARROW, BTN_RIGHT_ARROW, BTN_BUY, BTN_PLAY, BTN_VideoUnlock;
    public GameObject TEX_LOCK;
    public Text _totalCoins, _trainCost, enoughMoneyTxt, _videoCaption;
    /// <summary>The panel behind the coins notice, the line saying how many coins are missing, and the purchase banner.</summary>
    public GameObject enoughMoneyPanel;
    /// <summary>The trains' names, in the page's order (the purchase banner names the one bought).</summary>
    public string[] trainNames = Array.Empty<string>();
    public Text missingCoinsTxt, purchaseBanner;
    /// <summary>Seconds the purchase banner stays.</summary>
    public const float PurchaseBannerSeconds = 3f;
    private float _bannerLeft, _shownBalance = -1;
    private int _lastPrice, _shownRounded = -1;
    public int tempTotalCoins;
    public bool isPlayBtnEnable;
    /// <summary>PLAY or back was pressed: the page is being left, and a second press (even in the same frame) asks for nothing more.</summary>
    private bool _leaving;
    public int trainToUnlock = 3;

    public static int selectedVideoType { get => GameContext.Current.Menus.selectedVideoType; set => GameContext.Current.Menus.selectedVideoType = value; }

    /// <summary>
    /// The handlers are kept in fields because an event removes only an equal delegate; a lambda
    /// written afresh in OnDestroy would not match the one added in Awake.
    /// </summary>
    private Action<int> _onUnlock;
    private Action<bool> _onNotice;

    public override void Awake()
    {
        _instance = this;
        _onUnlock = id => { ResetData(); AnnouncePurchase(id); };
        _onNotice = ShowNotice;
        GameManager.TrainUnlocked += _onUnlock;
        GameManager.EnoughMoneyNotice += _onNotice;
    }

    public override void OnDestroy()
    {
        var ctx = GameContext.Of(Runtime);
        ctx.Unlocks.TrainUnlocked -= _onUnlock;
        ctx.Unlocks.EnoughMoneyNotice -= _onNotice;
        if (ctx.Services.Get<TrainSelectionHandler>() == this) ctx.Services.Remove<TrainSelectionHandler>();
    }

    private int Current { get => GlobalVariables.i_CurrentTrainSelected; set => GlobalVariables.i_CurrentTrainSelected = value; }

    public override void OnEnable()
    {
        GlobalVariables.mCurrentScene = eCURRENT_SCENE.TrainSelection;
        // the train last taken into a run is chosen again (after a relaunch too)
        int last = Runtime.Prefs.GetInt(SaveKeys.LastTrainChosen);
        Current = last >= 0 && last < Math.Max(1, _selectionTrainScrs.Count) ? last : 0;
        OnButtonClickForTrainChange();
        selectedVideoType = 0;
        ShowNotice(false);
        purchaseBanner?.gameObject.SetActive(false);
        GameContext.Current.Events.RaisePageShown(new PageReport("Upgrade", 1, 0));
    }

    public override void Update()
    {
        TotalCoinInfo();
        if (_bannerLeft > 0 && (_bannerLeft -= Time.unscaledDeltaTime) <= 0) purchaseBanner?.gameObject.SetActive(false);
    }

    /// <summary>The balance: a rise shows at once, a spend counts down to the new balance so the cost is seen going.</summary>
    public void TotalCoinInfo()
    {
        var gm = GameManager.Instance;
        if (gm == null || _totalCoins == null) { MenuText.ShowBalance(ref tempTotalCoins, _totalCoins); return; }
        float total = gm.totalCoins;
        if (_shownBalance < 0 || _shownBalance < total) _shownBalance = total;
        else if (_shownBalance > total)
            _shownBalance = MathF.Max(total, _shownBalance - MathF.Max(200f, (_shownBalance - total) * 3f) * Time.unscaledDeltaTime);
        int rounded = (int)MathF.Round(_shownBalance);
        if (rounded == _shownRounded) return;
        _shownRounded = rounded;
        tempTotalCoins = gm.totalCoins;
        _totalCoins.text = MenuText.Coins(rounded);
    }

    /// <summary>Shows or hides the coins notice with its panel and the coins still missing.</summary>
    public void ShowNotice(bool show)
    {
        enoughMoneyTxt?.gameObject.SetActive(show);
        enoughMoneyPanel?.SetActive(show);
        if (!show || missingCoinsTxt == null) return;
        int missing = Math.Max(0, _lastPrice - (GameManager.Instance?.totalCoins ?? 0));
        missingCoinsTxt.text = MissingText(missing);
    }

    public static string MissingText(int missing) => "You need " + MenuText.Coins(missing) + " more coins";

    /// <summary>A purchase went through: the banner says what was bought and for how much.</summary>
    private void AnnouncePurchase(int train)
    {
        if (purchaseBanner == null || _lastPrice <= 0) return;
        purchaseBanner.text = PurchaseText(train >= 0 && train < trainNames.Length ? trainNames[train] : "the train", _lastPrice);
        purchaseBanner.gameObject.SetActive(true);
        _bannerLeft = PurchaseBannerSeconds;
    }

    public static string PurchaseText(string train, int price) => "Bought " + train.ToUpperInvariant() + " for " + MenuText.Coins(price) + " coins";

    /// <summary>The entry point of the page's buttons: the click sounds at once, the action follows.</summary>
    public void OnClick(string click) => StartCoroutine(ClickRoutine(click));

    private IEnumerator<object> ClickRoutine(string click)
    {
        SoundController.Instance?.OnButtonClick();
        // Each press runs its own routine, so two quick presses on the right arrow step twice, and
        // each acts on whatever train is current when its delay ends.
        yield return new WaitForSeconds(ClickDelay);
        OnClickComplete(click);
    }

    public void OnClickComplete(string click)
    {
        int last = _selectionTrainScrs.Count - 1;
        switch (click)
        {
            case MenuNames.BTN_LEFT_ARROW:
                if (Current >= 1) Current--;
                OnButtonClickForTrainChange();
                SetLayer(Current + 1, DisplayLayer);
                break;
            case MenuNames.BTN_RIGHT_ARROW:
                if (Current < last) Current++;
                OnButtonClickForTrainChange();
                if (Current > 0) SetLayer(Current - 1, DisplayLayer);
                break;
            case MenuNames.BTN_BUY:
                var gm = GameManager.Instance;
                if (gm == null || gm.IsTrainOwned(Current)) break;   // a second press before the page shows it bought
                int price = Current < TrainCost.Length ? TrainCost[Current] : 0;
                _lastPrice = price;
                if (gm.totalCoins < price) gm.enableEnoughMoney();
                else gm.disableEnoughMoney();
                gm.RequestToBuyTrain(price, Current, GAME_STATE.TRAIN_SELECTION);
                break;
            case MenuNames.BTN_PLAY:
                if (!isPlayBtnEnable || _leaving) break;
                _leaving = true;
                Runtime.Prefs.SetInt(SaveKeys.LastTrainChosen, Current);
                StartCoroutine(RequestToLoadNextScene(0, SceneNames.LoadingPage, GlobalVariables.loadScene));
                break;
            case MenuNames.BTN_BACK:
                if (_leaving) break;
                _leaving = true;
                GlobalVariables.iMenuEnableIndex = MenuNames.LevelSelection;
                StartCoroutine(RequestToLoadNextScene(0, SceneNames.GameUI, SceneNames.GameUI));
                break;
            case MenuNames.BTN_VideoUnlock:
                WatchVideo(1);
                AdManager.ShowRewardVideo(watched => { if (watched && !destroyed) watchSuccess(); });
                break;
            // "BTN_Gift" and any other name: nothing
        }
    }

    /// <summary>Refreshes the page and the camera for the current train.</summary>
    public void OnButtonClickForTrainChange()
    {
        ResetData();
        // Dragging is off for a second while the camera travels. Cancelling the earlier timer
        // restarts that second: with steps at 0 s and 0.6 s, dragging returns at 1.6 s and not at
        // 1 s.
        mb_IsCameraRotationEnable = false;
        Invoke(nameof(SetCameraToCurrentlySelectedTrain), 0f, SetCameraToCurrentlySelectedTrain);
        CancelInvoke(nameof(enableCameraTouched));
        Invoke(nameof(enableCameraTouched), 1f, enableCameraTouched);
        CheckForVideoAvailablity();
    }

    /// <summary>Draws the page for the current train: balance, lock, Play or Buy, price, panel, arrows.</summary>
    public void ResetData()
    {
        int i = Current;
        var gm = GameManager.Instance;
        if (gm != null && _totalCoins != null) _totalCoins.text = MenuText.Coins(gm.totalCoins);
        isPlayBtnEnable = gm != null && gm.IsTrainOwned(i);
        TEX_LOCK?.SetActive(false);
        CancelInvoke(nameof(ShowLock));
        Invoke(nameof(ShowLock), 0.1f, ShowLock);
        BTN_PLAY?.SetActive(isPlayBtnEnable);
        BTN_BUY?.SetActive(!isPlayBtnEnable);
        if (_trainCost != null) _trainCost.text = i < TrainCost.Length ? MenuText.Coins(TrainCost[i]) : "";
        for (int k = 0; k < TEX_TRAIN_INFO.Count; k++) TEX_TRAIN_INFO[k]?.SetActive(k == i);
        BTN_LEFT_ARROW?.SetActive(i > 0);
        BTN_RIGHT_ARROW?.SetActive(i <= _selectionTrainScrs.Count - 2);
        if (isPlayBtnEnable) ShowNotice(false);
    }

    private void ShowLock()
    {
        var gm = GameManager.Instance;
        // Looks at the train current when the delay ends, not when it began; without a GameManager
        // the train counts as locked.
        TEX_LOCK?.SetActive(gm == null || !gm.IsTrainOwned(Current));
    }

    public void SetCameraToCurrentlySelectedTrain()
    {
        mb_IsCameraRotationEnable = false;
        int i = Current;
        if (i < 0 || i >= _selectionTrainScrs.Count) return;
        var t = _selectionTrainScrs[i];
        // The camera takes the marker's present position as the centre of its drag limits, so the
        // marker must have been put back when this train was last left. The resets below do that.
        _cameraScr?.ChangeTrainCamera(t.TrainFrontViewCameraPos, t.TrainEngineTarget);
        int last = _selectionTrainScrs.Count - 1;
        // The arrows move one step at a time, so the train just left is a neighbour of this one.
        // Both neighbours are reset in the middle of the row and the single one at either end.
        if (i > 0 && i < last) { _selectionTrainScrs[i - 1].ResetToOriginalPos(); _selectionTrainScrs[i + 1].ResetToOriginalPos(); }
        else if (i == 0 && last >= 1) _selectionTrainScrs[1].ResetToOriginalPos();
        else if (i == last && last >= 1) _selectionTrainScrs[last - 1].ResetToOriginalPos();
        SetLayer(i, FocusLayer);
    }

    public void enableCameraTouched() => mb_IsCameraRotationEnable = true;

    private void SetLayer(int train, int layer)
    {
        // Callers pass neighbours without checking them: with a single train the left arrow asks
        // for train 1, which is ignored here.
        if (train < 0 || train >= _selectionTrainScrs.Count) return;
        SetLayerRecursive(_selectionTrainScrs[train].transform, layer);
    }

    private static void SetLayerRecursive(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        // The layer is set object by object, so the whole hierarchy is walked to move a train with
        // its parts.
        for (int i = 0; i < t.childCount; i++) SetLayerRecursive(t.GetChild(i), layer);
    }

    /// <summary>Shows the video button, with the count still to watch, on the video train only.</summary>
    public void CheckForVideoAvailablity()
    {
        if (BTN_VideoUnlock == null) return;
        SetVideoCount();
        // Both conditions are needed: once the count reaches zero the button stays hidden even on
        // the video train.
        BTN_VideoUnlock.SetActive(Current == trainToUnlock && VideosLeft > 0);
    }

    public void SetVideoCount()
    {
        if (_videoCaption != null) _videoCaption.text = "Watch " + VideosLeft + " video's to unlock it";
    }

    /// <summary>
    /// With nothing stored yet the count starts at VideosToWatch.
    /// </summary>
    private int VideosLeft => Runtime.Prefs.GetInt(videosKey, VideosToWatch);

    public void WatchVideo(int type) => selectedVideoType = type;

    /// <summary>Counts one video watched to the end; the last one unlocks the video train. Returns the count left.</summary>
    public string watchSuccess()
    {
        // The first video takes the count from 5 to 4 and the fifth from 1 to 0, which requests
        // the unlock. The count is stored before that, so progress carries over between visits.
        int left = VideosLeft - 1;
        Runtime.Prefs.SetInt(videosKey, left);
        SetVideoCount();
        if (left <= 0)
        {
            GameManager.Instance?.RequestToUnlockTrain(Current, GAME_STATE.TRAIN_SELECTION);
            BTN_VideoUnlock?.SetActive(false);
        }
        return left.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public IEnumerator<object> RequestToLoadNextScene(float lTime, string levelName, string nextLevelLoad)
    {
        var gm = GameManager.Instance;
        if (gm != null) gm.isCharaterAnimationEnable = true;
        // Stored before the load, because the loading page reads it to learn what to open:
        // levelName is loaded here, nextLevelLoad after it.
        GlobalVariables.sSceneToBeLoaded = nextLevelLoad;
        yield return new WaitForSeconds(lTime);
        Runtime.LoadScene(levelName);
    }
}

/// <summary>One train on display: where the camera looks at it from, and what it looks at.</summary>
public class SelectionTrainScript : Component
{
    public Quaternion _startRotation;
    /// <summary>
    /// The local position of the camera marker, not of the train.
    /// </summary>
    public Vector3 _startPos;
    public Transform TrainFrontViewCameraPos;
    public Transform TrainEngineTarget;

    public override void Awake()
    {
        _startRotation = transform.rotation;
        // Must be recorded before any reset or drag, since ResetToOriginalPos writes this value
        // back.
        if (TrainFrontViewCameraPos != null) _startPos = TrainFrontViewCameraPos.localPosition;
    }

    public void ResetToOriginalPos()
    {
        if (TrainFrontViewCameraPos != null) TrainFrontViewCameraPos.localPosition = _startPos;
    }

    public void setParent(Transform parent) => transform.SetParent(parent);
}

/// <summary>
/// The train selection camera: follows the marker of the train looked at and turns towards its
/// engine; a drag inside the touch area moves the marker within limits around where it started.
/// </summary>
public class TrainSelectionCamera : Component
{
    public GameObject trainSelectionUI;
    public Transform _StaticPos;
    /// <summary>
    /// The point the camera turns towards, the engine; _Target is a separate transform, the marker
    /// whose position it follows.
    /// </summary>
    public Transform target;
    public float fHeightDamping = 3f;
    public float fRotationDamping = 3f;
    public float rotationDamping = 4f;
    public Transform _Target;
    public Vector2 _startTouchPoint, _currentTouchPoint;
    public Vector3 _targetStartPos;
    public Engine.Input.TouchPhase _touchPhaseInScreen;
    public bool _bIsTouch;
    public Vector2 _touchPosInScreen;
    /// <summary>
    /// Limits of the marker's local position, in world units; the touch limits that follow are in
    /// pixels.
    /// </summary>
    public float xLowerLimit, xHigherLimit, yLowerLimit, yHigherLimit;
    public float xTouchLowerPos, xTouchHigherPos, yTouchLowerPos, yTouchHigherPos;

    /// <summary>Pixels of drag per unit the marker moves.</summary>
    public const float DragPixelsPerUnit = 50f;

    public override void Start()
    {
        trainSelectionUI?.SetActive(true);
        TouchArea();
    }

    private void TouchArea()
    {
        float w = Runtime.App.screenWidth, h = Runtime.App.screenHeight;
        // The outer eighth on the left and right and the outer tenth at top and bottom are left
        // out. On a 1920 by 1080 screen a drag counts from x 240 to 1680 and y 108 to 972.
        xTouchLowerPos = 0.125f * w; xTouchHigherPos = w - 0.125f * w;
        yTouchLowerPos = h / 10; yTouchHigherPos = h - h / 10;
    }

    public void ChangeTrainCamera(Transform target, Transform trainEngineTarget)
    {
        if (target == null)
        {
            // Without a marker the camera drifts to its static place and goes on facing the last
            // engine.
            _Target = _StaticPos;
            fHeightDamping = 2; fRotationDamping = 1;
            return;
        }
        _Target = target;
        this.target = trainEngineTarget;
        _targetStartPos = target.localPosition;
        // A marker starting at x 1, y 2 may be dragged from -1 to 3 across and from 0 to 5 in
        // height. These limits stay fixed while _targetStartPos moves with the drag.
        xLowerLimit = _targetStartPos.X - 2; xHigherLimit = _targetStartPos.X + 2;
        yLowerLimit = 0; yHigherLimit = _targetStartPos.Y + 3;
    }

    public override void LateUpdate()
    {
        if (_Target == null) _Target = _StaticPos;
        if (_Target == null) return;
        float dt = Time.deltaTime;
        var tr = transform;
        if (target != null)
        {
            var dir = target.position - tr.position;
            // A direction of almost no length cannot be normalised, so the turn is skipped when
            // the camera sits on the engine.
            if (dir.LengthSquared() > 1e-6f)
                tr.rotation = Quaternion.Slerp(tr.rotation, MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY), MathX.Clamp01(dt * rotationDamping));
        }
        // The camera aims beside and above the marker, by 3 along world x and 2 up.
        var goal = _Target.position + 3 * Vector3.UnitX + 2 * Vector3.UnitY;
        // Covers a share of the remaining way each frame: at 0.02 s and damping 3 that is 6
        // percent. The clamp stops a long frame from overshooting the goal.
        tr.position += (goal - tr.position) * MathX.Clamp01(dt * fHeightDamping);
        var handler = TrainSelectionHandler.Instance;
        if (handler != null && handler.mb_IsCameraRotationEnable) HandleTouch();
    }

    private void HandleTouch()
    {
        var input = Runtime.Input;
        if (input.touchCount == 0) return;
        var touch = input.GetTouch(0);
        _touchPhaseInScreen = touch.phase;
        _touchPosInScreen = touch.position;
        if (touch.phase == Engine.Input.TouchPhase.Began)
        {
            // The start is taken only when no drag is open, so a repeated Began does not shift it.
            if (!_bIsTouch) { _bIsTouch = true; _startTouchPoint = touch.position; }
            return;
        }
        // A touch that began while dragging was disabled never set the flag, so its later movement
        // is ignored until a new press.
        if (!_bIsTouch) return;
        // The flag is cleared but the method carries on, so the movement of the releasing frame
        // still counts.
        if (touch.phase is Engine.Input.TouchPhase.Ended or Engine.Input.TouchPhase.Canceled) _bIsTouch = false;
        _currentTouchPoint = touch.position;
        // pointer positions are pixels from the top left
        if (_Target == null || _Target == _StaticPos) return;
        // Tests the previous point, since the start is moved along below. Once a drag has crossed
        // the border the start stays outside, and the drag has no more effect until a new press.
        bool inside = _startTouchPoint.X >= xTouchLowerPos && _startTouchPoint.X <= xTouchHigherPos
                   && _startTouchPoint.Y >= yTouchLowerPos && _startTouchPoint.Y <= yTouchHigherPos;
        if (!inside) return;
        // A drag of 100 pixels moves the marker 2 units: from x 1 it reaches 3, the upper limit in
        // the example above.
        float x = Math.Clamp(_targetStartPos.X + (_currentTouchPoint.X - _startTouchPoint.X) / DragPixelsPerUnit, xLowerLimit, xHigherLimit);
        // dragging up lowers the view: screen y grows downwards here, so the sign flips
        float y = Math.Clamp(_targetStartPos.Y + (_currentTouchPoint.Y - _startTouchPoint.Y) / DragPixelsPerUnit, yLowerLimit, yHigherLimit);
        // The marker's base and the touch start both advance, so each frame adds only its own
        // movement; moving just one would count the same pixels wrongly.
        _targetStartPos.X = x; _targetStartPos.Y = y;
        _Target.localPosition = new Vector3(x, y, _Target.localPosition.Z);
        _startTouchPoint = _currentTouchPoint;
    }
}

/// <summary>
/// Keys and the gamepad on the train selection page: left and right step through the trains,
/// Enter or A plays the train (or buys it), X watches a video for the video train, Escape or B goes back.
/// </summary>
public class TrainSelectionKeys : Component, IPageKeys
{
    public override void Update()
    {
        var input = Runtime.Input;
        var h = TrainSelectionHandler.Instance;
        if (h == null || PopupKeyStack.Of(Runtime).Covered(Runtime)) return;
        bool pad = SettingsKeeper.Settings(Runtime)?.gamepad ?? true;
        bool Down(Engine.Input.Key k, Engine.Input.PadButton b) => input.GetKeyDown(k) || pad && input.GetPadButtonDown(b);
        if (Down(Engine.Input.Key.Left, Engine.Input.PadButton.DPadLeft) || pad && input.GetPadButtonDown(Engine.Input.PadButton.LeftBumper)) Press(h.BTN_LEFT_ARROW);
        else if (Down(Engine.Input.Key.Right, Engine.Input.PadButton.DPadRight) || pad && input.GetPadButtonDown(Engine.Input.PadButton.RightBumper)) Press(h.BTN_RIGHT_ARROW);
        else if (pad && input.GetPadButtonDown(Engine.Input.PadButton.X)) Press(h.BTN_VideoUnlock);
    }

    /// <summary>Enter plays the train shown, or buys it.</summary>
    public bool Confirm()
    {
        var h = TrainSelectionHandler.Instance;
        return h != null && (Press(h.BTN_PLAY) || Press(h.BTN_BUY));
    }

    public bool Back() => Press(Runtime.FindIncludingInactive(MenuNames.TrainBack));

    /// <summary>
    /// Clicks the button itself, so a key takes the same route as a pointer, sound and delay
    /// included, and a hidden button cannot be triggered. The result tells the caller whether to
    /// try another.
    /// </summary>
    private bool Press(GameObject button) => button != null && Runtime.UI.IsShown(button) && Runtime.UI.Click(button);
}
