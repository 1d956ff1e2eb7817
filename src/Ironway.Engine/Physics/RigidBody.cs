using System.Numerics;

namespace Ironway.Engine.Physics;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// A body of a rail vehicle. Bodies never move freely: the vehicle they belong to moves along
/// its track and every body's velocity is the track tangent times the vehicle's speed. A body
/// with a wheel radius is a wheel: torque about its axle (local x) pushes the vehicle.
/// </summary>
public sealed class RigidBody : Component
{
    public float mass = 1f;
    /// <summary>Linear drag: each step v *= max(0, 1 - drag × dt), weighted by mass over the vehicle.</summary>
    public float drag;
    public float angularDrag = 0.05f;
    /// <summary>Wheel radius; 0 for a body that is not a wheel.</summary>
    public float wheelRadius;
    /// <summary>A wheel never spins faster than this (rad/s), which caps the vehicle's speed.</summary>
    public float maxAngularVelocity = 7f;
    public bool isKinematic;
    public RigidbodyConstraints constraints;
    public bool useGravity = true;

    internal RailVehicle vehicle;
    internal int carIndex = -1;
    internal float _torqueAccum, _brakeAccum, _torqueApplied, _brakeApplied;
    internal float _wheelAngle;

    /// <summary>World velocity: the tangent of this body's car times the vehicle speed.</summary>
    public Vector3 velocity
    {
        get => vehicle == null ? Vector3.Zero : vehicle.TangentOf(carIndex) * vehicle.speed;
        // the whole vehicle takes the part of the new velocity along this body's track
        set { if (vehicle != null) vehicle.speed = Vector3.Dot(value, vehicle.TangentOf(carIndex)); }
    }

    /// <summary>Spin of a wheel about its axle, rad/s (x component).</summary>
    public Vector3 angularVelocity => vehicle == null || wheelRadius <= 0 ? Vector3.Zero : new Vector3(vehicle.speed / wheelRadius, 0, 0);

    /// <summary>
    /// Torque in the body's own axes. About x on a wheel it drives the vehicle with force
    /// torque / radius; a positive value pushes along the track's forward direction.
    /// Applied in every physics step until the next frame sets a new one.
    /// </summary>
    public void AddRelativeTorque(Vector3 torque)
    {
        if (wheelRadius > 0) _torqueAccum += torque.X;
    }

    /// <summary>
    /// Brake torque of the given magnitude on a wheel: it opposes the motion and can stop the
    /// vehicle but never pushes a standing vehicle backwards.
    /// </summary>
    public void AddBrakeTorque(float magnitude)
    {
        if (wheelRadius > 0) _brakeAccum += MathF.Abs(magnitude);
    }

    /// <summary>Take the forces of the frame that just ended as the ones the next physics steps use.</summary>
    internal void LatchForces()
    {
        _torqueApplied = _torqueAccum; _brakeApplied = _brakeAccum;
        _torqueAccum = 0; _brakeAccum = 0;
    }

    public bool IsHeld => isKinematic || (constraints & RigidbodyConstraints.FreezePositionZ) != 0 && (constraints & RigidbodyConstraints.FreezePositionX) != 0;
}
