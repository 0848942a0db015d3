/*
 * Checks the two-colour quad that a gradient background hangs behind an orthographic camera: its
 * placement, its mesh, recolouring, timed fades and refitting to a new window size. Make builds a
 * headless world and hands back the host, the background and the camera, and each test disposes
 * the host through a using variable. Time moves only when a test steps the host, so the frame time
 * given to Make decides how far a fade has come after each step. Fade results that rest on a
 * square root are compared through Tolerance, the others exactly.
 */
using System.Numerics;
using Kivo.Engine.Animation;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;

namespace Kivo.Game.Tests.presentation;

public class GradientBackgroundTests
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color Blue = new(0f, 0f, 1f, 1f);
    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// Returns a background that is already enabled and has its quad, so tests read Mesh and bgObj
    /// without stepping first. The frame time is the number of seconds one Step adds; the fade
    /// tests choose it to land on a known point of the curve.
    /// </summary>
    private static (HeadlessHost Host, Kivo.GradientBackground Background, Camera Camera) Make(float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(frameTime);
        host.World.Input.ScreenSize = new Vector2(1280f, 720f);
        // The object starts inactive so that the camera and the gradient are in place before
        // SetActive(true) brings the background to life. Added to an active object, the component
        // could be enabled before it had either.
        var obj = new SceneObject(host.World, "Background Camera", active: false);
        var camera = obj.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        var background = obj.AddComponent<Kivo.GradientBackground>();
        background.camera = camera;
        background.gradient = Gradient.Between(Red, Blue);
        obj.SetActive(true);
        return (host, background, camera);
    }

    [Fact]
    public void EnablingTwiceMakesOneQuadThatFillsTheCameraAtADistanceOf100()
    {
        var (host, background, camera) = Make();
        using var _ = host;
        // Switching the component off and on runs its enabling a second time, on top of the one in
        // Make. Assert.Single then fails if that leaves a second quad under the camera.
        background.Enabled = false;
        background.Enabled = true;
        var quads = camera.Transform.Children.Where(c => c.SceneObject.Name == Kivo.GradientBackground.ObjectName).ToList();
        var quad = Assert.Single(quads);
        Assert.Same(background.bgObj, quad.SceneObject);
        Assert.Equal(new Vector3(0f, 0f, 100f), quad.LocalPosition);
        Assert.Equal(Quaternion.Identity, quad.LocalRotation);
        // An orthographic size of 5 is half the view's height, so the quad is 10 high, and 10 ×
        // 1280 / 720 ≈ 17.78 wide.
        Assert.Equal(17.78f, quad.LocalScale.X, 2);
        Assert.Equal(10f, quad.LocalScale.Y, 4);
        Assert.Equal(0f, quad.LocalScale.Z);
        var renderer = quad.SceneObject.GetComponent<MeshRenderer>()!;
        Assert.False(renderer.CastShadows);
        Assert.False(renderer.ReceiveShadows);
        Assert.Equal("VertexColor", renderer.Material!.Shader);
    }

    [Fact]
    public void TheQuadHasFourVerticesInOrderBottomColourBelowAndTopColourAbove()
    {
        var (host, background, _) = Make();
        using var _ = host;
        var mesh = background.Mesh!;
        // Vertices run anticlockwise from the bottom left, so the first two carry the gradient's
        // start colour and the last two its end colour. The colour checks in the other tests rely
        // on this order.
        Assert.Equal([new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f)], mesh.Vertices);
        Assert.All(mesh.Normals, n => Assert.Equal(new Vector3(0f, 0f, -1f), n));
        Assert.Equal([Red, Red, Blue, Blue], mesh.Colors);
        Assert.Equal([0, 2, 1, 0, 3, 2], mesh.Indices);
        // Both triangles face the camera, which looks along +z.
        for (var i = 0; i < 6; i += 3)
        {
            // For the first triangle (0, 2, 1), b − a is (1, 1, 0) and c − a is (1, 0, 0), so the
            // cross product's z is 1·0 − 1·1 = −1, which points back at the camera. Swapping two
            // indices would turn the sign.
            var (a, b, c) = (mesh.Vertices[mesh.Indices[i]], mesh.Vertices[mesh.Indices[i + 1]], mesh.Vertices[mesh.Indices[i + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Z < 0f);
        }
    }

    [Fact]
    public void SettingColoursOrAGradientRecoloursTheQuadAndMarksItForUploadWithoutMakingANewMesh()
    {
        var (host, background, _) = Make();
        using var _ = host;
        var first = background.Mesh!;
        // Read before the recolouring, because the mesh object stays the same and only a raised
        // version tells that its colours have changed.
        var version = first.Version;
        background.SetGradientColor(White, Black);
        Assert.Same(first, background.Mesh);
        Assert.True(first.Version > version, "the renderer would keep drawing the old colours");
        Assert.Equal([White, White, Black, Black], background.Mesh!.Colors);
        var g = Gradient.Between(Blue, Red);
        background.SetGradient(g);
        Assert.Same(g, background.gradient);
        Assert.Equal([Blue, Blue, Red, Red], background.Mesh!.Colors);
    }

    [Fact]
    public void HalfwayThroughAFadeBothColoursAreTheAveragesAndTheGradientIsKept()
    {
        // The fade eases out (t = 1 − (1 − s)²), so t is one half after 1 − √½ of its second.
        var (host, background, _) = Make(frameTime: 1f - MathF.Sqrt(0.5f));
        using var _ = host;
        var stored = background.gradient;
        background.FadeTo(Gradient.Between(White, Black));
        // One step is about 0.293 s. Red to White at one half gives (1, 0.5, 0.5), and Blue to
        // Black gives (0, 0, 0.5).
        host.Step();
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 1f), background.color0, Tolerance);
        Assert.Equal(new Color(0f, 0f, 0.5f, 1f), background.color1, Tolerance);
        Assert.Equal(background.color0, background.Mesh!.Colors[0]);
        Assert.Same(stored, background.gradient);

        // Three more steps bring the total to about 1.17 s, past the one-second fade, so the
        // colours must be the exact targets and no longer need the tolerance.
        host.Step(3);
        Assert.False(background.Fading);
        Assert.Equal((White, Black), (background.color0, background.color1));
        Assert.Same(stored, background.gradient);
        // Enabled again, it goes back to the stored gradient.
        background.Enabled = false;
        background.Enabled = true;
        Assert.Equal((Red, Blue), (background.color0, background.color1));
    }

    [Fact]
    public void ASecondFadeTakesOverFromTheColoursReached()
    {
        var (host, background, _) = Make(frameTime: 0.25f);
        using var _ = host;
        background.FadeTo(Gradient.Between(White, White));
        // A quarter of a second gives t = 1 − 0.75² = 0.4375, so the first fade has left Red but
        // is still far from White when the second one starts.
        host.Step();
        var reached = background.color0;
        background.FadeTo(Gradient.Between(Black, Black));
        // Eight steps are two seconds, enough for the whole second fade to run out.
        host.Step(8);
        Assert.Equal(Black, background.color0);
        Assert.NotEqual(Red, reached);
    }

    [Fact]
    public void AResizedWindowIsFilledAgain()
    {
        var (host, background, _) = Make();
        using var _ = host;
        // The camera's height stays 10, so a square window needs a width of 10 as well. One step
        // is all the background gets to notice the new size.
        host.World.Input.ScreenSize = new Vector2(1000f, 1000f);
        host.Step();
        Assert.Equal(10f, background.bgObj!.Transform.LocalScale.X, 3);
    }

    private static readonly IEqualityComparer<Color> Tolerance = new ColorTolerance();

    /// <summary>
    /// Compares colours channel by channel to within a thousandth, since the square root in the
    /// frame time leaves small rounding errors.
    /// </summary>
    private sealed class ColorTolerance : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f && MathF.Abs(a.A - b.A) < 1e-3f;

        /// <summary>
        /// Colours that count as equal must share a hash code, and nearly equal channels would hash
        /// apart, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
