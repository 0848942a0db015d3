/*
 * Checks in a real window which frames a FrameCapture set on the host keeps, and what a kept frame
 * holds. One host is stepped by hand: to warm up, without a capture, with one that keeps nothing,
 * and with one that keeps three frames. The last kept frame is compared with the passes and
 * caption of the test scene, then the capture is written to disk and read back. The order counts,
 * since the allocation check needs its baseline first.
 */
using Kivo.Desktop.TestScene;
using Kivo.Desktop.Tests.Support;
using Kivo.Engine.Raylib.Hosting;
using Kivo.Engine.Raylib.Rendering.Capture;

namespace Kivo.Desktop.Tests.Hosting;

/// <summary>The frame capture in the real window, on the test scene (a shadow camera, the lit scene, a caption).</summary>
[Collection(TestCollections.WindowsInThisProcess)]
public sealed class FrameCaptureWindowTests : IClassFixture<VirtualDisplay>
{
    [Fact]
    public void TheWindowKeepsOneFrameInEveryAndAFrameNotKeptCostsNothing()
    {
        var path = Path.Combine(Path.GetTempPath(), "kivo-capture-" + Guid.NewGuid().ToString("N"), "run.kivocap");
        using var host = new RaylibHost(new RaylibHostOptions { VSync = false, Audio = false });
        var scene = TestSceneBuilder.Build(host.World);
        // One-time allocations of the first frames must be over before measuring; they would raise
        // the baseline and hide what a capture costs.
        for (var i = 0; i < 30; i++) host.Step();

        // A capture that keeps none of these frames allocates nothing more than no capture.
        var without = BytesOver(host, 20);
        // The host has run about 50 frames and runs 20 more here, so no multiple of 100,000 comes
        // up and nothing is kept.
        host.FrameCapture = new FrameCapture(every: 100_000, maxFrames: 1);
        var notKept = BytesOver(host, 20);
        Assert.Equal(0, host.FrameCapture.Count);
        Assert.True(notKept <= without, $"{notKept} bytes in 20 frames with a capture keeping none, {without} without one");

        // Ten steps contain five even frames, so a count of 3 shows that maxFrames ended the
        // keeping and not the loop.
        var capture = host.FrameCapture = new FrameCapture(every: 2, maxFrames: 3);
        for (var i = 0; i < 10; i++) host.Step();
        host.FrameCapture = null;
        Assert.Equal(3, capture.Count);
        Assert.All(capture.Frames, f => Assert.Equal(0, f.Number % 2));

        var frame = capture.Frames[^1];
        // Target is an index into capture.Targets for a pass drawn into a texture, and negative
        // for the screen.
        var shadowPass = Assert.Single(frame.Passes, p => p.Target >= 0);
        Assert.Equal(scene.ShadowCamera.TargetTexture!.Name, capture.Targets[shadowPass.Target].Name);
        Assert.All(shadowPass.Draws, d => Assert.Equal(CapturedShader.ShadowDepth, d.Shader));
        var screenPass = Assert.Single(frame.Passes, p => p.Target < 0);
        Assert.Equal(shadowPass.Target, screenPass.ShadowTarget);
        Assert.Contains(screenPass.Draws, d => d.Shader == CapturedShader.Lit && capture.Meshes[d.Mesh].Positions.Length > 0 && d.Count > 0);
        Assert.Contains(frame.Overlay, c => c.Kind == Captured2DKind.Text && c.Text == TestSceneBuilder.Caption);

        capture.Write(path);
        var read = FrameCaptureFile.Read(path);
        Assert.Equal(capture.Frames.Select(f => (f.Number, f.Passes.Count, f.Overlay.Count, f.InstanceCount)), read.Frames.Select(f => (f.Number, f.Passes.Count, f.Overlay.Count, f.InstanceCount)));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    private static long BytesOver(RaylibHost host, int frames)
    {
        // This counter covers the calling thread alone; what other threads allocate during a step
        // is not in the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) host.Step();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
