/*
 * Measures what a frame costs when a very long list scrolls, compared with the same list at rest.
 * Build assembles the canvas, scroll view, row and list; Run supplies the callback that fills rows
 * and then drives all frames through Frame. A warm-up scroll comes first, so the row widgets are
 * cached and the code compiled before time and allocations are counted. The resting pass follows
 * from wherever the scroll ended, and its allocations are not measured.
 */
using System.Diagnostics;
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Bench;

/// <summary>
/// A recycling list of 100,000 rows (an image and a label each) in a 600-high viewport, scrolled
/// continuously by three quarters of a row per frame through the scroll view, laid out and drawn
/// into a painter that does nothing: time and bytes per frame (goal ≤ 0.1 ms, 0 bytes). The same
/// list standing still is timed in the same run as the baseline.
/// </summary>
public sealed class ListBenchmark : IBenchmark
{
    private const int Rows = 100_000;
    private const float RowHeight = 60f;
    private const int WarmUpFrames = 300;
    private const int Frames = 5000;

    public string Name => "list";

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        var (canvas, list, content) = Build(host.World);
        // Made in advance so that filling a row only assigns an existing string; formatting the
        // index in the callback would show up as bytes per frame.
        var labels = Enumerable.Range(0, 1000).Select(i => "Row " + i).ToArray();
        var filled = 0;
        // A real owner keeps its row widgets at hand too; looking them up per call would allocate.
        var texts = new Dictionary<SceneObject, Text>();
        // Assigned before Init, so rows that become visible from then on go through it. Labels
        // repeat every 1,000 rows: index 12,345 gets "Row 345". The dictionary grows only when a
        // row object is met for the first time, which the warm-up is there to cover.
        list.onItemVisible = (view, index) =>
        {
            if (!texts.TryGetValue(view, out var text)) texts[view] = text = view.GetComponentInChildren<Text>(includeInactive: true)!;
            text.Content = labels[index % labels.Length];
            filled++;
        };
        list.Init(Rows);
        var painter = new NullPainter();
        // This is 45 units a frame, so 5,000 frames cover 225,000 units or 3,750 rows. The list is
        // 6,000,000 units long, so the measured scroll stays far from its end.
        var step = RowHeight * 0.75f;

        for (var f = 0; f < WarmUpFrames; f++) Frame(host, canvas, painter, content, step);
        // Returns to the top after the 13,500 units of warm-up. The extra step lets the list react
        // to that jump before measuring, and the fill counter is cleared only afterwards.
        content.AnchoredPosition = Vector2.Zero;
        host.Step();

        filled = 0;
        // Holds the starting count first and the difference after the loop. The stopwatch is
        // created in between, so its few bytes are included, spread over 5,000 frames.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var f = 0; f < Frames; f++) Frame(host, canvas, painter, content, step);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var scrolled = content.AnchoredPosition.Y;

        var still = Stopwatch.StartNew();
        for (var f = 0; f < Frames; f++) Frame(host, canvas, painter, content, 0f);
        still.Stop();

        report.Note($"{Rows} rows of {RowHeight}, {list.MaxVisible} slots in view, {Frames} frames scrolled {scrolled:0} units ({filled} rows filled); goal ≤ 0.1 ms and 0 bytes per frame");
        report.Result("list.scroll_ms", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        report.Result("list.bytes_per_frame", (double)bytes / Frames, "bytes");
        report.Result("list.still_ms", still.Elapsed.TotalMilliseconds / Frames, "ms");
    }

    /// <summary>
    /// Moves the content, runs one host frame, then draws, so the drawing sees the new position.
    /// With a step of 0 the position is not even assigned, and the resting pass pays only for the
    /// host frame and the draw.
    /// </summary>
    private static void Frame(HeadlessHost host, Canvas canvas, IPainter2D painter, RectTransform content, float step)
    {
        if (step != 0f) content.AnchoredPosition += new Vector2(0f, step);
        host.Step();
        canvas.Draw(painter);
    }

    private static (Canvas Canvas, ListWrapper List, RectTransform Content) Build(World world)
    {
        var canvasObj = new SceneObject(world, "Canvas");
        canvasObj.AddComponent<RectTransform>();
        var canvas = canvasObj.AddComponent<Canvas>();

        var viewObj = new SceneObject(world, "Scroll", canvasObj.Transform);
        var viewport = viewObj.AddComponent<RectTransform>();
        viewport.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(500f, 600f));
        viewObj.AddComponent<Image>();
        viewObj.AddComponent<RectMask>();
        var scroll = viewObj.AddComponent<ScrollView>();
        // Run sets the content position itself; with inertia off and movement unrestricted, the
        // scrolling follows those steps.
        scroll.MovementType = ScrollMovement.Unrestricted;
        scroll.Inertia = false;

        var contentObj = new SceneObject(world, "Content", viewObj.Transform);
        var content = contentObj.AddComponent<RectTransform>();
        // Anchored to the viewport's top edge with a top pivot, so position zero is the start of
        // the list and a growing Y brings in later rows.
        content.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        scroll.Viewport = viewport;
        scroll.Content = content;

        var row = new SceneObject(world, "Row", contentObj.Transform);
        row.AddComponent<RectTransform>().Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, RowHeight));
        row.AddComponent<Image>().Color = new Color(0.2f, 0.22f, 0.3f);
        var label = new SceneObject(world, "Label", row.Transform);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent<Text>().RaycastTarget = false;

        var list = new SceneObject(world, "List", canvasObj.Transform).AddComponent<ListWrapper>();
        list.scroll = scroll;
        list.viewport = viewport;
        list.content = content;
        // The 600 must match the viewport height set above. Ten rows of 60 fit exactly when
        // aligned, but at an offset of 45 the view touches eleven.
        list.capacity = ListWrapper.RequiredCapacity(600f, RowHeight);
        return (canvas, list, content);
    }
}
