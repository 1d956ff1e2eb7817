using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving;
using Ironway.Game.Driving.Signals;
using Ironway.Game.Scenes;
using Ironway.Game.Ui.Effects;

namespace Ironway.Game.Ui.Gameplay;

/// <summary>
/// A small line under the warning banner that says why it was shown ("missed the horn at the
/// crossing"); it rides with the banner and clears with it.
/// </summary>
public class BannerReasonLine : Component
{
    public Text banner;
    public Text reason;

    public override void OnEnable() => GamePlayManager.BannerShown += OnBanner;
    public override void OnDisable() => GamePlayManager.BannerShown -= OnBanner;

    private void OnBanner(string text)
    {
        if (reason != null) reason.text = RunReasons.ForBanner(text);
    }

    public override void LateUpdate()
    {
        if (reason != null && banner != null && string.IsNullOrEmpty(banner.text) && reason.text.Length > 0) reason.text = "";
    }
}

/// <summary>The run's coins on the HUD, changed when the banners change them.</summary>
public class RunCoinsCounter : Component
{
    public Text text;
    private int _shown = int.MinValue;

    // the texts are made with the scene, not at the first count shown (a race shows it seconds in)
    public override void Awake() => _ = CoinsText(0);

    public override void LateUpdate()
    {
        var gm = GamePlayManager.Instance;
        if (gm == null || text == null || gm.InGameCoins == _shown) return;
        _shown = gm.InGameCoins;
        text.text = CoinsText(_shown);
    }

    /// <summary>The run's coins move in steps of this (rewards and fines are all multiples of it).</summary>
    private const int Step = 50;
    // every step up to 100,000 coins, made once (the first frame shows "0"), so a change costs nothing
    private static readonly string[] StepTexts = Enumerable.Range(0, 100_000 / Step + 1).Select(i => (i * Step).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public static string CoinsText(int coins)
        => coins >= 0 && coins % Step == 0 && coins / Step < StepTexts.Length ? StepTexts[coins / Step] : coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The driver's information strip: the next speed limit, the next signal with its aspect and the
/// next station, each with its distance ahead. The aspect is said in words and by the lamp's
/// colour. Tab hides and shows it.
/// </summary>
public class DriverInfoStrip : Component
{
    public GameObject strip;
    public Text limitValue, limitDistance;
    /// <summary>The row's caption: "NEXT LIMIT", or "NO LIMIT AHEAD" when none is in range.</summary>
    public Text limitCaption;
    public const string NextLimitText = "NEXT LIMIT", NoLimitText = "NO LIMIT AHEAD";
    /// <summary>The signal row with no signal in range, read as the limit row reads with no limit.</summary>
    public const string NoSignalText = "NO SIGNAL AHEAD";
    public Text signalAspect, signalDistance;
    public Image signalLamp;
    public Text stationDistance;
    /// <summary>How far ahead the strip looks, in metres.</summary>
    public float range = 2000f;
    /// <summary>Seconds between two looks ahead.</summary>
    public float period = 0.2f;

    public static readonly Color Red = new(1f, 0.2f, 0.15f), Green = new(0.25f, 0.95f, 0.4f), Amber = Color.FromHex(0xFFB21E), Off = new(0.35f, 0.38f, 0.44f);

    private readonly List<TriggerPropertiesForTrain> _limits = new(128), _stations = new(32), _triggers = new(512);
    private readonly List<TrainSignalHandler> _signals = new(64);
    private readonly List<TrainSignalController> _semaphores = new(64);
    private float _wait;
    private bool _stale = true;
    private int _limitShown = -1, _limitDist = -1, _signalDist = -1, _stationDist = -1;
    // nothing written yet: the first look writes the row whatever it finds
    private e_TRAIN_SIGNAL _aspectShown = (e_TRAIN_SIGNAL)(-2);
    // the aspect's own box and type; with no signal the row takes the caption's wider box and quieter type
    private Vector2 _aspectPos, _aspectSize;
    private float _aspectFont;
    private Color _aspectColour;
    private bool _aspectKept;

    /// <summary>"in 420 m" for every ten metres the strip can show, made once.</summary>
    private static readonly string[] Metres = Enumerable.Range(0, 301).Select(i => (i * 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + " m").ToArray();
    private static readonly string[] Limits = Enumerable.Range(0, 401).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public bool Shown => strip != null && strip.activeSelf;

    public override void OnEnable() => GamePlayManager.PatternEntered += OnPiece;
    public override void OnDisable() => GamePlayManager.PatternEntered -= OnPiece;
    private void OnPiece(int _) => _stale = true;

    /// <summary>Looks the scene's signs, signals and stations up again (a new track piece came in).</summary>
    public void Refresh()
    {
        _stale = false;
        _limits.Clear(); _stations.Clear();
        // into lists kept from look to look: a new piece coming in allocates nothing
        foreach (var t in Runtime.FindObjectsOfType(_triggers, true))
        {
            if (t.mTriggerState == eTRIGGER_STATE.SpeedLimiter) _limits.Add(t);
            else if (t.mTriggerState == eTRIGGER_STATE.StationStop) _stations.Add(t);
        }
        _triggers.Clear();
        Runtime.FindObjectsOfType(_signals, true);
        Runtime.FindObjectsOfType(_semaphores, true);
    }

    public override void Update()
    {
        if (Runtime.Input.GetKeyDown(Engine.Input.Key.Tab) && strip != null) strip.SetActive(!strip.activeSelf);
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0) return;
        _wait = period;
        if (_stale) Refresh();
        Look();
    }

    /// <summary>Finds what lies nearest ahead of the player's engine and shows it.</summary>
    public void Look()
    {
        var train = TrainMovementScript.Instance;
        if (train == null) return;
        var tr = train.transform;
        var pos = tr.position;
        var fwd = tr.forward * LevelEnabler.TrainDirection;

        TriggerPropertiesForTrain limit = null; float limitAt = float.MaxValue;
        foreach (var t in _limits) Nearest(t, t.transform.position, pos, fwd, ref limit, ref limitAt);
        TriggerPropertiesForTrain station = null; float stationAt = float.MaxValue;
        foreach (var t in _stations) Nearest(t, t.transform.position, pos, fwd, ref station, ref stationAt);
        Component signal = null; float signalAt = float.MaxValue; e_TRAIN_SIGNAL aspect = e_TRAIN_SIGNAL.Green;
        foreach (var s in _signals)
            if (Nearest(s, MastOf(s._trainAlertExitCollider, s), pos, fwd, ref signal, ref signalAt)) aspect = s.mCurrentSignal;
        foreach (var s in _semaphores)
            if (Nearest(s, MastOf(s._trainAlertExitCollider, s), pos, fwd, ref signal, ref signalAt)) aspect = s.mCurrentSignal;

        ShowLimit(limit, limitAt);
        ShowSignal(signal != null, aspect, signalAt);
        SetDistance(stationDistance, station != null, stationAt, ref _stationDist);
    }

    private static Vector3 MastOf(Collider exit, Component fallback) => exit != null ? exit.transform.position : fallback.transform.position;

    private bool Nearest<T>(T item, Vector3 at, Vector3 pos, Vector3 fwd, ref T best, ref float bestAt) where T : Component
    {
        if (!item.gameObject.activeInHierarchy) return false;
        var d = at - pos;
        float ahead = Vector3.Dot(d, fwd);
        if (ahead <= 1f) return false;
        float dist = d.Length();
        if (dist > range || dist >= bestAt) return false;
        best = item; bestAt = dist;
        return true;
    }

    private void ShowLimit(TriggerPropertiesForTrain limit, float at)
    {
        int value = limit == null ? -1 : Math.Clamp(limit.SpeedLimit, 0, Limits.Length - 1);
        if (value != _limitShown && limitValue != null)
        {
            _limitShown = value;
            limitValue.text = value < 0 ? "--" : Limits[value];
            if (limitCaption != null) limitCaption.text = value < 0 ? NoLimitText : NextLimitText;
        }
        SetDistance(limitDistance, limit != null, at, ref _limitDist);
    }

    private void ShowSignal(bool any, e_TRAIN_SIGNAL aspect, float at)
    {
        var shown = any ? aspect : (e_TRAIN_SIGNAL)(-1);
        if (shown != _aspectShown)
        {
            _aspectShown = shown;
            if (signalAspect != null)
            {
                signalAspect.text = !any ? NoSignalText : aspect == e_TRAIN_SIGNAL.Red ? "STOP" : aspect == e_TRAIN_SIGNAL.Yellow ? "CAUTION" : "CLEAR";
                AspectLook(caption: !any);
            }
            if (signalLamp != null)
                signalLamp.color = !any ? Off : aspect == e_TRAIN_SIGNAL.Red ? CueColours.Stop(Red) : aspect == e_TRAIN_SIGNAL.Yellow ? Amber : CueColours.Go(Green);
        }
        SetDistance(signalDistance, any, at, ref _signalDist);
    }

    /// <summary>
    /// With no signal the row reads like the limit row's caption ("NO SIGNAL AHEAD" in the caption's
    /// box and type, over the empty distance); with one it shows the aspect in its own box.
    /// </summary>
    private void AspectLook(bool caption)
    {
        var rect = signalAspect.GetComponent<RectTransform>();
        if (rect == null) return;
        if (!_aspectKept)
        {
            _aspectKept = true;
            _aspectPos = rect.anchoredPosition; _aspectSize = rect.sizeDelta;
            _aspectFont = signalAspect.fontSize; _aspectColour = signalAspect.color;
        }
        var captionRect = caption ? limitCaption?.GetComponent<RectTransform>() : null;
        if (captionRect != null)
        {
            // the caption's left edge and width, on the signal row
            float left = captionRect.anchoredPosition.X - captionRect.sizeDelta.X / 2;
            rect.sizeDelta = new Vector2(captionRect.sizeDelta.X, _aspectSize.Y);
            rect.anchoredPosition = new Vector2(left + captionRect.sizeDelta.X / 2, _aspectPos.Y);
            signalAspect.fontSize = limitCaption.fontSize;
            signalAspect.color = limitCaption.color;
        }
        else
        {
            rect.anchoredPosition = _aspectPos; rect.sizeDelta = _aspectSize;
            signalAspect.fontSize = _aspectFont; signalAspect.color = _aspectColour;
        }
    }

    private static void SetDistance(Text text, bool any, float metres, ref int shown)
    {
        int step = any ? Math.Clamp((int)MathF.Round(metres / 10f), 0, Metres.Length - 1) : -1;
        if (step == shown || text == null) return;
        shown = step;
        text.text = step < 0 ? "" : Metres[step];
    }
}

/// <summary>The lights and reverse buttons stay lit while what they switch is on.</summary>
public class ToggleLook : Component
{
    public Image lights, reverse;
    public Color off, lightsOn, reverseOn;

    public override void LateUpdate()
    {
        var gm = GamePlayManager.Instance;
        if (gm == null) return;
        Set(lights, gm.isLightsOn ? lightsOn : off);
        Set(reverse, LevelEnabler.TrainDirection < 0 ? reverseOn : off);
    }

    private static void Set(Image image, Color c)
    {
        if (image == null || image.color == c) return;
        var press = image.GetComponent<UIButtonClickAnimation>();
        if (press != null && press.IsHeld) return;
        image.color = c;
    }
}
