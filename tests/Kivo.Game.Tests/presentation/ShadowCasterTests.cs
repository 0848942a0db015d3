/*
 * Runs the two shadow casters through the same checks: what they publish to the shader globals,
 * how the shadow matrix maps space, and how their textures live on. Make builds a camera with the
 * chosen caster and returns it in a Made, which hides the difference between the two classes.
 * Tests call Publish themselves and then read ShaderGlobals. The last tests cover the stored
 * shadow setting and the switch that turns the shadow cameras on and off by it.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Engine.Rendering;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.presentation;

/// <summary>Both shadow casters: the depth map and the colour map.</summary>
public class ShadowCasterTests
{
    public enum Kind
    {
        Depth,
        Colour,
    }

    /// <summary>
    /// Owns the host it was made with. When two are made on one host, just the first is put in a
    /// using, and its disposal ends the world of both.
    /// </summary>
    private sealed record Made(HeadlessHost Host, Behaviour Caster, Camera Camera) : IDisposable
    {
        public void Publish()
        {
            // The two classes are handled here through Behaviour, which does not offer Publish, so
            // the call has to go through the concrete type.
            if (Caster is ShadowCaster d) d.Publish();
            else ((SimpleShadowCaster)Caster).Publish();
        }

        /// <summary>
        /// The target is a static of the caster's class, so this gives the class's texture and not
        /// one that belongs to the instance.
        /// </summary>
        public RenderTexture? Texture => Caster is ShadowCaster ? ShadowCaster.DepthTarget : SimpleShadowCaster.DepthTarget;

        public void Dispose() => Host.Dispose();
    }

    private static Made Make(Kind kind, float strength, HeadlessHost? host = null)
    {
        host ??= new HeadlessHost();
        // The object starts inactive so that the camera values and the strength are set before the
        // caster is first enabled.
        var obj = new SceneObject(host.World, "Shadow Camera", active: false);
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 10f;
        // The matrix test places its points at distances 1 and 21, so it must change along with
        // these planes.
        cam.NearClip = 1f;
        cam.FarClip = 21f;
        Behaviour caster;
        if (kind == Kind.Depth) caster = obj.AddComponent<ShadowCaster>().With(c => c.shadowStrength = strength);
        else caster = obj.AddComponent<SimpleShadowCaster>().With(c => c.shadowStrength = strength);
        obj.SetActive(true);
        return new Made(host, caster, cam);
    }

    /// <summary>
    /// The depth variant publishes 1 - strength / 2, so 0.5 gives 0.75. The colour variant
    /// publishes strength / 2, so 0.5 gives 0.25.
    /// </summary>
    [Theory]
    [InlineData(Kind.Depth, 0.5f, "_OneMinusShadowStrength", 0.75f)]
    [InlineData(Kind.Depth, 1f, "_OneMinusShadowStrength", 0.5f)]
    [InlineData(Kind.Colour, 0.5f, "_ShadowStrength", 0.25f)]
    [InlineData(Kind.Colour, 1f, "_ShadowStrength", 0.5f)]
    public void PublishesTheTextureTheMatrixAndTheVariantsValues(Kind kind, float strength, string name, float value)
    {
        using var m = Make(kind, strength);
        m.Publish();
        Assert.Equal(value, ShaderGlobals.GetFloat(name), 5);
        Assert.Same(m.Texture, ShaderGlobals.GetTexture("_ShadowTex"));
        Assert.Equal(m.Camera.WorldToTextureMatrix, ShaderGlobals.GetMatrix("_ShadowMatrix"));
        Assert.Equal("ShadowDepth", m.Camera.ReplacementShader);
        Assert.Equal("", m.Camera.ReplacementTag);
        Assert.True(m.Camera.ShadowCastersOnly);
        // Each variant publishes only its own values.
        var other = kind == Kind.Depth ? "_ShadowStrength" : "_OneMinusShadowStrength";
        Assert.False(ShaderGlobals.Floats.ContainsKey(other));
        // The bias belongs to the depth variant and must be absent for the colour one.
        Assert.Equal(kind == Kind.Depth, ShaderGlobals.Floats.ContainsKey("_ShadowBias"));
    }

    [Theory]
    [InlineData(Kind.Depth)]
    [InlineData(Kind.Colour)]
    public void TheViewCentreMapsToTheTextureCentreWithDepthZeroOnTheNearPlaneAndOneOnTheFar(Kind kind)
    {
        using var m = Make(kind, 0.5f);
        // A camera turned and moved off the origin, so the matrix's order matters.
        m.Camera.Transform.Position = new Vector3(3f, 8f, -4f);
        m.Camera.Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f)));
        m.Publish();
        var matrix = ShaderGlobals.GetMatrix("_ShadowMatrix");
        // Takes a world point to texture space: the point is a row vector multiplied by the
        // matrix, then divided by w.
        Vector3 Map(Vector3 p)
        {
            var v = Vector4.Transform(new Vector4(p, 1f), matrix);
            return new Vector3(v.X / v.W, v.Y / v.W, v.Z / v.W);
        }
        var t = m.Camera.Transform;
        // Points straight ahead of the camera on the near and far planes must land at the
        // texture's middle, with depth 0 and 1.
        var near = Map(t.Position + t.Forward * 1f);
        var far = Map(t.Position + t.Forward * 21f);
        Assert.Equal(0.5f, near.X, 4);
        Assert.Equal(0.5f, near.Y, 4);
        Assert.Equal(0f, near.Z, 4);
        Assert.Equal(0.5f, far.X, 4);
        Assert.Equal(1f, far.Z, 4);
        // Up and right in the view are up and right in the texture.
        var upRight = Map(t.Position + t.Forward * 5f + t.Up * 5f + t.Right * 5f);
        // This catches a flipped axis, which the centre points cannot show because they map to 0.5
        // either way.
        Assert.True(upRight.X > 0.5f && upRight.Y > 0.5f);
    }

    [Theory]
    [InlineData(Kind.Depth, true, TextureFilter.Point)]
    [InlineData(Kind.Colour, false, TextureFilter.Bilinear)]
    public void SwitchingOffAndOnKeepsTheTextureAndTheCamera(Kind kind, bool depthOnly, TextureFilter filter)
    {
        using var m = Make(kind, 0.5f);
        var texture = m.Texture;
        Assert.NotNull(texture);
        Assert.Equal((1024, 512), (texture!.Width, texture.Height));
        Assert.Equal(depthOnly, texture.DepthOnly);
        Assert.Equal(filter, texture.Filter);
        Assert.Same(texture, m.Camera.TargetTexture);

        // Both ways of switching off are tried, the component and then its whole object, since
        // either one could drop or recreate the texture.
        m.Caster.Enabled = false;
        m.Caster.Enabled = true;
        m.Caster.SceneObject.SetActive(false);
        m.Caster.SceneObject.SetActive(true);
        Assert.Same(texture, m.Texture);
        Assert.Same(texture, m.Camera.TargetTexture);
        Assert.Same(m.Camera, m.Caster is ShadowCaster d ? d.Camera : ((SimpleShadowCaster)m.Caster).Camera);
    }

    [Fact]
    public void EachVariantKeepsItsOwnTextureAndTheColourMapStartsClear()
    {
        using var depth = Make(Kind.Depth, 0.5f);
        // Sharing the host puts both casters in one world, so a texture held in common by the two
        // classes would show up here.
        var colour = Make(Kind.Colour, 0.5f, depth.Host);
        Assert.NotSame(ShadowCaster.DepthTarget, SimpleShadowCaster.DepthTarget);
        // Colour and alpha are all zero, so texels that no caster covers stay empty.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), colour.Camera.BackgroundColor);
        Assert.Equal(CameraClearFlags.SolidColor, colour.Camera.ClearFlags);
        // Two instances of one class share the class's texture.
        var second = Make(Kind.Colour, 1f, depth.Host);
        Assert.Same(colour.Camera.TargetTexture, second.Camera.TargetTexture);
    }

    /// <summary>
    /// 1 and 2 are the stored numbers of Colour and Off. A missing value, or one outside the known
    /// range such as 7 or -1, reads as Depth.
    /// </summary>
    [Theory]
    [InlineData(null, ShadowVariant.Depth)]
    [InlineData(1, ShadowVariant.Colour)]
    [InlineData(2, ShadowVariant.Off)]
    [InlineData(7, ShadowVariant.Depth)]
    [InlineData(-1, ShadowVariant.Depth)]
    public void TheStoredChoiceReadsBackAndAnythingElseIsTheDepthDefault(int? stored, ShadowVariant expected)
    {
        using var host = new HeadlessHost();
        // A settings file of its own: other tests store the player's choice in the shared one.
        using var data = new TempFolder();
        PlatformServices.DataDirectory = data.Path;
        // With null nothing is written, which is the case of a player who has never chosen.
        if (stored is { } v) PlatformServices.Settings.SetInt(ShadowSettings.OPTION_SHADOWS, v);
        Assert.Equal(expected, ShadowSettings.Variant);
    }

    [Fact]
    public void TheSettingShowsOneShadowCameraOrNoneAndOffTakesTheTextureAway()
    {
        using var depth = Make(Kind.Depth, 0.5f);
        var colour = Make(Kind.Colour, 0.5f, depth.Host);
        var switchObj = new SceneObject(depth.Host.World, "Sun");
        var sw = switchObj.AddComponent<ShadowVariantSwitch>();
        sw.depthCamera = depth.Camera.SceneObject;
        sw.colourCamera = colour.Camera.SceneObject;
        // The switch was enabled as soon as it was added, before it had its cameras. Turning it
        // off and on makes it apply the setting again with both in place.
        sw.Enabled = false;
        sw.Enabled = true;
        Assert.True(depth.Camera.SceneObject.ActiveSelf);
        Assert.False(colour.Camera.SceneObject.ActiveSelf);

        var heard = new List<ShadowVariant>();
        ShadowSettings.Changed += heard.Add;
        ShadowSettings.Variant = ShadowVariant.Colour;
        Assert.False(depth.Camera.SceneObject.ActiveSelf);
        Assert.True(colour.Camera.SceneObject.ActiveSelf);
        // Publishing after the change puts the colour map into the global, so the later null check
        // proves that Off removed a texture that was there.
        colour.Publish();
        Assert.Same(SimpleShadowCaster.DepthTarget, ShaderGlobals.GetTexture("_ShadowTex"));

        ShadowSettings.Variant = ShadowVariant.Off;
        Assert.False(depth.Camera.SceneObject.ActiveSelf);
        Assert.False(colour.Camera.SceneObject.ActiveSelf);
        Assert.Null(ShaderGlobals.GetTexture("_ShadowTex"));
        Assert.Equal(2, PlatformServices.Settings.GetInt(ShadowSettings.OPTION_SHADOWS));
        // Setting the value it already has must not raise Changed, so the list holds two entries
        // after three assignments.
        ShadowSettings.Variant = ShadowVariant.Off;
        Assert.Equal([ShadowVariant.Colour, ShadowVariant.Off], heard);
    }
}

internal static class BehaviourExtensions
{
    /// <summary>
    /// Lets a new component be configured within an expression and still be assigned to a variable
    /// of a base type. For a class the result is the same instance that the action changed.
    /// </summary>
    public static T With<T>(this T value, Action<T> set)
    {
        set(value);
        return value;
    }
}
