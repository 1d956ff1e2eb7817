using System.Numerics;

namespace Ironway.Engine.Physics;

/// <summary>Rail vehicles on track graphs, box colliders, trigger volumes and contacts.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime _rt;
    internal PhysicsWorld(Runtime rt) { _rt = rt; }
}

public abstract class Collider : Component { public bool isTrigger; }
public sealed class Collision { public Collider collider; public GameObject gameObject => collider?.gameObject; }

public sealed partial class PhysicsWorld
{
    internal void Step(float dt) { }
    internal void OnComponentEnabled(Component c) { }
    internal void OnComponentDisabled(Component c) { }
    internal void OnSceneUnloaded() { }
}
