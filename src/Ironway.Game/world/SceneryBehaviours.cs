using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Engine.Tweens;
using Ironway.Game.Core;

namespace Ironway.Game.World;

/// <summary>
/// An animation controller's boolean parameters, and the simple figure motion they make: walking
/// bobs, talking sways, sitting lowers the figure, idle breathes. Several parameters may be set at
/// once; the motion picks the liveliest.
/// </summary>
public class Animator : Component
{
    /// <summary>Room for every parameter the figures set, made with the figure: the first pose set allocates nothing.</summary>
    public const int ParameterRoom = 32;
    private readonly Dictionary<string, bool> _bools = new(ParameterRoom, StringComparer.Ordinal);
    /// <summary>The figure that moves (the model child); none: only the parameters change.</summary>
    public Transform model;
    private float _phase;

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    /// <summary>The parameters set true, for tests and tools.</summary>
    public IEnumerable<string> TrueParameters => _bools.Where(p => p.Value).Select(p => p.Key);

    public override void Start() => _phase = (transform.position.X * 1.3f + transform.position.Z * 0.7f) % 6.28f;

    public override void Update()
    {
        if (model == null) return;
        bool run = GetBool("Run") || GetBool("PsycoRun") || GetBool("SlowRun");
        bool walk = GetBool("Walk") || GetBool("NormalWalk") || GetBool("WithGun");
        bool sit = GetBool("Sit") || GetBool("Sitting") || GetBool("SittingOnRoad") || GetBool("Crouch");
        bool talk = GetBool("TalkingOnPhone") || GetBool("GirlTalking") || GetBool("TellingSecret") || GetBool("Yelling");
        bool dance = GetBool("Dancing");
        _phase += Time.deltaTime * (run ? 14f : walk ? 9f : dance ? 6f : talk ? 3.5f : 1.6f);
        float s = MathF.Sin(_phase);
        Vector3 p; float yaw, lean = 0;
        if (run || walk) { p = new Vector3(0, MathF.Abs(s) * (run ? 0.09f : 0.06f), 0); yaw = 0.05f * s; lean = run ? 0.12f : 0.04f; }
        else if (dance) { p = new Vector3(s * 0.08f, MathF.Abs(s) * 0.1f, 0); yaw = 0.4f * s; }
        else if (sit) { p = new Vector3(0, -0.45f, 0); yaw = 0.03f * s; }
        else if (talk) { p = Vector3.Zero; yaw = 0.18f * s; lean = 0.04f * MathF.Sin(_phase * 0.5f); }
        else { p = new Vector3(0, 0.012f * s, 0); yaw = 0.02f * MathF.Sin(_phase * 0.37f); }
        model.localPosition = p;
        model.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, lean);
    }
}

/// <summary>
/// A simpler figure (drivers, workers, people at crossings) with five states. Setting
/// <see cref="changeState"/> makes the first of walk, run, sit, drive, idle that is set the one
/// state, pushes it to the controller and clears the request.
/// </summary>
public class CharacterAnimator : Component
{
    public bool walk, idle, run, sit, drive, changeState;
    public Animator _self;

    private static GameContext.WorldState W => GameContext.Current.World;
    /// <summary>The first enabled figure; emptied when any figure is disabled.</summary>
    public static CharacterAnimator _characterAnim { get => GameContext.Current.Services.Get<CharacterAnimator>(); set => GameContext.Current.Services.Set(value); }

    public override void Start() => _self ??= GetComponent<Animator>();

    public override void OnEnable() { if (_characterAnim == null) _characterAnim = this; }
    public override void OnDisable() => _characterAnim = null;

    public override void Update() { if (changeState) ChangeState(); }

    public void ChangeState()
    {
        bool w = walk, r = !w && run, s = !w && !r && sit, d = !w && !r && !s && drive, i = !w && !r && !s && !d && idle;
        if (_self != null)
        {
            _self.SetBool("Idle", i); _self.SetBool("Walk", w); _self.SetBool("Run", r); _self.SetBool("Sit", s); _self.SetBool("Drive", d);
        }
        walk = idle = run = sit = drive = false;
        changeState = false;
    }
}

/// <summary>Where a block's lit objects take their light from: the renderer, the index of its light in the block's list, and the scale and offset.</summary>
public sealed class LightRecord
{
    public MeshRenderer renderer;
    public int lightmapIndex;
    public Vector4 lightmapOffsetScale = new(1, 1, 0, 0);
}

/// <summary>On a lit object of a block: which light it takes (recorded when the block is prepared).</summary>
public class Tiling : Component
{
    public int LightMapIndexNumber;
    public Vector4 LightMapOffset = new(1, 1, 0, 0);
}

/// <summary>
/// The light that travels with a scenery block. Our renderer bakes shading into vertex colours per
/// block; what is left to carry is the block's light colour, which each recorded renderer takes as
/// its tint when the block wakes (once: a block used again keeps its light).
/// </summary>
public class LightMapScript : Component
{
    /// <summary>When set, the block gathers its <see cref="Tiling"/> objects into <see cref="J_renderer"/> (done while the scene is built).</summary>
    public bool FillData;
    public List<LightRecord> J_renderer = new();
    /// <summary>The block's light colours (what a light texture is to a renderer that bakes into vertices).</summary>
    public List<Color> J_Lightmap = new();

    private static GameContext.WorldState W => GameContext.Current.World;

    private bool _lit;

    public override void Awake() => Light();

    /// <summary>
    /// The block takes its light: done when it wakes, or earlier by whoever builds it (a track piece is
    /// lit while the scene is built, so that its first lay ahead of the train makes no materials). Once.
    /// </summary>
    public void Light()
    {
        if (_lit) return;
        _lit = true;
        if (FillData) Fill();
        if (J_renderer.Count == 0) return;
        // the list belongs to the scene: a new scene starts it afresh
        if (W.lightScene != gameObject.scene) { W.lightmaps.Clear(); W.lightScene = gameObject.scene; }
        var scene = W.lightmaps;
        int first = scene.Count;
        scene.AddRange(J_Lightmap);
        ApplyLights(J_renderer, first);
    }

    /// <summary>Gathers every <see cref="Tiling"/> below the block with its renderer.</summary>
    public void Fill()
    {
        J_renderer.Clear();
        var found = new List<Tiling>();
        gameObject.GetComponentsInChildren(found, true);
        foreach (var t in found)
        {
            var r = t.GetComponent<MeshRenderer>();
            if (r != null) J_renderer.Add(new LightRecord { renderer = r, lightmapIndex = t.LightMapIndexNumber, lightmapOffsetScale = t.LightMapOffset });
        }
        FillData = false;
    }

    /// <summary>Each recorded renderer takes the light at <paramref name="firstIndex"/> + its index in the scene's list as its tint.</summary>
    public static void ApplyLights(List<LightRecord> records, int firstIndex)
    {
        var scene = W.lightmaps;
        var tints = new Dictionary<int, Material>();
        foreach (var rec in records)
        {
            if (rec?.renderer == null) continue;
            int i = firstIndex + rec.lightmapIndex;
            if (i < 0 || i >= scene.Count) continue;
            if (!tints.TryGetValue(i, out var m))
            {
                var baseMaterial = rec.renderer.material ?? new Material("baked", Color.White);
                m = baseMaterial.Clone();
                m.name = baseMaterial.name + "-lit";
                m.color = scene[i];
                tints[i] = m;
            }
            rec.renderer.material = m;
        }
    }
}

/// <summary>A point of a path (only marks where a path goes).</summary>
public class PointHandler : Component { }

/// <summary>
/// Moves an object along a path of points: once (mode 0, it stays on the last point), looping
/// (mode 1), or only placed on the first point (any other mode). The path is read where the points
/// stand when the mover starts or is enabled again, so it follows a piece that was moved.
/// </summary>
public class PathHandler : Component, IPreparedWithPiece
{
    public Transform transformObject;
    /// <summary>Seconds for one pass along the path.</summary>
    public float mSpeed = 10f;
    public List<GameObject> path = new();
    public int mode;
    public bool Completed { get; private set; }
    private TweenHandle _tween;
    private bool _started;
    // the path's points and the move's handle and callback, kept: a piece laid again (or for the first time, once prepared) allocates nothing
    private Vector3[] _points;
    private TweenHandle _kept;
    private Action _completed;

    /// <summary>The room for the path's points, the move's handle and its callback, made with the piece.</summary>
    public void PrepareWithPiece()
    {
        if (_points == null || _points.Length != path.Count) _points = new Vector3[path.Count];
        _kept ??= TweenHandle.Idle(path.Count);
        _completed ??= OnPathComplete;
    }

    public override void Start() { _started = true; Begin(mode); }

    public override void OnEnable() { if (_started) Begin(mode); }

    public override void OnDisable() { _tween?.Kill(); _tween = null; }

    private void Begin(int howToMove)
    {
        _tween?.Kill(); _tween = null;
        Completed = false;
        var target = transformObject ?? transform;
        if (path.Count == 0) return;
        PrepareWithPiece();
        var points = _points;
        for (int i = 0; i < path.Count; i++) points[i] = path[i].transform.position;
        target.position = points[0];
        if (points.Length < 2 || howToMove is not (0 or 1)) return;
        _tween = Tween.MovePath(target, points, mSpeed, _kept, orient: true, lookAhead: 0.1f / MathF.Max(0.01f, mSpeed)).SetEase(Ease.Linear);
        if (howToMove == 1) _tween.SetLoop(LoopType.Restart);
        else _tween.OnComplete(_completed);
    }

    public void OnPathComplete() { Completed = true; }
}

/// <summary>Hides an object once the player's train passes (people that have gone, a car that drove off), once.</summary>
public class ObjectDisableHandler : Component
{
    public GameObject disableObject;

    public override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTrain.Is(other)) return;
        disableObject?.SetActive(false);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
    }
}

/// <summary>
/// Weather on a race route: the first thing to enter uses the volume up; when it is the player's
/// train, routes 0, 1 and 3 have rain with a 70 % chance, route 2 snow, and other routes keep theirs.
/// </summary>
public class ParticleHandler : Component
{
    /// <summary>Entry 0: rain; entry 1: snow.</summary>
    public GameObject[] particleObject = new GameObject[2];
    public const int Chance = 70;

    public override void OnTriggerEnter(Collider other)
    {
        if (PlayerTrain.Is(other))
        {
            int theme = GameManager.Instance?.themesIndex ?? 0;
            int entry = theme is 0 or 1 or 3 ? 0 : theme == 2 ? 1 : -1;
            if (entry >= 0 && entry < particleObject.Length && particleObject[entry] != null)
                particleObject[entry].SetActive(Runtime.Random.Range(0, 100) < Chance);
        }
        var box = GetComponent<BoxCollider>();
        if (box != null) box.enabled = false;
    }
}
