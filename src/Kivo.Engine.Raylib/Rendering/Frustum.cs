using System.Numerics;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>The six planes of a camera's view volume, for skipping instances that cannot be seen.</summary>
internal struct Frustum
{
    private Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>Planes of a row-vector world-to-clip matrix (clip z from −w to w), normalised, pointing inward.</summary>
    public static Frustum From(in Matrix4x4 m)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            p0 = Normalize(c3 + c0), p1 = Normalize(c3 - c0),
            p2 = Normalize(c3 + c1), p3 = Normalize(c3 - c1),
            p4 = Normalize(c3 + c2), p5 = Normalize(c3 - c2),
        };
    }

    public readonly bool Intersects(Vector3 center, float radius) =>
        Side(p0, center) >= -radius && Side(p1, center) >= -radius && Side(p2, center) >= -radius &&
        Side(p3, center) >= -radius && Side(p4, center) >= -radius && Side(p5, center) >= -radius;

    /// <summary>How far a point lies in front of the near plane, in world units: the view depth from the near plane.</summary>
    public readonly float Depth(Vector3 point) => Side(p4, point);

    /// <summary>The world-space bounding sphere of a mesh's local bounds under a model matrix.</summary>
    public static (Vector3 Center, float Radius) Sphere(Vector3 localCenter, float localRadius, in Matrix4x4 model)
    {
        var center = Vector3.Transform(localCenter, model);
        var sx = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        var sy = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        var sz = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        return (center, localRadius * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))));
    }

    private static float Side(Vector4 plane, Vector3 p) => plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W;

    private static Vector4 Normalize(Vector4 plane)
    {
        var len = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return len > 1e-12f ? plane / len : plane;
    }
}
