using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Physics;

/// <summary>
/// A box-shaped region on the ground: a containment test and a lattice of spawn points. The bounds
/// come from the box collider's size times this object's own scale, centred on this object's
/// world position, and are computed once — moving the area later does not move them.
/// </summary>
public class Area : Behaviour
{
    [Wired]
    public BoxCollider? box;

    /// <summary>Lattice steps along world x (x + 1 points); at least 1.</summary>
    public int x = 10;

    /// <summary>Lattice steps along world z (z + 1 points); at least 1.</summary>
    public int z = 5;

    private AxisBox bounds;
    private bool boundCalcualted;

    public AxisBox Bounds
    {
        get
        {
            EnsureBounds();
            return bounds;
        }
    }

    protected override void OnCreated() => EnsureBounds();

    public bool Contains(Vector3 position)
    {
        EnsureBounds();
        return bounds.Contains(position);
    }

    /// <summary>A random lattice point of the box's footprint, at height 0.</summary>
    public Vector3 GetRandomPos()
    {
        EnsureBounds();
        if (x < 1 || z < 1) throw new InvalidOperationException($"Area '{Name}' needs x >= 1 and z >= 1 (has {x}, {z})");
        var min = bounds.Min;
        var max = bounds.Max;
        var a = World.Random.Range(0, x + 1);
        var b = World.Random.Range(0, z + 1);
        return new Vector3(min.X + (max.X - min.X) / x * a, 0f, min.Z + (max.Z - min.Z) / z * b);
    }

    private void EnsureBounds()
    {
        if (boundCalcualted) return;
        var size = (box?.Size ?? Vector3.Zero) * Transform.LocalScale;
        bounds = new AxisBox(Transform.Position, size * 0.5f);
        boundCalcualted = true;
    }
}
