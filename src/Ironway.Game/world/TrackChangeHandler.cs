using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Engine.UI;
using Ironway.Game.Core;
using Ironway.Game.Driving.Signals;

namespace Ironway.Game.World;

/// <summary>
/// A junction's switch: it exchanges which set of rails carries collision shapes, so the next
/// train to reach the node takes the other branch. A train already over the node keeps to the
/// branch its head took: the switch never splits it.
/// </summary>
public class TrackChangeHandler : Component
{
    /// <summary>Children carry the rail shapes of the through route.</summary>
    public Transform _CurrentTrack;
    /// <summary>Children carry the rail shapes of the diverging route.</summary>
    public Transform _NewTrack;

    public override void Start() => OnResetChangeTrack();

    public void OnChangeTrackClick()
    {
        if (_CurrentTrack == null || _NewTrack == null) return;
        SceneCache.Find<IJunctionChoice>()?.JunctionSwitched(gameObject);
        // by index: walking the read-only child list with foreach would box its enumerator
        for (int i = 0; i < _CurrentTrack.childCount; i++) SetShape(_CurrentTrack.GetChild(i), false);
        for (int i = 0; i < _NewTrack.childCount; i++) SetShape(_NewTrack.GetChild(i), true);
    }

    public void OnResetChangeTrack()
    {
        if (_CurrentTrack == null || _NewTrack == null) return;
        for (int i = 0; i < _CurrentTrack.childCount; i++)
        {
            if (i < _NewTrack.childCount) SetShape(_NewTrack.GetChild(i), false);
            SetShape(_CurrentTrack.GetChild(i), true);
        }
        for (int i = 0; i < _NewTrack.childCount; i++) SetShape(_NewTrack.GetChild(i), false);
    }

    private static void SetShape(Transform t, bool on)
    {
        var shape = t.GetComponent<Collider>();
        if (shape != null) shape.enabled = on;
    }
}

/// <summary>On a junction's approach volume: the indicator of the branch to take blinks.</summary>
public class TrackChangerIndicator : Component, IPreparedWithPiece
{
    public TriggerPropertiesForTrain _script;
    /// <summary>One indicator per branch direction: none, left, right.</summary>
    public GameObject[] _PathIndicator = new GameObject[3];
    public Material[] _RedMaterial = new Material[3];
    public Material[] _GreenMaterial = new Material[3];
    public Material _MaterialForEnabled;
    public Color _color1 = new(0.2f, 1f, 0.35f), _color2 = new(0.05f, 0.3f, 0.1f);
    public int colorTag;
    public float f_timer;
    public float f_Targettimer = 0.5f;

    // the lit board's own copy of the green material, made with the piece (its first lay makes none)
    private Material _ownGreen;
    private int _ownGreenOf = -1;

    public void PrepareWithPiece()
    {
        _script ??= GetComponent<TriggerPropertiesForTrain>();
        if (_script == null || _script.mTriggerState != eTRIGGER_STATE.DirectionChangeEnable) return;
        int i = (int)_script.mDirection;
        if (i < 0 || i >= 3 || _ownGreenOf == i) return;
        _ownGreen = _GreenMaterial[i]?.Clone();
        _ownGreenOf = i;
    }

    public override void Start()
    {
        _script ??= GetComponent<TriggerPropertiesForTrain>();
        for (int i = 0; i < 3; i++) SetMaterial(i, _RedMaterial[i]);
        if (_script != null && _script.mTriggerState == eTRIGGER_STATE.DirectionChangeEnable)
        {
            int i = (int)_script.mDirection;
            if (i >= 0 && i < 3 && _PathIndicator[i] != null)
            {
                _lit = i;
                // the lit indicator gets its own copy of the green material, so blinking touches only it
                PrepareWithPiece();
                _MaterialForEnabled = _ownGreen;
                SetMaterial(i, _MaterialForEnabled);
                var p = _PathIndicator[i].transform.localPosition;
                _PathIndicator[i].transform.localPosition = new Vector3(-0.2f, p.Y, p.Z);
            }
        }
    }

    private void SetMaterial(int i, Material m)
    {
        var r = _PathIndicator[i]?.GetComponent<MeshRenderer>();
        if (r != null && m != null) r.material = m;
    }

    /// <summary>The lit board's index (-1 for none), and whether it showed at the last frame.</summary>
    private int _lit = -1;
    private bool _litShown = true;

    public override void Update()
    {
        // The boards hang under the junction's first child, which a switch deactivates while this
        // volume stays active: the boards going out is this indicator's disabling, so the lit
        // colour returns to the first one then, and the blinking stops until they show again.
        bool shown = _lit < 0 || _PathIndicator[_lit] == null || _PathIndicator[_lit].activeInHierarchy;
        if (!shown)
        {
            if (_litShown) { _litShown = false; OnDisable(); }
            return;
        }
        _litShown = true;
        f_timer += Time.deltaTime;
        if (f_timer < f_Targettimer) return;
        colorTag = colorTag == 0 ? 1 : 0;
        if (_MaterialForEnabled != null) _MaterialForEnabled.color = colorTag == 1 ? _color2 : _color1;
        f_timer = 0;
    }

    public override void OnDisable()
    {
        if (_MaterialForEnabled != null) _MaterialForEnabled.color = _color1;
    }
}

/// <summary>On a speed-limit sign: the face shows the limit's number for the limits the game knows.</summary>
public class TriggerTextureChanges : Component
{
    /// <summary>The limits that have a face of their own, in face order.</summary>
    public static readonly int[] KnownLimits = { 25, 30, 50, 60, 80, 100, 130, 150, 180 };
    public TriggerPropertiesForTrain _scr;
    /// <summary>The nine faces, in the order of <see cref="KnownLimits"/>.</summary>
    public string[] _textueres = KnownLimits.Select(l => l.ToString()).ToArray();
    /// <summary>The face shown.</summary>
    public WorldText _tex;

    public override void Start()
    {
        _scr ??= GetComponent<TriggerPropertiesForTrain>();
        if (_scr == null || _scr.mTriggerState != eTRIGGER_STATE.SpeedLimiter || _tex == null) return;
        int i = Array.IndexOf(KnownLimits, _scr.SpeedLimit);
        if (i >= 0 && i < _textueres.Length) _tex.text = _textueres[i];
    }
}

/// <summary>On the direction slider: it springs back to the middle when the finger lifts.</summary>
public class TrainDirectionChangeController : Component, IPointerUpHandler
{
    public void OnPointerUp(PointerEventData e)
    {
        var s = GetComponent<Slider>();
        if (s != null) s.value = 0;
    }
}
