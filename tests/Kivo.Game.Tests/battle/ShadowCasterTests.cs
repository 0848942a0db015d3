/*
 * Checks the values a ShadowCaster hands to the shaders and the depth texture it shares with its
 * camera. Make builds an orthographic camera with a caster on the same object, Publish writes the
 * static ShaderGlobals, and the tests read them back. Publish must therefore run before any global
 * is read, while the depth texture exists as soon as the object is active.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;

namespace Kivo.Game.Tests.battle;

public class ShadowCasterTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it, which each test does with a using
    /// declaration.
    /// </summary>
    private static (HeadlessHost Host, ShadowCaster Caster, Camera Camera) Make(float strength)
    {
        var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "Shadow Camera", active: false);
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 10f;
        // The depth range is 20 units, from 1 to 21, and the mapping test places its points on
        // exactly these two planes.
        cam.NearClip = 1f;
        cam.FarClip = 21f;
        var caster = obj.AddComponent<ShadowCaster>();
        caster.shadowStrength = strength;
        obj.SetActive(true);
        return (host, caster, cam);
    }

    /// <summary>
    /// Both rows fit 1 - strength / 2: strength 0.5 gives 0.75 and full strength gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.75f)]
    [InlineData(1f, 0.5f)]
    public void Publishes_the_texture_matrix_bias_and_strength(float strength, float oneMinus)
    {
        var (host, caster, cam) = Make(strength);
        using var _ = host;
        caster.Publish();
        Assert.Equal(oneMinus, ShaderGlobals.GetFloat("_OneMinusShadowStrength"), 5);
        Assert.Equal(0.005f, ShaderGlobals.GetFloat("_ShadowBias"));
        Assert.Same(ShadowCaster.DepthTarget, ShaderGlobals.GetTexture("_ShadowTex"));
        Assert.Equal(cam.WorldToTextureMatrix, ShaderGlobals.GetMatrix("_ShadowMatrix"));
        Assert.Equal("ShadowDepth", cam.ReplacementShader);
        Assert.Equal("", cam.ReplacementTag);
    }

    [Fact]
    public void The_view_centre_maps_to_the_texture_centre_with_depth_zero_on_the_near_plane_and_one_on_the_far()
    {
        var (host, caster, cam) = Make(0.5f);
        using var _ = host;
        caster.Publish();
        var m = ShaderGlobals.GetMatrix("_ShadowMatrix");
        Vector3 Map(Vector3 p)
        {
            // The point is a row vector with w = 1, and dividing by the resulting w keeps the
            // helper correct for a projective matrix too.
            var v = Vector4.Transform(new Vector4(p, 1f), m);
            return new Vector3(v.X / v.W, v.Y / v.W, v.Z / v.W);
        }
        // The camera is left at the origin looking along +Z, so z = 1 lies on the near plane and z
        // = 21 on the far one, both on the view axis.
        var near = Map(new Vector3(0f, 0f, 1f));
        var far = Map(new Vector3(0f, 0f, 21f));
        Assert.Equal(0.5f, near.X, 4);
        Assert.Equal(0.5f, near.Y, 4);
        Assert.Equal(0f, near.Z, 4);
        Assert.Equal(1f, far.Z, 4);
    }

    [Fact]
    public void Switching_off_and_on_keeps_the_texture_and_the_camera()
    {
        var (host, caster, cam) = Make(0.5f);
        using var _ = host;
        var texture = ShadowCaster.DepthTarget;
        Assert.NotNull(texture);
        Assert.Equal((ShadowCaster.TextureWidth, ShadowCaster.TextureHeight), (texture!.Width, texture.Height));
        Assert.True(texture.DepthOnly);
        Assert.Same(texture, cam.TargetTexture);

        // Toggling must not recreate anything, because a new texture would leave earlier holders
        // of the old one with stale depth.
        caster.Enabled = false;
        caster.Enabled = true;
        Assert.Same(texture, ShadowCaster.DepthTarget);
        Assert.Same(cam, caster.Camera);
        Assert.Same(texture, cam.TargetTexture);
    }
}
