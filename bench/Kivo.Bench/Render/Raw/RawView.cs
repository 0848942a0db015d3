using System.Numerics;

namespace Kivo.Bench.Render.Raw;

/// <summary>
/// Camera matrices as the raw program writes them: row-vector, y up, looking along +z in view
/// space, clip depth −1..1 (what GL wants), so the picture matches the engine's cameras.
/// </summary>
internal static class RawView
{
    public static Matrix4x4 LookAt(Vector3 eye, Vector3 target)
    {
        var z = Vector3.Normalize(target - eye);
        var x = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, z));
        var y = Vector3.Cross(z, x);
        return new Matrix4x4(
            x.X, y.X, z.X, 0,
            x.Y, y.Y, z.Y, 0,
            x.Z, y.Z, z.Z, 0,
            -Vector3.Dot(x, eye), -Vector3.Dot(y, eye), -Vector3.Dot(z, eye), 1);
    }

    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        var ys = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        var range = far - near;
        return new Matrix4x4(
            ys / aspect, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        var range = far - near;
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, 2f / range, 0,
            0, 0, -(far + near) / range, 1);
    }

    /// <summary>Clip −1..1 to texture 0..1 (s, t, depth).</summary>
    public static readonly Matrix4x4 TextureBias = new(
        0.5f, 0, 0, 0,
        0, 0.5f, 0, 0,
        0, 0, 0.5f, 0,
        0.5f, 0.5f, 0.5f, 1);

    /// <summary>The direction of a light whose object is turned by these Euler degrees (z, then x, then y).</summary>
    public static Vector3 Forward(float x, float y, float z) =>
        Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f));
}
