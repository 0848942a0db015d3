using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// Checks what the interface shows in a window of a given size at a given interface size: no
/// control or read-out covers another, nothing leaves the window, and every line of text fits
/// its box in the font it is drawn with. It lays the canvases out at that size and puts the
/// screen size and the interface size back afterwards, so a window showing something else is
/// left as it was. Each problem comes back as one line that names the widgets.
/// </summary>
public static class HudLayoutCheck
{
    // Read-outs that are not controls but must stay clear of everything.
    private static readonly string[] ReadOuts = ["CoinCounter", "Purse", "Progress", "ShopMessage", "LevelLabel", "Notice", "SaveProblem", "Toast"];

    /// <summary>Rounding of a pixel either way is not an overlap or a misfit.</summary>
    private const float Slack = 1f;

    public static List<string> Problems(World world, Vector2 screen, float uiScale)
    {
        var problems = new List<string>();
        var (oldScreen, oldScale) = (world.Input.ScreenSize, Canvas.UiScale);
        try
        {
            world.Input.ScreenSize = screen;
            Canvas.UiScale = uiScale;
            var canvases = world.FindAll<Canvas>().Where(c => c.Visible).ToList();
            foreach (var canvas in canvases) canvas.Layout();
            var label = $"{screen.X:0}x{screen.Y:0} at {uiScale * 100f:0} %";
            Overlaps(world, canvases, label, problems);
            foreach (var canvas in canvases)
            {
                OutsideWindow(canvas, screen, label, problems);
                TextMisfits(canvas, label, problems);
            }
        }
        finally
        {
            world.Input.ScreenSize = oldScreen;
            Canvas.UiScale = oldScale;
        }
        return problems;
    }

    /// <summary>Controls and read-outs of the canvases on top (a modal dialog's canvas hides what lies under it).</summary>
    private static void Overlaps(World world, List<Canvas> canvases, string label, List<string> problems)
    {
        var parts = new List<(string Name, RectF Rect, SceneObject Object, int Order)>();
        foreach (var canvas in canvases)
        foreach (var rect in canvas.GetComponentsInChildren<RectTransform>())
        {
            var obj = rect.SceneObject;
            if (!obj.ActiveInHierarchy || rect.Canvas != canvas || Scrolled(rect)) continue;
            if (obj.GetComponent<Selectable>() is null && !ReadOuts.Contains(obj.Name)) continue;
            if (rect.EffectiveAlpha <= 0f) continue;
            var r = rect.GetScreenRect();
            if (FillsTheWindow(r, world.Input.ScreenSize)) continue;
            parts.Add((obj.Name, r, obj, canvas.SortOrder));
        }
        for (var i = 0; i < parts.Count; i++)
        for (var j = i + 1; j < parts.Count; j++)
        {
            var (a, b) = (parts[i], parts[j]);
            // Different layers stack on purpose (a dialog over the HUD); within one they must not.
            if (a.Order != b.Order) continue;
            if (Inside(a.Object, b.Object) || Inside(b.Object, a.Object)) continue;
            if (Overlap(a.Rect, b.Rect)) problems.Add($"{label}: {Path(a.Object)} {a.Rect} covers {Path(b.Object)} {b.Rect}");
        }
    }

    private static void OutsideWindow(Canvas canvas, Vector2 screen, string label, List<string> problems)
    {
        foreach (var node in canvas.Drawn())
        {
            var g = node.Graphic;
            if (node.Alpha <= 0f || node.Clipped || g is Text { Content.Length: 0 }) continue;
            var r = node.Screen;
            if (r.X < -Slack || r.Y < -Slack || r.Right > screen.X + Slack || r.Bottom > screen.Y + Slack)
                problems.Add($"{label}: {Path(g.SceneObject)} {r} leaves the window");
        }
    }

    private static void TextMisfits(Canvas canvas, string label, List<string> problems)
    {
        foreach (var node in canvas.Drawn())
        {
            if (node.Alpha <= 0f || node.Graphic is not Text { Content.Length: > 0 } text) continue;
            var box = text.RectTransform.Size;
            var need = Needed(text, box.X);
            if (need.X > box.X + Slack || need.Y > box.Y + Slack)
                problems.Add($"{label}: '{text.Content}' needs {need.X:0}x{need.Y:0} in {Path(text.SceneObject)} of {box.X:0}x{box.Y:0}");
        }
    }

    /// <summary>The room a text takes in its face at its fitted size: one line, or its lines wrapped at the box's width.</summary>
    public static Vector2 Needed(Text text, float width)
    {
        var size = text.FittedFontSize(width);
        var outline = text.OutlineWidth * 2f;
        if (!text.Wrap) return TextMetrics.Measure(text.Content, size, text.Face) + new Vector2(outline, 0f);
        var lines = 0;
        var widest = 0f;
        foreach (var paragraph in text.Content.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && TextMetrics.Measure(candidate, size, text.Face).X + outline > width)
                {
                    widest = MathF.Max(widest, TextMetrics.Measure(line, size, text.Face).X + outline);
                    lines++;
                    line = word;
                }
                else line = candidate;
            }
            widest = MathF.Max(widest, TextMetrics.Measure(line, size, text.Face).X + outline);
            lines++;
        }
        return new Vector2(widest, lines * FontMetrics.LineHeightEm * size);
    }

    /// <summary>A control as big as the window is a dialog's dim or click-catcher, which lies under it on purpose.</summary>
    private static bool FillsTheWindow(RectF r, Vector2 screen) =>
        r.X <= Slack && r.Y <= Slack && r.Right >= screen.X - Slack && r.Bottom >= screen.Y - Slack;

    private static bool Scrolled(RectTransform rect) => rect.GetComponentInParent<ScrollView>() is not null;

    private static bool Overlap(RectF a, RectF b) =>
        MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X) > Slack && MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y) > Slack;

    private static bool Inside(SceneObject inner, SceneObject outer)
    {
        for (var t = inner.Transform.Parent; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, outer)) return true;
        return false;
    }

    private static string Path(SceneObject obj) => obj.Transform.Parent is { } parent ? parent.SceneObject.Name + "/" + obj.Name : obj.Name;
}
