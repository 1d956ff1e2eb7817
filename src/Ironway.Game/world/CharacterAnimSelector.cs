using System.Numerics;
using Ironway.Engine;
using Ironway.Game.Core;

namespace Ironway.Game.World;

/// <summary>
/// The pose of a platform passenger. The flags say what the passenger is doing; with no animation
/// rig, the pose shows as a small motion of the figure's model (a walking bob, a sway while talking).
/// </summary>
public class CharacterAnimSelector : Component
{
    public bool isCharacterMoveOnStation, isCharaterAnimationEnable;

    public bool run, walk, dead, idle, dancing, sitting, crouch, climbingRope, shoot, walkWithGun,
        psycoRun, slowRun, sitOnRoad, yelling, talkingOnPhone, girlTalking, tellingSecret, hanging, NormalWalk;

    public bool trun, twalk, tdead, tidle, tdancing, tsitting, tcrouch, tclimbingRope, tshoot, twalkWithGun,
        tpsycoRun, tslowRun, tsitOnRoad, tyelling, ttalkingOnPhone, tgirlTalking, ttellingSecret, thanging, tNormalWalk;

    public bool _changeState;

    /// <summary>The figure that moves with the pose (the model child); none: nothing moves.</summary>
    public Transform model;
    /// <summary>The animation controller the flags are pushed to (when there is one, it moves the figure).</summary>
    public Animator _animator;

    private enum Motion { Still, Walk, Run, Talk, Dance }
    private Motion _motion;
    private float _phase;

    public override void OnEnable()
    {
        var saved = GameManager.Instance;
        if (isCharacterMoveOnStation || isCharaterAnimationEnable || (saved != null && saved.isCharaterAnimationEnable))
            SetAllStateFinalCondition();
        else
        {
            SetAllStateFalse();
            SetAllStateInitialCondition();
        }
        _changeState = true;
    }

    public override void Start()
    {
        _animator ??= GetComponent<Animator>();
        _phase = (transform.position.X * 1.7f + transform.position.Z * 0.9f) % 6.28f;
    }

    public override void Update()
    {
        if (_changeState) { ChangeState(); _changeState = false; }
        if (model == null || _motion == Motion.Still) return;
        _phase += Time.deltaTime * (_motion == Motion.Run ? 14f : _motion == Motion.Walk ? 9f : 3f);
        float s = MathF.Sin(_phase);
        model.localPosition = _motion switch
        {
            Motion.Walk or Motion.Run => new Vector3(0, MathF.Abs(s) * 0.06f, 0),
            Motion.Dance => new Vector3(s * 0.08f, MathF.Abs(s) * 0.1f, 0),
            _ => Vector3.Zero,
        };
        model.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (_motion == Motion.Talk ? 0.15f : 0.05f) * s);
    }

    public void SetAllStateFalse()
    {
        run = walk = dead = idle = dancing = sitting = crouch = climbingRope = shoot = walkWithGun = false;
        psycoRun = slowRun = sitOnRoad = yelling = talkingOnPhone = girlTalking = tellingSecret = hanging = NormalWalk = false;
    }

    /// <summary>Remembers the current pose set.</summary>
    public void SetAllStateFinalCondition()
    {
        trun = run; twalk = walk; tdead = dead; tidle = idle; tdancing = dancing; tsitting = sitting; tcrouch = crouch;
        tclimbingRope = climbingRope; tshoot = shoot; twalkWithGun = walkWithGun; tpsycoRun = psycoRun; tslowRun = slowRun;
        tsitOnRoad = sitOnRoad; tyelling = yelling; ttalkingOnPhone = talkingOnPhone; tgirlTalking = girlTalking;
        ttellingSecret = tellingSecret; thanging = hanging; tNormalWalk = NormalWalk;
    }

    /// <summary>Takes back the remembered pose set.</summary>
    public void SetAllStateInitialCondition()
    {
        run = trun; walk = twalk; dead = tdead; idle = tidle; dancing = tdancing; sitting = tsitting; crouch = tcrouch;
        climbingRope = tclimbingRope; shoot = tshoot; walkWithGun = twalkWithGun; psycoRun = tpsycoRun; slowRun = tslowRun;
        sitOnRoad = tsitOnRoad; yelling = tyelling; talkingOnPhone = ttalkingOnPhone; girlTalking = tgirlTalking;
        tellingSecret = ttellingSecret; hanging = thanging; NormalWalk = tNormalWalk;
    }

    /// <summary>Pushes every flag to the controller's parameter of its name (several may be set at once), or shows them as the figure's motion.</summary>
    public void ChangeState()
    {
        var a = _animator;
        if (a != null)
        {
            a.SetBool("Run", run); a.SetBool("Walk", walk); a.SetBool("Dead", dead); a.SetBool("Idle", idle);
            a.SetBool("Dancing", dancing); a.SetBool("Sitting", sitting); a.SetBool("Crouch", crouch);
            a.SetBool("ClimbingRope", climbingRope); a.SetBool("Shoot", shoot); a.SetBool("WithGun", walkWithGun);
            a.SetBool("PsycoRun", psycoRun); a.SetBool("SlowRun", slowRun); a.SetBool("SittingOnRoad", sitOnRoad);
            a.SetBool("Yelling", yelling); a.SetBool("TalkingOnPhone", talkingOnPhone); a.SetBool("GirlTalking", girlTalking);
            a.SetBool("TellingSecret", tellingSecret); a.SetBool("Hanging", hanging); a.SetBool("NormalWalk", NormalWalk);
            _motion = Motion.Still;
            return;
        }
        _motion = run || psycoRun || slowRun ? Motion.Run
            : walk || NormalWalk || walkWithGun ? Motion.Walk
            : dancing ? Motion.Dance
            : yelling || talkingOnPhone || girlTalking || tellingSecret ? Motion.Talk
            : Motion.Still;
        if (_motion == Motion.Still && model != null) { model.localPosition = Vector3.Zero; model.localRotation = Quaternion.Identity; }
    }
}
