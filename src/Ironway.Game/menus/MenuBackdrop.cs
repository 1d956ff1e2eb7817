using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Engine.Tweens;
using Ironway.Game.Driving;

namespace Ironway.Game.Menus;

/// <summary>
/// The decorative train of the menu scenery: pushes its wheels towards a constant torque and
/// stops pushing above its top speed, so it runs round its line for ever.
/// </summary>
public class MenuTrainMovement : Component
{
    public List<RigidBody> _WheelRigidBodys = new();
    public int _iConstantForMoveVelocity;
    public float _fTrainMoveVelocity;
    public float currentMaxSpeed;
    public float m_fTrainSpeed;

    public override void Update()
    {
        if (_WheelRigidBodys.Count == 0) return;
        m_fTrainSpeed = TrainMovementScript.SpeedUnits(_WheelRigidBodys[0].velocity);
        float dt = Time.deltaTime;
        for (int i = 0; i < _WheelRigidBodys.Count; i++)
        {
            _fTrainMoveVelocity += (_iConstantForMoveVelocity - _fTrainMoveVelocity) * MathX.Clamp01(0.01f * dt);
            if (currentMaxSpeed > m_fTrainSpeed) _WheelRigidBodys[i].AddRelativeTorque(new Vector3(_fTrainMoveVelocity, 0, 0));
        }
    }
}

/// <summary>
/// The menu camera: a fade in and a move from where it stands to the menu's view over
/// <see cref="timer"/> seconds, then it sits on whichever marker it follows.
/// </summary>
public class MenuPageCamera : Component
{
    /// <summary>Render layers drawn only near the camera (small scenery).</summary>
    public static readonly int[] NearLayers = { 8, 9, 10, 11 };
    public const float NearLayerDistance = 200f;

    public float rotationDamping = 1f;
    public float DistanceDamping = 4f;
    public Transform _SettingsTransform, _MenuposTransform;
    public Transform _posTransform;
    public bool isStartMovement;
    public float timer = 3f;
    public Ease _easetype = Ease.Linear;
    public Component _scr;
    public FadeOverlay _FadeAnimation;

    public override void Start()
    {
        var cam = GetComponent<Camera>();
        if (cam != null)
            for (int i = 0; i < cam.layerCullDistances.Length; i++)
                cam.layerCullDistances[i] = Array.IndexOf(NearLayers, i) >= 0 ? NearLayerDistance : cam.farClipPlane;
        FadeFromLoading();
        _posTransform = _MenuposTransform;
        if (_MenuposTransform != null)
        {
            Tween.Move(transform, _MenuposTransform.position, timer).SetEase(_easetype);
            var to = MathX.ToEuler(_MenuposTransform.rotation);
            Tween.RotateLocal(transform, to, timer).SetEase(_easetype);
        }
        timer += 0.5f;
        Invoke(nameof(BeginFollowing), timer, BeginFollowing);
    }

    private void BeginFollowing()
    {
        isStartMovement = true;
        if (_scr != null) _scr.enabled = true;
    }

    public override void LateUpdate()
    {
        if (!isStartMovement || _posTransform == null) return;
        transform.position = _posTransform.position;
        transform.rotation = _posTransform.rotation;
    }

    public void ChangeCamera(int cameraID)
    {
        if (cameraID == 0) _posTransform = _MenuposTransform;
        else if (cameraID == 1) _posTransform = _SettingsTransform;
    }

    public void FadeFromLoading() => _FadeAnimation?.Play(forward: true);
    public void FadeToLoading() => _FadeAnimation?.Play(forward: false);
}

/// <summary>A full-screen veil that fades out (forward) or in (reverse) on real time.</summary>
public class FadeOverlay : Component
{
    public float seconds = 1.2f;
    private Engine.UI.Image _image;

    public override void Awake() => _image = GetComponent<Engine.UI.Image>();

    public void Play(bool forward)
    {
        if (_image == null) return;
        Runtime.Tweens.KillAll(this);
        float from = forward ? 1f : 0f, to = forward ? 0f : 1f;
        var c = _image.color;
        _image.color = new Color(c.r, c.g, c.b, from);
        _image.enabled = true;
        Tween.Value(this, from, to, seconds, a =>
        {
            var k = _image.color;
            _image.color = new Color(k.r, k.g, k.b, a);
            _image.enabled = a > 0.001f;
        }).SetEase(Ease.EaseInOutSine).SetIgnoreTimeScale();
    }
}
