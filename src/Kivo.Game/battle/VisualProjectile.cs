using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Physics;

/// <summary>
/// The battle's one ballistic calculator: turns a start point, an end point and a launch angle
/// into the launch velocity that carries a body through the end point under world gravity. Its
/// own node and the <see cref="target"/> node are moved by every calculation, so between
/// calculations they show the last arc.
/// </summary>
public sealed class VisualProjectile : Behaviour
{
    public float Angle = 30f;
    public float VelocityLenght;
    public float LengthTime = 10f;
    public float dotDelta = 0.5f;
    [Wired]
    public Transform? target;
    public bool gizmosDraw = true;

    public static VisualProjectile? Instance { get; private set; }

    static VisualProjectile() => Kivo.Engine.Core.StaticState.Register(static () => Instance = null);

    /// <summary>The world gravity that launched bodies fall under.</summary>
    public static Vector3 Gravity
    {
        get
        {
            var world = World.Current;
            return world is not null && world.TryGetSystem<PhysicsWorld>(out var physics) ? physics.Gravity : PhysicsWorld.DefaultGravity;
        }
    }

    /// <summary>Horizontal part of the current launch velocity.</summary>
    public Vector3 GroundVelocity
    {
        get
        {
            var v = Velocity;
            return new Vector3(v.X, 0f, v.Z);
        }
    }

    private Vector3 StartPos => Transform.Position;

    private Vector3 EndPos => target is not null && target.IsAlive ? target.Position : StartPos;

    private Vector3 Velocity
    {
        get
        {
            var dir = EndPos - StartPos;
            dir.Y = 0f;
            return GetVelocity(dir, Angle, VelocityLenght);
        }
    }

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public Vector3 CalculateVelocity(Vector3 startPos, Vector3 endPos, float angle)
    {
        Angle = angle;
        Transform.Position = startPos;
        if (target is not null && target.IsAlive) target.Position = endPos;
        VelocityLenght = LaunchSpeed(startPos, endPos, angle, Gravity.Y);
        var dir = endPos - startPos;
        dir.Y = 0f;
        return GetVelocity(dir, angle, VelocityLenght);
    }

    /// <summary>A velocity of the given length along horizontal <paramref name="direction"/> raised by <paramref name="angle"/> degrees.</summary>
    public Vector3 GetVelocity(Vector3 direction, float angle, float velocityLength)
    {
        if (direction.LengthSquared() < 1e-12f) return Vector3.Zero;
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        // A vertical direction has no axis to turn about: it keeps pointing where it points.
        if (axis.LengthSquared() < 1e-12f) return Vector3.Normalize(direction) * velocityLength;
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), -angle * MathEx.Deg2Rad);
        return Vector3.Normalize(Vector3.Transform(direction, q)) * velocityLength;
    }

    /// <summary>
    /// Speed at which a body launched at <paramref name="angleDegrees"/> above the horizontal from
    /// <paramref name="start"/> passes through <paramref name="end"/>; 0 when no such speed exists
    /// (the end point lies on or above the launch line, or straight above or below the start).
    /// </summary>
    public static float LaunchSpeed(Vector3 start, Vector3 end, float angleDegrees, float gravityY)
    {
        var flat = end - start;
        flat.Y = 0f;
        var d = flat.Length();
        var theta = angleDegrees * 0.017453292f;
        var h = end.Y - start.Y;
        var cos = MathF.Cos(theta);
        var v2 = gravityY * (d * d * 0.5f) / (cos * cos * (h - d * MathF.Tan(theta)));
        return v2 > 0f && float.IsFinite(v2) ? MathF.Sqrt(v2) : 0f;
    }

    private float GetVelocityLength() => LaunchSpeed(StartPos, EndPos, Angle, Gravity.Y);

    private Vector3 GetCurrentVelocity(float time) => Velocity + Gravity * time;

    private Vector3 GetGroundPos(float time) => new Vector3(StartPos.X, 0f, StartPos.Z) + GroundVelocity * time;

    /// <summary>The point of the current arc <paramref name="time"/> seconds after launch.</summary>
    public Vector3 Projectile(float time) => StartPos + Velocity * time + 0.5f * Gravity * time * time;
}
