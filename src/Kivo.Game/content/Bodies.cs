using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Physics;

/// <summary>Attaches the physics parts of the battle content: piece boxes, zombie capsules and limb bodies with joints.</summary>
internal static class Bodies
{
    public static Rigidbody AddBox(SceneObject obj, Vector3 size, bool kinematic, float mass = 1f)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size * 0.97f;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        // Air drag keeps a burst of overlapping debris from scattering across the whole field.
        body.Drag = 1.2f;
        body.IsKinematic = kinematic;
        return body;
    }

    public static Rigidbody AddCapsule(SceneObject obj, float height, float radius, Vector3 center, bool kinematic)
    {
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Height = height;
        capsule.Radius = radius;
        capsule.Center = center;
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>A limb: a box collider round its mesh, a kinematic body, and a joint to the limb it hangs from (body and joint start disabled).</summary>
    public static void AddLimb(SceneObject limb, Vector3 size, Vector3 center, SceneObject? connectTo)
    {
        var box = limb.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        var body = limb.AddComponent<Rigidbody>();
        body.Mass = size.X * size.Y * size.Z * 60f + 0.5f;
        body.IsKinematic = true;
        // Out of the simulation until the ragdoll falls (see Ragdoll), so copies do not join and leave at once.
        body.Enabled = false;
        if (connectTo is null) return;
        var joint = limb.AddComponent<CharacterJoint>();
        joint.ConnectedBody = connectTo.GetComponent<Rigidbody>();
        joint.Enabled = false;
    }

    /// <summary>A trigger sphere on a kinematic body (meteors).</summary>
    public static SphereCollider AddTriggerSphere(SceneObject obj, float radius)
    {
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return sphere;
    }
}
