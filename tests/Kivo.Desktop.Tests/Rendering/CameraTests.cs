/*
 * Checks camera matrices, screen and ray conversion, image passes, the camera registry and shader
 * globals against a HeadlessHost, so no window is needed. Components are attached to scene objects
 * in the host's world, and enabling or deactivating them changes what the registry and the pass
 * list return. Graphics.Device and ShaderGlobals are static, so they are shared beyond a single
 * test.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// Overrides OnImagePass, which makes it a pass, and lets Showing decide whether it takes part
    /// in a given frame.
    /// </summary>
    private sealed class Ripple : Behaviour
    {
        public bool Showing = true;

        protected override bool ImagePassChangesImage => Showing;

        protected override void OnImagePass(RenderTexture source, RenderTexture destination) =>
            Graphics.Blit(source, destination, "Ripple", new Dictionary<string, float> { ["_Amount"] = 50f });
    }

    private sealed class NotAPass : Behaviour
    {
    }

    private static Vector3 Project(Matrix4x4 m, Vector3 p)
    {
        // Dividing by W completes the perspective projection. With an orthographic matrix W stays
        // 1 and the division changes nothing.
        var v = Vector4.Transform(new Vector4(p, 1f), m);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TextureMatrixMapsTheViewCentreToTheMiddleAndNearFarToDepth0And1(bool orthographic)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "Shadow Camera");
        obj.Transform.Position = new Vector3(1, 10, -3);
        obj.Transform.LookAt(new Vector3(1, 0, 2));
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = orthographic;
        cam.NearClip = 1f;
        cam.FarClip = 50f;
        // The aspect asserted below follows from this texture's size: 1024 / 512 = 2.
        cam.TargetTexture = new RenderTexture("shadow", 1024, 512, depthOnly: true);

        var forward = obj.Transform.Forward;
        // The points lie exactly on the near and far planes, 1 and 50 units ahead, so their depths
        // must be 0 and 1. X and Y of 0.5 are the middle of the 0 to 1 texture range.
        var near = Project(cam.WorldToTextureMatrix, obj.Transform.Position + forward * 1f);
        var far = Project(cam.WorldToTextureMatrix, obj.Transform.Position + forward * 50f);
        Assert.Equal(0.5f, near.X, 4);
        Assert.Equal(0.5f, near.Y, 4);
        Assert.Equal(0f, near.Z, 4);
        Assert.Equal(1f, far.Z, 4);
        Assert.Equal(2f, cam.Aspect, 4);
    }

    [Fact]
    public void ScreenPointsHaveXRightAndYDownForACameraLookingAlongZ()
    {
        using var host = new HeadlessHost();
        host.World.Input.ScreenSize = new Vector2(1280, 720);
        var cam = new SceneObject(host.World, "Cam").AddComponent<Camera>();

        // Z of the result is the distance ahead in world units, not a 0 to 1 depth.
        var ahead = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 4);
        var rightUp = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(rightUp.X > 640f);
        // Up in the world means a smaller Y on screen, because screen Y grows downwards.
        Assert.True(rightUp.Y < 360f);

        var (origin, direction) = cam.ScreenPointToRay(new Vector2(rightUp.X, rightUp.Y));
        // Follows the ray to the plane z = 10, where the point was. Dividing by direction.Z makes
        // this work whatever the ray's length or starting depth.
        var hit = origin + direction * ((10f - origin.Z) / direction.Z);
        Assert.Equal(1f, hit.X, 3);
        Assert.Equal(1f, hit.Y, 3);
    }

    [Fact]
    public void ImagePassesAreTheEnabledBehavioursThatOverrideTheCallback()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "Cam");
        var cam = obj.AddComponent<Camera>();
        var ripple = obj.AddComponent<Ripple>();
        obj.AddComponent<NotAPass>();
        var passes = new List<Behaviour>();

        cam.GetImagePasses(passes);
        Assert.Equal([ripple], passes);

        var device = new HeadlessGraphicsDevice();
        // Blit goes through this static device, so it must be set before the pass runs.
        Graphics.Device = device;
        cam.RunImagePass(ripple, new RenderTexture("a", 4, 4), new RenderTexture("b", 4, 4));
        Assert.Equal(1, device.BlitCount);
        Assert.Equal("Ripple", device.LastMaterial!.Shader);
        Assert.Equal(50f, device.LastMaterial.GetFloat("_Amount"));

        ripple.Showing = false; // a pass that would copy its source unchanged is left out this frame
        // The same list is passed again while it still holds the ripple, so the empty result also
        // shows that GetImagePasses clears it first.
        cam.GetImagePasses(passes);
        Assert.Empty(passes);

        // Showing is restored so that the disabled state alone has to exclude the pass.
        ripple.Showing = true;
        ripple.Enabled = false;
        cam.GetImagePasses(passes);
        Assert.Empty(passes);
    }

    [Fact]
    public void CamerasAreListedWhileEnabledAndTheMainCameraIsFoundByTag()
    {
        using var host = new HeadlessHost();
        var registry = host.World.GetSystem<RenderRegistry>();
        var shadow = new SceneObject(host.World, "Shadow").AddComponent<Camera>();
        shadow.TargetTexture = new RenderTexture("s", 8, 8);
        // The shadow depth shader is what sets this camera apart from the main one in the
        // ShadowCastersOnly checks below.
        shadow.SetReplacementShader(Camera.ShadowDepthShader, "");
        var main = new SceneObject(host.World, "Main") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

        Assert.Equal([shadow, main], registry.Cameras);
        Assert.Same(main, Camera.Main);
        Assert.True(shadow.ShadowCastersOnly);
        Assert.False(main.ShadowCastersOnly);

        main.SceneObject.SetActive(false);
        Assert.Equal([shadow], registry.Cameras);
        Assert.Null(Camera.Main); // the only camera left draws into a texture
    }

    [Fact]
    public void ShaderGlobalsAreClearedForTheNextRun()
    {
        // Set before the host exists, since creating a host is what clears the globals. A matrix
        // that is not set then reads as identity.
        ShaderGlobals.SetFloat("_ShadowBias", 0.01f);
        ShaderGlobals.SetMatrix("_ShadowMatrix", Matrix4x4.CreateScale(2));
        using (new HeadlessHost())
        {
            Assert.Empty(ShaderGlobals.Floats);
            Assert.Equal(Matrix4x4.Identity, ShaderGlobals.GetMatrix("_ShadowMatrix"));
        }
    }
}
