using System.Diagnostics;
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Bench;

/// <summary>
/// One canvas with 300 widgets (100 buttons of an image and a label, plus 100 panels) laid out,
/// hit-tested by a moving pointer and drawn into a painter that does nothing, every frame, in the
/// game's look: rounded nine-slice panels with soft shadows, candy buttons with their state
/// springs, outlined labels in the display face (goal ≤ 0.3 ms per frame, 0 bytes per steady
/// frame). The same widgets undressed are timed in the same run as the plain baseline. Then the
/// battle's own HUD in normal play, standing still, drawn every frame (goal: 0 bytes).
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    private const int WarmUpFrames = 120;
    private const int Frames = 1000;

    public string Name => "ui";

    public void Run(BenchReport report)
    {
        // Each way once to warm up, then each twice in turns; the better of each pair is kept.
        Widgets(styled: false);
        Widgets(styled: true);
        var plain = new[] { Widgets(styled: false), Widgets(styled: false) };
        var dressed = new[] { Widgets(styled: true), Widgets(styled: true) };
        var (plainMs, plainBytes) = (plain.Min(r => r.Ms), plain.Min(r => r.Bytes));
        var (ms, bytes, hitMs) = (dressed.Min(r => r.Ms), dressed.Min(r => r.Bytes), dressed.Min(r => r.HitMs));
        report.Note($"300 widgets, {Frames} frames of layout + pointer routing + draw; goal ≤ 0.3 ms, 0 bytes");
        report.Result("ui.ms", ms, "ms");
        report.Result("ui.bytes_per_frame", bytes, "bytes");
        report.Result("ui.layout_and_hit_ms", hitMs, "ms");
        report.Result("ui.plain_ms", plainMs, "ms");
        report.Result("ui.plain_bytes_per_frame", plainBytes, "bytes");
        report.Result("ui.styled_ratio", ms / plainMs, "x");

        var (hudMs, hudBytes, canvases, graphics) = Hud();
        report.Note($"the battle HUD at rest: {canvases} canvases, {graphics} graphics drawn per frame");
        report.Result("ui.hud_ms", hudMs, "ms");
        report.Result("ui.hud_bytes_per_frame", hudBytes, "bytes");
    }

    private static (double Ms, double Bytes, double HitMs) Widgets(bool styled)
    {
        using var host = new HeadlessHost();
        if (styled) GameFonts.Install();
        var canvasObj = new SceneObject(host.World, "Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        for (var i = 0; i < 100; i++)
        {
            var panel = Make(host.World, "Panel" + i, canvasObj.Transform, new Vector2(-600 + (i % 10) * 120, -300 + i / 10 * 60), new Vector2(110, 50));
            var back = panel.AddComponent<Image>();
            back.Color = new Color(0.2f, 0.2f, 0.25f);
            var button = Make(host.World, "Button" + i, panel.Transform, Vector2.Zero, new Vector2(100, 40));
            var face = button.AddComponent<Image>();
            var control = button.AddComponent<Button>();
            control.OnClick.AddListener(() => { });
            var label = Make(host.World, "Label" + i, button.Transform, Vector2.Zero, new Vector2(100, 40));
            var text = label.AddComponent<Text>();
            text.Content = "Item " + i;
            text.RaycastTarget = false;
            if (!styled) continue;
            UiStyle.Panel(back, back.Color);
            UiStyle.Button(control, face, UiStyle.Orange);
            UiStyle.Display(UiStyle.OnFace(text, UiStyle.Orange));
            text.Wrap = false;
            text.MinFitScale = 0.7f;
        }
        var painter = new NullPainter();
        var points = new Vector2[64];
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
        return (watch.Elapsed.TotalMilliseconds / Frames, (double)bytes / Frames, hitWatch.Elapsed.TotalMilliseconds / Frames);
    }

    /// <summary>The battle in normal play, booted headless; its canvases drawn each frame with nothing moving on them.</summary>
    private static (double Ms, double Bytes, int Canvases, int Graphics) Hud()
    {
        var data = Path.Combine(Path.GetTempPath(), "kivo-bench-ui-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            using var host = new HeadlessHost(1f / 60f, seed: 3);
            Kivo.Engine.Platform.PlatformServices.DataDirectory = data;
            GameStartup.Install(host.World, new GameLaunch(data, 3, Demo: false, Headless: true));
            for (var i = 0; i < 3000 && GameSceneSteps.ShownBattle is null; i++) host.Step();
            if (GameSceneSteps.ShownBattle is null) throw new InvalidOperationException("The battle did not come up");
            host.RunSeconds(SceneManager.SplashFadeSeconds + 0.5f);
            // At rest: the battle held still, so no coin flies and no count rolls.
            host.World.Clock.TimeScale = 0f;
            host.Step(120);
            var canvases = host.World.FindAll<Canvas>().Where(c => c.Visible).OrderBy(c => c.SortOrder).ToArray();
            var painter = new NullPainter();
            for (var f = 0; f < WarmUpFrames; f++) Draw(canvases, painter);
            var graphics = canvases.Sum(c => c.Drawn().Count);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (var f = 0; f < Frames; f++) Draw(canvases, painter);
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            return (watch.Elapsed.TotalMilliseconds / Frames, (double)bytes / Frames, canvases.Length, graphics);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static void Draw(Canvas[] canvases, IPainter2D painter)
    {
        foreach (var canvas in canvases) canvas.Draw(painter);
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
