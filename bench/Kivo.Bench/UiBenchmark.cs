/*
 * Builds a grid of panels, buttons and labels in a headless world and measures what they cost per
 * frame. Run makes the widgets, warms up, then times 1,000 calls of Frame, which moves the
 * pointer, steps the host and draws. A second timed loop repeats only layout and hit test, so that
 * their share can be read beside the full frame time.
 */
using System.Diagnostics;
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Bench;

/// <summary>
/// One canvas with 300 widgets (100 buttons of an image and a label, plus 100 plain images in
/// panels) laid out, hit-tested by a moving pointer and drawn into a painter that does nothing,
/// every frame: time per frame (goal ≤ 0.3 ms) and bytes allocated per steady frame.
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    private const int WarmUpFrames = 120;
    private const int Frames = 1000;

    public string Name => "ui";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var canvasObj = new SceneObject(host.World, "Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        var widgets = 0;
        for (var i = 0; i < 100; i++)
        {
            // Ten columns 120 apart and, by integer division, ten rows 60 apart: i = 37 gives
            // column 7, row 3, so (240, -120). The steps exceed the panel size by 10 each way,
            // which keeps neighbours from overlapping.
            var panel = Make(host.World, "Panel" + i, canvasObj.Transform, new Vector2(-600 + (i % 10) * 120, -300 + i / 10 * 60), new Vector2(110, 50));
            panel.AddComponent<Image>().Color = new Color(0.2f, 0.2f, 0.25f);
            var button = Make(host.World, "Button" + i, panel.Transform, Vector2.Zero, new Vector2(100, 40));
            button.AddComponent<Image>();
            button.AddComponent<Button>().OnClick.AddListener(() => { });
            var label = Make(host.World, "Label" + i, button.Transform, Vector2.Zero, new Vector2(100, 40));
            var text = label.AddComponent<Text>();
            text.Content = "Item " + i;
            // The label is as large as its button, so it is taken out of hit testing to leave the
            // pointer to the button.
            text.RaycastTarget = false;
            widgets += 3;
        }
        var painter = new NullPainter();
        var points = new Vector2[64];
        // Computed before timing starts. x reaches at most 1260, while y wraps at 720: i = 40
        // gives (800, 40).
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(i * 20 % 1280, i * 37 % 720);
        for (var f = 0; f < WarmUpFrames; f++) Frame(host, canvas, painter, points[f % points.Length]);

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < Frames; f++) Frame(host, canvas, painter, points[f % points.Length]);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        var events = host.World.GetSystem<EventSystem>();
        var hits = 0;
        var hitWatch = Stopwatch.StartNew();
        for (var f = 0; f < Frames; f++)
        {
            canvas.Layout();
            if (events.Raycast(points[f % points.Length]) is not null) hits++;
        }
        hitWatch.Stop();

        report.Note($"{widgets} widgets, {Frames} frames of layout + pointer routing + draw; goal ≤ 0.3 ms");
        report.Result("ui.ms", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        report.Result("ui.bytes_per_frame", (double)bytes / Frames, "bytes");
        report.Result("ui.layout_and_hit_ms", hitWatch.Elapsed.TotalMilliseconds / Frames, "ms");
    }

    private static void Frame(HeadlessHost host, Canvas canvas, IPainter2D painter, Vector2 pointer)
    {
        // The pointer moves before the step so that this frame's step already sees the new
        // position; drawing follows with the state the step left.
        host.Input.PointerMove(pointer);
        host.Step();
        canvas.Draw(painter);
    }

    private static SceneObject Make(World world, string name, Transform parent, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(world, name, parent);
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return obj;
    }
}
