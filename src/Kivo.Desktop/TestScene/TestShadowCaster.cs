/*
 * Sets up an orthographic depth camera looking along the light and passes its result to shaders
 * through global values. Create builds the object, and the component then listens to the camera's
 * Rendered event while enabled, so each render refreshes the matrix and texture together.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop.TestScene;

/// <summary>
/// The test scene's shadow camera: renders depth from the sun into a texture and, after each
/// render, publishes the texture and the world-to-texture matrix for the lit shader.
/// </summary>
internal sealed class TestShadowCaster : Behaviour
{
    private Camera? camera;

    public float Strength { get; set; } = 0.8f;

    public static Camera Create(World world, Vector3 lightDirection, Vector3 focus)
    {
        var obj = new SceneObject(world, "Shadow Camera");
        // Backs off 30 units against the light, which puts the focus at depth 30, well inside the
        // 1 to 60 clip range.
        obj.Transform.Position = focus - Vector3.Normalize(lightDirection) * 30f;
        obj.Transform.LookAt(focus);
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 10f;
        cam.NearClip = 1f;
        cam.FarClip = 60f;
        cam.Depth = -10f;
        cam.BackgroundColor = Color.White;
        cam.TargetTexture = new RenderTexture("TestShadowMap", 1024, 512, depthOnly: true) { Filter = TextureFilter.Point };
        cam.SetReplacementShader(Camera.ShadowDepthShader, "");
        // Added after the camera, because OnEnabled looks the camera up and subscribes only if it
        // finds one.
        obj.AddComponent<TestShadowCaster>();
        return cam;
    }

    protected override void OnEnabled()
    {
        camera = GetComponent<Camera>();
        if (camera is not null) camera.Rendered += Publish;
    }

    protected override void OnDisabled()
    {
        if (camera is not null) camera.Rendered -= Publish;
    }

    private void Publish(Camera cam)
    {
        ShaderGlobals.SetMatrix("_ShadowMatrix", cam.WorldToTextureMatrix);
        ShaderGlobals.SetTexture("_ShadowTex", cam.TargetTexture);
        ShaderGlobals.SetFloat("_ShadowBias", 0.004f);
        // The default strength 0.8 gives 1 - 0.5 * 0.8 = 0.6.
        ShaderGlobals.SetFloat("_OneMinusShadowStrength", 1f - 0.5f * Strength);
    }
}
