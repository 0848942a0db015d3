/*
 * Keeps each scene object's pose as local position, rotation and scale, and links transforms into
 * a tree through a parent reference and a child list. Pose setters write local values, converting
 * world input through the parent, then mark the node and its descendants dirty. World reads go the
 * other way: Refresh climbs to the nearest clean ancestor and rebuilds matrices and rotations on
 * the way back down, and the inverse is computed only when asked for. Reparenting also keeps the
 * stage's root list, the owner's stage and its active state in step with the tree.
 */
using System.Numerics;

namespace Kivo.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, with the world pose
/// derived lazily: a change marks the subtree dirty and the world matrix is rebuilt on first read.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    /// <summary>
    /// Combined from the quaternions up the chain, not extracted from localToWorld, where scale and
    /// skew are mixed in with the rotation.
    /// </summary>
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;
    /// <summary>
    /// Separate from worldDirty, so a matrix inversion is paid for only when WorldToLocal is read.
    /// </summary>
    private bool inverseDirty = true;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches notice motion.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>The children in order; do not change the list while walking it.</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>
    /// A root has no parent list, so its index comes from the stage's roots, or is 0 when the owner
    /// has no stage.
    /// </summary>
    public int SiblingIndex => parent is null ? Owner.Stage?.IndexOfRoot(Owner) ?? 0 : parent.children.IndexOf(this);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            Guard.Finite(value, nameof(LocalPosition), Owner);
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            Guard.Finite(value, nameof(LocalRotation), Owner);
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            Guard.Finite(value, nameof(LocalScale), Owner);
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// No angles are stored: reading derives them from the quaternion, so they can come back as a
    /// different but equivalent set.
    /// </summary>
    public Vector3 LocalEulerAngles
    {
        get => MathEx.ToEuler(localRotation);
        set => LocalRotation = MathEx.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            if (parent is null) return localPosition;
            // With row vectors the translation sits in the fourth row. A root skips the matrix
            // because its local and world positions are the same.
            var m = LocalToWorld;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set => LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get
        {
            if (parent is null) return localRotation;
            Refresh();
            return worldRotation;
        }
        // World rotation is parent times local, so the local part is the parent's inverse times
        // the world value. The order of the factors matters, since quaternion products do not
        // commute.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathEx.ToEuler(Rotation);
        set => Rotation = MathEx.Euler(value);
    }

    /// <summary>Scale in world space, ignoring skew; good for uniformly scaled hierarchies.</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(MathEx.Forward, Rotation);
        set => Rotation = MathEx.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(MathEx.Right, Rotation);

    public Vector3 Up => Vector3.Transform(MathEx.Up, Rotation);

    /// <summary>
    /// Row vectors apply the factors left to right: scale, rotate, then translate. With scale 2, no
    /// rotation and translation (5, 0, 0), the point (1, 0, 0) becomes (7, 0, 0); another order
    /// would scale the offset too.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Row-vector matrix: <c>Vector3.Transform(local, LocalToWorld)</c> gives a world point.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            if (inverseDirty)
            {
                // A zero scale on any axis leaves the matrix without an inverse. Identity then
                // replaces the failed result, so world points pass through unchanged.
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    /// <summary>
    /// Goes through both setters, so Version rises by two and the subtree is walked twice.
    /// </summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Both values are checked before either field is written, and the subtree is marked once
        // for the pair.
        Guard.Finite(position, nameof(LocalPosition), Owner);
        Guard.Finite(rotation, nameof(LocalRotation), Owner);
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>
    /// Sets the world position and rotation as one change (one version bump, one pass over the
    /// children). For systems that write many poses every step; the caller checks the values.
    /// </summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation)
    {
        if (parent is null)
        {
            localPosition = position;
            // Stored as passed, without normalizing, so the caller must supply a unit quaternion.
            localRotation = rotation;
        }
        else
        {
            localPosition = Vector3.Transform(position, parent.WorldToLocal);
            localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Rotates a direction into world space, ignoring scale.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale but no translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, WorldToLocal);

    /// <summary>
    /// A local delta is turned by the rotation only, so scale does not change the distance moved.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler degrees, in local space by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        // In a quaternion product the right factor applies first: q on the left turns about the
        // world axes, q on the right about the object's own axes.
        var q = MathEx.Euler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = localRotation * q;
    }

    /// <summary>
    /// Point and axis are in world space, and the axis must not have zero length because it is
    /// normalized. Turning 90 degrees about Y around the origin takes position (1, 0, 0) to (0, 0,
    /// -1), and the object's own rotation turns with it.
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathEx.Deg2Rad);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var direction = target - Position;
        // A target closer than about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (direction.LengthSquared() > 1e-12f) Rotation = MathEx.LookRotation(direction, up);
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null = a root of its stage).
    /// With <paramref name="keepWorldPose"/> the world position, rotation and scale are kept;
    /// otherwise the local values are kept and the world pose follows the new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        // Starts at the new parent itself, so parenting to oneself is refused too. A cycle would
        // make the parent walks and the recursive marking endless.
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this))
                throw new InvalidOperationException($"Cannot parent '{Owner.Name}' under its own descendant '{newParent!.Owner.Name}'");
        if (newParent is not null && !newParent.Owner.IsAlive)
            throw new InvalidOperationException($"Cannot parent '{Owner.Name}' under destroyed object");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        // Read before the links change, because these getters go through the current parent.
        if (keepWorldPose)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        if (parent is null) Owner.Stage?.RemoveRoot(Owner);
        else parent.children.Remove(this);

        parent = newParent;
        Owner.World.HierarchyVersion++;
        if (newParent is null)
        {
            // An owner without a stage joins the active one when it becomes a root.
            var stage = Owner.Stage ?? Owner.World.ActiveStage;
            stage.AddRoot(Owner);
        }
        else
        {
            newParent.children.Add(this);
            Owner.SetStageRecursive(newParent.Owner.Stage);
        }

        if (keepWorldPose)
        {
            // Divides out the new parent's scale per axis: world scale 3 under a parent scaled 2
            // gives local 1.5. An axis where the parent is 0 cannot be divided and takes the world
            // scale as it is.
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(
                parentScale.X == 0 ? worldScale.X : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? worldScale.Y : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? worldScale.Z : worldScale.Z / parentScale.Z);
            localRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            localPosition = newParent is null ? worldPos : Vector3.Transform(worldPos, newParent.WorldToLocal);
        }
        // Needed even when the local values are kept, since the new parent changes the world pose.
        MarkDirty();
        Owner.RefreshActiveInHierarchy();
    }

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Body/Arm/Hand".</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        // Empty segments are dropped, so an empty path returns this transform. The first child
        // matching each name is taken without backtracking: if it lacks the rest of the path the
        // result is null, even when a sibling of the same name has it.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.Owner.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds the first descendant with this name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        // This transform is not tested itself. A match deep under the first child is returned
        // ahead of a direct second child.
        foreach (var c in children)
        {
            if (c.Owner.Name == name) return c;
            var found = c.FindDeep(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// True for the transform itself as well as for its ancestors.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        // The index is clamped after removal, so it counts the remaining siblings: among three
        // children, index 9 becomes 2 and places this one last. Order does not affect poses, so
        // nothing is marked dirty.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    internal void DetachForDestroy()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent = null;
        }
    }

    /// <summary>
    /// Visits descendants even when they are already dirty, because Version has to rise on each
    /// change.
    /// </summary>
    private void MarkDirty()
    {
        worldDirty = true;
        inverseDirty = true;
        Version++;
        foreach (var c in children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        var local = LocalMatrix;
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes it first, which repeats upward until a clean
            // ancestor or the root.
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
        // The cached inverse belonged to the old matrix.
        inverseDirty = true;
    }
}
