using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

/// <summary>What both shadow casters do alike: take the camera once and publish its world-to-texture matrix.</summary>
internal static class ShadowCameraSetup
{
    /// <summary>
    /// The camera on <paramref name="owner"/>'s object, drawing everything with
    /// <paramref name="shader"/> (an empty tag: every object). Done once: a later change of the
    /// shader is not applied to a camera already taken.
    /// </summary>
    public static Camera TakeCamera(Behaviour owner, string shader)
    {
        var cam = owner.GetComponent<Camera>() ?? throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.Name}' needs a Camera on the same object");
        cam.SetReplacementShader(shader, "");
        return cam;
    }

    /// <summary>
    /// "_ShadowMatrix" and "_ShadowTex": M = bias × P × V on column vectors, which in the
    /// engine's row-vector form is V × P × bias; s/q, t/q are the texture coordinates of a world
    /// point and r/q its depth in 0..1.
    /// </summary>
    public static void PublishMatrixAndTexture(Camera cam, RenderTexture texture, in System.Numerics.Matrix4x4 bias)
    {
        ShaderGlobals.SetMatrix("_ShadowMatrix", cam.WorldToCameraMatrix * cam.ProjectionMatrix * bias);
        ShaderGlobals.SetTexture("_ShadowTex", texture);
    }
}
