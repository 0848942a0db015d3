/*
 * Runs a headless world in frames of 0.02 s so that physics tests need no window. A test builds
 * objects with Ground, Body and Add, advances them with Step, then reads the bodies, the physics
 * system or a ContactLog placed on an object. The host owns the world that the other members
 * reach, so disposing the scene disposes the host.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Physics;

namespace Kivo.Engine.Tests.Physics;

/// <summary>A headless world stepping one fixed step (0.02 s) per frame, with helpers to build bodies.</summary>
public sealed class PhysicsScene : IDisposable
{
    public PhysicsScene() => Host = new HeadlessHost(frameTime: 0.02f);

    public Kivo.Engine.Hosting.HeadlessHost Host { get; }

    public World World => Host.World;

    public PhysicsWorld Physics => World.GetSystem<PhysicsWorld>();

    public float Time => World.Clock.Time;

    /// <summary>A static 40 × 1 × 40 slab whose top is at y = 0.</summary>
    public BoxCollider Ground(int layer = 0)
    {
        var obj = new SceneObject(World, "Ground") { Layer = layer };
        obj.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(40f, 1f, 40f);
        return box;
    }

    /// <summary>
    /// The parent is given at creation, and the position and kinematic flag are set before
    /// returning, so no step runs on a half-built body.
    /// </summary>
    public Rigidbody Body(string name, Vector3 position, bool kinematic = false, int layer = 0, Transform? parent = null)
    {
        var obj = new SceneObject(World, name, parent) { Layer = layer };
        obj.Transform.Position = position;
        var rb = obj.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static T Add<T>(Component on) where T : Component, new() => on.SceneObject.AddComponent<T>();

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}

/// <summary>Records every contact callback its object receives, with the fixed time it came at.</summary>
public sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Collision> Collisions = new();
    public readonly List<float> CollisionTimes = new();

    /// <summary>
    /// Compares only the start of an entry: "enter" counts entries by any collider, while "enter
    /// Box" also counts one named Box2.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEntered(Collider other) => Events.Add("enter " + other.Name);

    protected internal override void OnTriggerStayed(Collider other) => Events.Add("stay " + other.Name);

    protected internal override void OnTriggerExited(Collider other) => Events.Add("exit " + other.Name);

    /// <summary>
    /// Collisions and CollisionTimes grow together, so one index means the same hit in both. Events
    /// also holds trigger entries, so its indexes can differ.
    /// </summary>
    protected internal override void OnCollided(Collision collision)
    {
        Events.Add("hit " + collision.Other.Name);
        Collisions.Add(collision);
        CollisionTimes.Add(World.Clock.Time);
    }
}
