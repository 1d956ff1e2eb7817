using System.Numerics;
using Ironway.Engine;
using Ironway.Engine.Physics;
using Ironway.Engine.Render;
using Ironway.Game.Content.Meshes;
using Ironway.Game.Core;
using Ironway.Game.Ui;

namespace Ironway.Game.Driving.Signals;

/// <summary>What a signal template made, for the content that wires it to traffic.</summary>
public sealed class SignalParts
{
    public GameObject Root;
    public TrainSignalHandler Handler;
    /// <summary>The alert volume before the signal (on the handler's own object).</summary>
    public BoxCollider Alert;
    /// <summary>The volume at the signal that fines a train running it red.</summary>
    public BoxCollider Exit;
    public GameObject Post;
    public GameObject Arm;
}

/// <summary>What a semaphore template made.</summary>
public sealed class SemaphoreParts
{
    public GameObject Root;
    public TrainSignalController Controller;
    public BoxCollider Exit;
    public GameObject Arm;
}

/// <summary>Railway signals beside the line, with their volumes.</summary>
public static class SignalTemplates
{
    /// <summary>How far before a signal the player's train turns it red: room to stop from full speed.</summary>
    public const float AlertLead = 120f;
    /// <summary>Sideways from the line's centre to the mast.</summary>
    public const float MastSide = 3.4f;
    public const float MastHeight = 6f;

    public static readonly Color RedLit = new(1f, 0.12f, 0.08f);
    public static readonly Color GreenLit = new(0.2f, 1f, 0.35f);
    public static readonly Color LensDark = new(0.13f, 0.12f, 0.12f);

    private static readonly Material Baked = new("baked", Color.White);
    private static readonly Lazy<SignalModel> Model = new(() => SignalMeshes.Signal(MastHeight));
    private static readonly Lazy<Mesh> Glow = new(() => GlowMesh(0.65f));
    private static readonly Lazy<Mesh> Blade = new(SemaphoreBlade);
    private static readonly Lazy<Mesh> ArmPlusX = new(() => ArmMesh(1f)), ArmMinusX = new(() => ArmMesh(-1f));

    /// <summary>
    /// A signal at <paramref name="distance"/> along the line, its mast <paramref name="side"/> units to the
    /// right (negative: left). Its own object is the alert volume, <paramref name="alertLead"/> before it;
    /// the exit volume lies at the mast. Clear the signal with <c>Handler.SetSignalToGreen()</c>, or let a
    /// traffic train do it (<see cref="TrafficTemplates.CrossingTrain"/>).
    /// </summary>
    public static SignalParts TrafficSignal(ITrackPlacer run, float distance, float side = MastSide, float alertLead = AlertLead,
        e_TRAIN_SIGNAL initial = e_TRAIN_SIGNAL.Green, string name = "TrainSignal")
    {
        var root = run.Place(name, distance - alertLead);
        var alert = root.AddComponent(new BoxCollider { isTrigger = true, center = new Vector3(0, 2, 0), size = new Vector3(4, 4, 2) });
        root.AddComponent(new TriggerPropertiesForTrain { mTriggerState = eTRIGGER_STATE.TrainSignalAlert });

        var model = Model.Value;
        var post = run.Place(name + "Post", distance, side, 0, root);
        post.AddComponent(new MeshRenderer { mesh = model.mast, material = Baked });
        Lens(post, "LensRedOff", model.redLamp.position, new Material("lens", LensDark));
        Lens(post, "LensGreenOff", model.greenLamp.position, new Material("lens", LensDark));

        // the red group carries the lit red lens itself, so that its only child is the arm
        var red = new GameObject("SignalRed", post.transform);
        red.transform.localPosition = model.redLamp.position + new Vector3(0, 0, -0.006f);
        red.AddComponent(new MeshRenderer { mesh = model.redLamp.mesh, material = new Material("lamp-red", CueColours.Stop(RedLit), emissive: true) });
        var arm = new GameObject("SignalArm", red.transform);
        // the arm points across toward the line and swings away from it
        float toLine = side > 0 ? -1f : 1f;
        var pivot = model.arm.position;
        pivot.X = MathF.Abs(pivot.X) * toLine;
        arm.transform.localPosition = pivot - red.transform.localPosition;
        arm.AddComponent(new MeshRenderer { mesh = toLine > 0 ? ArmPlusX.Value : ArmMinusX.Value, material = Baked });

        var green = new GameObject("SignalGreen", post.transform);
        green.transform.localPosition = model.greenLamp.position + new Vector3(0, 0, -0.006f);
        green.AddComponent(new MeshRenderer { mesh = model.greenLamp.mesh, material = new Material("lamp-green", CueColours.Go(GreenLit), emissive: true) });

        bool startsRed = initial == e_TRAIN_SIGNAL.Red;
        red.SetActive(startsRed);
        green.SetActive(!startsRed);

        var effects = new[]
        {
            Effect(post, "RedGlow", model.redLamp.position, CueColours.Stop(RedLit)),
            Effect(post, "GreenGlow", model.greenLamp.position, CueColours.Go(GreenLit)),
        };

        var exit = run.Trigger(name + "Exit", distance, eTRIGGER_STATE.TrainSignalAlertExit, 2f, root);
        var exitBox = exit.GetComponent<BoxCollider>();

        var handler = root.AddComponent(new TrainSignalHandler
        {
            mCurrentSignal = initial,
            SignalEffect = effects,
            mg_signalRed = red,
            mg_signalGreen = green,
            _trainAlertEntryCollider = alert,
            _trainAlertExitCollider = exitBox,
        });
        return new SignalParts { Root = root, Handler = handler, Alert = alert, Exit = exitBox, Post = post, Arm = arm };
    }

    /// <summary>
    /// A semaphore at <paramref name="distance"/>: red, with its exit volume armed, until it clears itself
    /// <paramref name="clearAfter"/> seconds into the run (its timer runs from the start).
    /// </summary>
    public static SemaphoreParts Semaphore(ITrackPlacer run, float distance, float clearAfter = 100f, float side = MastSide, string name = "Semaphore")
    {
        var model = Model.Value;
        var root = run.Place(name, distance, side);
        root.AddComponent(new MeshRenderer { mesh = model.mast, material = Baked });
        // the mount turns the arm's axis toward the driver: the arm turns in the face of the signal
        var mount = new GameObject("ArmMount", root.transform);
        var pivot = model.arm.position;
        pivot.X = MathF.Abs(pivot.X) * (side > 0 ? -1f : 1f);
        mount.transform.localPosition = pivot + new Vector3(0, 0, -0.05f);
        mount.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side > 0 ? MathF.PI / 2 : -MathF.PI / 2);
        var arm = new GameObject("SemaphoreArm", mount.transform);
        arm.AddComponent(new MeshRenderer { mesh = Blade.Value, material = Baked });
        // the lamps are dark by day; the effects light them while the arm moves
        Lens(root, "LensRedOff", model.redLamp.position, new Material("lens", LensDark));
        Lens(root, "LensGreenOff", model.greenLamp.position, new Material("lens", LensDark));
        var effects = new[]
        {
            Effect(root, "RedGlow", model.redLamp.position, CueColours.Stop(RedLit), litLens: true),
            Effect(root, "GreenGlow", model.greenLamp.position, CueColours.Go(GreenLit), litLens: true),
        };
        var exit = run.Trigger(name + "Exit", distance, eTRIGGER_STATE.TrainSignalAlertExit, 2f, root);
        var exitBox = exit.GetComponent<BoxCollider>();
        var controller = root.AddComponent(new TrainSignalController
        {
            mg_signalIndicator = arm,
            mCurrentSignal = e_TRAIN_SIGNAL.Red,
            mf_TargetTime = clearAfter,
            mb_IsEnableUpdate = true,
            SignalEffect = effects,
            _trainAlertExitCollider = exitBox,
        });
        return new SemaphoreParts { Root = root, Controller = controller, Exit = exitBox, Arm = arm };
    }

    private static void Lens(GameObject parent, string name, Vector3 at, Material material)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = at;
        go.AddComponent(new MeshRenderer { mesh = Model.Value.redLamp.mesh, material = material });
    }

    /// <summary>A glow round a lamp: a point light and rays, shown while the effect is on.</summary>
    private static GameObject Effect(GameObject parent, string name, Vector3 at, Color colour, bool litLens = false)
    {
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = at + new Vector3(0, 0, -0.02f);
        var lit = new Material(name, colour, emissive: true);
        go.AddComponent(new MeshRenderer { mesh = Glow.Value, material = lit });
        if (litLens)
        {
            var lens = new GameObject(name + "Lens", go.transform);
            lens.transform.localPosition = new Vector3(0, 0, 0.014f);
            lens.AddComponent(new MeshRenderer { mesh = Model.Value.redLamp.mesh, material = lit });
        }
        var light = new GameObject(name + "Light", go.transform);
        light.transform.localPosition = new Vector3(0, 0, -0.6f);
        light.AddComponent(new Light { type = LightType.Point, color = colour, intensity = 1.4f, range = 9f });
        go.SetActive(false);
        return go;
    }

    private static Mesh GlowMesh(float radius)
    {
        var b = new MeshBuilder(128) { Shading = false };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            float len = i % 2 == 0 ? radius : radius * 0.7f;
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);
            b.Box(dir * (SignalMeshes.LampRadius + len * 0.5f), new Vector3(len, 0.035f, 0.01f), rot, Color.White);
        }
        return b.Build("SignalGlow");
    }

    /// <summary>The stop arm from its pivot toward <paramref name="direction"/> (±1 along x), its face toward the driver.</summary>
    private static Mesh ArmMesh(float direction)
    {
        var b = new MeshBuilder(128);
        var m = direction > 0 ? Matrix4x4.Identity : Matrix4x4.CreateRotationZ(MathF.PI);
        b.Append(SignalMeshes.SemaphoreArm(1.4f), m);
        return b.Build("SignalArm");
    }

    /// <summary>
    /// A semaphore blade along -z of its mount, whose x axis lies across the signal's face: horizontal
    /// toward the line at 0°, raised to 45° and upright at 90°.
    /// </summary>
    private static Mesh SemaphoreBlade()
    {
        var b = new MeshBuilder(128);
        const float len = 1.6f;
        b.Box(new Vector3(0, 0, -(len * 0.5f + 0.1f)), new Vector3(0.04f, 0.24f, len), Palette.SignRed);
        b.Box(new Vector3(0, 0, -len * 0.78f), new Vector3(0.07f, 0.25f, 0.18f), Palette.White);
        b.Box(new Vector3(0, 0, 0), new Vector3(0.06f, 0.28f, 0.28f), Palette.SteelDark, 0.03f);
        return b.Build("SemaphoreBlade");
    }
}
