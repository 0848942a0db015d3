/*
 * Runs the window host for a few frames and judges the result by the pixels of saved screenshots.
 * The one test builds the scene, adds a broken shader, a second camera and a row of cubes, takes
 * two screenshots with different shadow maps, tries the clipboard and quits. While the host is
 * alive, points of the world are turned into pixel positions. After it is disposed, the quit
 * count, the log and the images are checked, with the same positions used for both images.
 */
using System.Numerics;
using Kivo.Desktop.TestScene;
using Kivo.Desktop.Tests.Support;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Raylib.Hosting;
using Kivo.Engine.Raylib.Platform;
using Kivo.Engine.Rendering;

namespace Kivo.Desktop.Tests.Hosting;

/// <summary>The real window under a (virtual) display: one start, several checks, because each start costs seconds.</summary>
[Collection(TestCollections.WindowsInThisProcess)]
public sealed class WindowTests : IClassFixture<VirtualDisplay>
{
    /// <summary>
    /// An image pass that only copies. Whatever it changes in the screenshot therefore comes from
    /// the way the host feeds the pass and shows its result.
    /// </summary>
    private sealed class CopyPass : Behaviour
    {
        protected override void OnImagePass(RenderTexture source, RenderTexture destination) => Graphics.Blit(source, destination);
    }

    private sealed class QuitProbe : Behaviour
    {
        /// <summary>
        /// A count and not a flag, so that a second notification is noticed as well.
        /// </summary>
        public int Quitting { get; private set; }

        protected override void OnQuitting() => Quitting++;
    }

    private const int RowCubes = 12;

    /// <summary>
    /// Cube 0 stands at x = -6.5 and each next one 0.5 further: cube 4 at -4.5, cube 5 at -4, cube
    /// 11 at -1. Half their edge of 0.4 is the height 0.2, so they rest on the ground at y = 0.
    /// </summary>
    private static Vector3 RowCube(int i) => new(-6.5f + i * 0.5f, 0.2f, -1f);

    [Fact]
    public void TestSceneDrawsGroundObjectsShadowAndCaptionThenQuitsCleanly()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kivo-window-" + Guid.NewGuid().ToString("N"));
        // Nothing here creates the nested folder, so the saved file also shows that the capture
        // makes the folders of its path.
        var shot = Path.Combine(dir, "nested", "frame.png");
        var colourShot = Path.Combine(dir, "colour-shadow.png");
        using var log = new CapturingLogSink();
        // Declared outside the using block because they are read after the host is disposed.
        QuitProbe probe;
        Vector3 boxPixel, shadowPixel, litPixel, blueCubePixel, yellowCubePixel;
        // Two icons that decode and one that does not, which is left out with a warning.
        byte[][] icons = [Kivo.Tests.Support.PngWriter.Solid(16, 16, 200, 90, 20), Kivo.Tests.Support.PngWriter.Solid(32, 32, 200, 90, 20), "not a png"u8.ToArray()];
        var shown = new List<int>();
        using (var host = new RaylibHost(new RaylibHostOptions { VSync = false, Audio = false, Icons = icons }))
        {
            Assert.Equal(2, host.IconsShown);
            host.FrameShown += shown.Add;
            var scene = TestSceneBuilder.Build(host.World);
            // A shader that does not compile must be reported by name and the box still drawn (lit, red).
            ShaderLibrary.Register(new ShaderSource("Broken", ShaderKind.Surface, "#version 330\nthis is not glsl"));
            scene.Box.GetComponent<MeshRenderer>()!.Material = new Material("BrokenBox", Color.White, "Broken");
            probe = new SceneObject(host.World, "Probe").AddComponent<QuitProbe>();
            // A later camera that clears only depth and sees no layer must leave the image as it is.
            var overlayCamera = new SceneObject(host.World, "Depth-only Camera").AddComponent<Camera>();
            overlayCamera.Depth = 5;
            overlayCamera.ClearFlags = CameraClearFlags.Depth;
            overlayCamera.CullingMask = 0;
            // ... also when it post-processes: its image starts as a copy of the screen.
            overlayCamera.SceneObject.AddComponent<CopyPass>();
            // Many copies of one small mesh are handed over as world-space corners: each must be
            // where its matrix puts it, in its tint.
            var cube = Primitives.Box("small cube", new Vector3(0.4f), Color.White);
            var blue = new Material("Cubes", Color.White);
            // The cubes share mesh and material and differ by position, a turn of 20 degrees more
            // each, and tint: even ones blue, odd ones yellow. A copy drawn with a neighbour's
            // matrix or tint would show the wrong colour at its place.
            for (var i = 0; i < RowCubes; i++)
            {
                var o = new SceneObject(host.World, "Cube");
                o.Transform.Position = RowCube(i);
                o.Transform.LocalEulerAngles = new Vector3(0, 20f * i, 0);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = cube;
                r.Material = blue;
                r.Tint = i % 2 == 0 ? new Color(0.2f, 0.3f, 1f) : new Color(1f, 0.9f, 0.1f);
            }
            host.Run(maxFrames: 5);
            Assert.Equal(5, host.FramesRun);
            // Each frame reaches the screen once, in order; the last one waits for the next frame's swap.
            Assert.Equal([1, 2, 3, 4], shown);
            Assert.True(host.Stats.DrawCalls > 0);

            // One more frame is stepped after the request, so that there is a drawn image to save;
            // after it, Written must list the full path.
            host.ScreenCapture.CaptureToFile(shot);
            Assert.True(host.Step());
            Assert.Equal([Path.GetFullPath(shot)], host.ScreenCapture.Written);

            boxPixel = scene.Camera.WorldToScreenPoint(TestSceneBuilder.BoxPosition);
            // Cubes 4 and 5 are neighbours with different tints, so the two pixels tell a correct
            // row from one drawn in a single colour or shifted by one place.
            blueCubePixel = scene.Camera.WorldToScreenPoint(RowCube(4));
            yellowCubePixel = scene.Camera.WorldToScreenPoint(RowCube(5));
            var sun = host.World.FindObject("Sun")!.Transform.Forward;
            var top = TestSceneBuilder.BoxPosition + new Vector3(0, 0.75f, 0);
            // Follows the sun's ray from the middle of the box's top to the ground at y = 0. The
            // ray sinks by -sun.Y for each unit of its length, so it needs top.Y / -sun.Y units: a
            // top at 1.5 and a sun.Y of -0.75, say, give 2. This holds only for a sun that points
            // downwards.
            var shadowOnGround = top + sun * (top.Y / -sun.Y);
            shadowPixel = scene.Camera.WorldToScreenPoint(shadowOnGround);
            // Four units along z from the shadow's spot, to compare with ground that the box does
            // not shade.
            litPixel = scene.Camera.WorldToScreenPoint(shadowOnGround - new Vector3(0, 0, 4f));

            // The colour shadow map (depth and coverage packed in colour, filtered) darkens the same spot.
            scene.ShadowCamera.TargetTexture = new RenderTexture("ColourShadowMap", 1024, 512) { Filter = TextureFilter.Bilinear };
            // All four channels are cleared to 0, so the coverage starts from none whichever
            // channel holds it.
            scene.ShadowCamera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
            ShaderGlobals.SetFloat("_ShadowStrength", 0.5f);
            // New frames are needed before the second screenshot, so that the shadow is drawn into
            // the replaced texture and read from it.
            host.Run(maxFrames: host.FramesRun + 2);
            host.ScreenCapture.CaptureToFile(colourShot);
            Assert.True(host.Step());

            var clipboard = new RaylibClipboard();
            // The ü takes two bytes in UTF-8, so a copy that took the number of characters for the
            // number of bytes would cut the text.
            clipboard.SetText("{\"Position\":{\"x\":1}} ü");
            Assert.Equal("{\"Position\":{\"x\":1}} ü", clipboard.GetText());

            host.World.Quit();
            Assert.False(host.Step());
            Assert.Equal(HostCore.QuitReason, host.StopReason);
        }
        // Read after the host is disposed, so that a second call during the shutdown would be
        // counted too.
        Assert.Equal(1, probe.Quitting);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("Shader 'Broken' failed to compile"));
        // The 9 bytes are the text "not a png" from the icon list.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("A window icon of 9 bytes is not a PNG image"));

        using var image = PngPixels.Load(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        // A pixel at the bottom centre of the 1280 x 720 image. Colours are compared by margins,
        // not exact values, because light and shade change them.
        var ground = image.At(640, 700);
        Assert.True(ground.G > ground.R + 40 && ground.G > ground.B + 40, $"expected the green ground at the bottom, got {ground}");

        var box = image.At((int)boxPixel.X, (int)boxPixel.Y);
        Assert.True(box.R > 150 && box.G < 110 && box.B < 110, $"expected the red box at {boxPixel}, got {box}");

        var blueCube = image.At((int)blueCubePixel.X, (int)blueCubePixel.Y);
        Assert.True(blueCube.B > blueCube.R + 60 && blueCube.B > blueCube.G + 40, $"expected a blue cube of the row at {blueCubePixel}, got {blueCube}");
        var yellowCube = image.At((int)yellowCubePixel.X, (int)yellowCubePixel.Y);
        Assert.True(yellowCube.R > yellowCube.B + 60 && yellowCube.G > yellowCube.B + 60, $"expected a yellow cube of the row at {yellowCubePixel}, got {yellowCube}");

        var shade = image.At((int)shadowPixel.X, (int)shadowPixel.Y);
        var lit = image.At((int)litPixel.X, (int)litPixel.Y);
        // Green is compared because the ground is green. The shadow must take more than 15
        // percent: if open ground has 120, the shaded spot must be below 102.
        Assert.True(shade.G < lit.G * 0.85, $"expected the box's shadow at {shadowPixel} ({shade}) darker than open ground at {litPixel} ({lit})");

        using (var colour = PngPixels.Load(colourShot))
        {
            var colourShade = colour.At((int)shadowPixel.X, (int)shadowPixel.Y);
            var colourLit = colour.At((int)litPixel.X, (int)litPixel.Y);
            Assert.True(colourShade.G < colourLit.G * 0.85, $"expected the colour map's shadow at {shadowPixel} ({colourShade}) darker than open ground at {litPixel} ({colourLit})");
        }

        var panel = TestSceneCaption.Panel;
        int bright = 0, dark = 0;
        for (var y = (int)panel.Y; y < (int)panel.Bottom; y++)
            for (var x = (int)panel.X; x < (int)panel.Right; x++)
            {
                var p = image.At(x, y);
                // Pixels between the two limits, such as smoothed edges of letters, count as
                // neither. Blue is left out of the dark test, so a bluish panel still counts as
                // dark.
                if (p.R > 200 && p.G > 200 && p.B > 200) bright++;
                else if (p.R < 110 && p.G < 110) dark++;
            }
        Assert.True(bright > 100, $"expected caption text in the panel, found {bright} bright pixels");
        Assert.True(dark > panel.Width * panel.Height / 2, $"expected the dark caption panel, found {dark} dark pixels");

        // A failed check throws before this point, so the screenshots then stay on disk to be
        // looked at.
        Directory.Delete(dir, recursive: true);
    }
}
