/*
 * Checks the geometry of Area and the camera effects of the battle. The area tests compare random
 * points and containment with bounds worked out by hand. The ripple tests step the host frame by
 * frame and read the values ShockWave writes to its material, and whether the camera lists it as
 * an image pass. The last test switches a CameraRenderEffect off and on and reads the camera's
 * replacement shader.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Physics;
using Kivo.Engine.Rendering;

namespace Kivo.Game.Tests.battle;

public class LayoutAndEffectTests
{
    [Fact]
    public void AreaPointsFormTheLatticeOfTheBoxFootprintAtHeightZero()
    {
        using var host = new HeadlessHost(seed: 11);
        var obj = new SceneObject(host.World, "Area", active: false);
        obj.Transform.Position = new Vector3(10f, 5f, 20f);
        obj.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        var box = obj.AddComponent<BoxCollider>();
        // With the centre at (10, 5, 20), the footprint runs from x 5 to 15 and z 18 to 22.
        box.Size = new Vector3(5f, 2f, 4f); // x 10 wide after scaling
        box.Center = new Vector3(100f, 100f, 100f); // ignored
        var area = obj.AddComponent<Area>();
        area.box = box;
        obj.SetActive(true);

        var seen = new HashSet<Vector3>();
        for (var i = 0; i < 3000; i++)
        {
            var p = area.GetRandomPos();
            Assert.Equal(0f, p.Y);
            // Turns the point back into lattice indices, with steps of 1 in x and 0.8 in z: x 12
            // gives a = 7 and z 19.6 gives b = 2. Both must be whole numbers up to rounding error.
            var a = (p.X - 5f) / 1f;
            var b = (p.Z - 18f) / 0.8f;
            Assert.Equal(MathF.Round(a), a, 3);
            Assert.Equal(MathF.Round(b), b, 3);
            Assert.InRange(a, 0f, 10f);
            Assert.InRange(b, 0f, 5f);
            // Rounded indices are stored, so float noise can't count one lattice point twice.
            seen.Add(new Vector3(MathF.Round(a), 0f, MathF.Round(b)));
        }
        // Indices 0 to 10 and 0 to 5, ends included, make 11 × 6 = 66 points. 3000 draws give
        // about 45 per point, and the seed is fixed.
        Assert.Equal(66, seen.Count);
    }

    /// <summary>
    /// The box spans x 5 to 15, y 4 to 6 and z 18 to 22, with the faces counted as inside. Unlike
    /// GetRandomPos, which returns height 0, Contains takes the height into account.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, 20f, true)]
    [InlineData(15f, 6f, 22f, true)]      // on the surface
    [InlineData(10f, 6.01f, 20f, false)]  // above the box, over its footprint
    [InlineData(15.01f, 5f, 20f, false)]
    [InlineData(10f, 5f, 17.9f, false)]
    public void AreaContainsTestsAllThreeAxesAndNeverMoves(float x, float y, float z, bool inside)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "Area", active: false);
        obj.Transform.Position = new Vector3(10f, 5f, 20f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 2f, 4f);
        var area = obj.AddComponent<Area>();
        area.box = box;
        obj.SetActive(true);
        obj.Transform.Position = new Vector3(1000f, 0f, 0f); // bounds were taken at creation

        Assert.Equal(inside, area.Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void RippleAmountDecaysPerFrameAndANewImpactRestartsItAtTheNewCentre()
    {
        using var host = new HeadlessHost();
        var wave = new SceneObject(host.World, "Camera").AddComponent<ShockWave>();
        var m = new Material("Ripple", Color.White);
        wave.RippleMaterial = m;
        host.Step();

        wave.DoEffect(new Vector3(3f, 4f, 5f));
        Assert.Equal(3f, m.GetFloat("_CenterX"));
        Assert.Equal(4f, m.GetFloat("_CenterY"));
        var written = new List<float>();
        for (var k = 0; k < 40; k++)
        {
            host.Step();
            written.Add(m.GetFloat("_Amount"));
        }
        // The first frame after a hit writes the full 50, and each later frame writes 0.9 times
        // the value before.
        Assert.Equal(50f, written[0]);
        Assert.Equal(45f, written[1], 4);
        Assert.Equal(40.5f, written[2], 4);
        // Entry k is 50 × 0.9^k: about 1.01 for k = 37 and 0.91 for k = 38.
        Assert.True(written[37] >= 1f);
        Assert.True(written[38] < 1f); // the 39th value is the first below 1

        wave.DoEffect(new Vector3(-1f, 2f, 0f));
        host.Step(3);
        wave.DoEffect(new Vector3(7f, 8f, 0f));
        host.Step();
        // The second hit sets the amount back to 50 and doesn't add to what was left of the first.
        Assert.Equal(50f, m.GetFloat("_Amount"));
        Assert.Equal(7f, m.GetFloat("_CenterX"));
        Assert.Equal(8f, m.GetFloat("_CenterY"));
    }

    [Fact]
    public void TheRippleIsAnImagePassOnlyUntilItHasFadedToAPlainCopy()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject(host.World, "Camera").AddComponent<Camera>();
        var wave = cam.SceneObject.AddComponent<ShockWave>();
        var passes = new List<Behaviour>();
        cam.GetImagePasses(passes);
        Assert.Empty(passes); // no material: the pass would only copy

        wave.RippleMaterial = RippleShader.CreateMaterial();
        host.Step();
        // The same list is passed on every call, and the loop below relies on its being refilled,
        // not appended to.
        cam.GetImagePasses(passes);
        Assert.Empty(passes); // nothing hit yet

        wave.DoEffect(Vector3.Zero);
        // Frames are counted up to and including the first one without the pass; the limit of 200
        // ends the loop if the pass never goes away.
        var frames = 0;
        do
        {
            host.Step();
            frames++;
            cam.GetImagePasses(passes);
        }
        while (passes.Count == 1 && frames < 200);
        // 50 × 0.9^n falls below the shader's copy threshold (0.002 of 50) after 59 frames.
        Assert.Equal(60, frames);
        // Frame k writes 50 × 0.9^(k-1), so frame 59 holds about 0.111 and frame 60 about 0.0998,
        // the first value under 0.1.
        Assert.True(wave.RippleMaterial.GetFloat("_Amount") < 0.1f);

        wave.DoEffect(Vector3.One);
        host.Step();
        cam.GetImagePasses(passes);
        Assert.Equal([wave], passes);
    }

    [Fact]
    public void ReplacementDrawingFollowsTheComponentBeingEnabled()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject(host.World, "Camera").AddComponent<Camera>();
        var obj = new SceneObject(host.World, "Effect", active: false);
        var effect = obj.AddComponent<CameraRenderEffect>();
        effect.camera = cam;
        effect.shaderEffect = "Outline";
        // Camera and shader name are set before this, because activation applies the replacement
        // at once, without a step.
        obj.SetActive(true);
        Assert.Equal("Outline", cam.ReplacementShader);
        Assert.Equal("RenderType", cam.ReplacementTag);

        effect.Enabled = false;
        Assert.Null(cam.ReplacementShader);
        effect.Enabled = true;
        Assert.Equal("Outline", cam.ReplacementShader);
    }
}
