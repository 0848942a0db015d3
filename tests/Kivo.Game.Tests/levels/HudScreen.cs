using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Game.Tests.levels;

/// <summary>What stands where on the battle's screen: the HUD's widgets and read-outs, and the screen rectangles of things in the 3D scene.</summary>
internal static class HudScreen
{
    /// <summary>Read-outs that are not buttons but must stay clear of everything.</summary>
    public static readonly string[] ReadOuts = ["CoinCounter", "Purse", "Earned", "Progress", "ShopMessage", "LevelLabel", "Fps", "Notice", "SaveProblem", "Toast"];

    /// <summary>Read-outs that come and go (messages): they may stand over the field for a moment.</summary>
    public static readonly string[] Passing = ["ShopMessage", "Notice", "SaveProblem", "Toast"];

    public static List<(string Name, RectF Rect, SceneObject Object)> Parts(World world)
    {
        var parts = new List<(string, RectF, SceneObject)>();
        foreach (var rect in world.FindAll<RectTransform>())
        {
            var obj = rect.SceneObject;
            if (!obj.ActiveInHierarchy || rect.Canvas is not { Visible: true }) continue;
            // The picker's rows scroll under their mask and its popup is closed.
            if (rect.GetComponentInParent<ScrollView>() is not null) continue;
            var isPart = obj.GetComponent<Selectable>() is not null || ReadOuts.Contains(obj.Name);
            if (isPart) parts.Add((obj.Name, rect.GetScreenRect(), obj));
        }
        return parts;
    }

    public static bool Overlap(RectF a, RectF b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 0.5f
        && MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 0.5f;

    public static bool Within(SceneObject inner, SceneObject outer)
    {
        for (var t = inner.Transform.Parent; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, outer)) return true;
        return false;
    }

    /// <summary>Every pair of HUD parts that cover each other (a part inside another is its own).</summary>
    public static List<string> Overlaps(World world)
    {
        var parts = Parts(world);
        var overlaps = new List<string>();
        for (var i = 0; i < parts.Count; i++)
            for (var j = i + 1; j < parts.Count; j++)
            {
                var (a, b) = (parts[i], parts[j]);
                if (Within(a.Object, b.Object) || Within(b.Object, a.Object)) continue;
                if (Overlap(a.Rect, b.Rect)) overlaps.Add($"{a.Name} {a.Rect} / {b.Name} {b.Rect}");
            }
        return overlaps;
    }

    /// <summary>The screen rectangle (pixels, y down) of everything <paramref name="obj"/> draws, as the camera sees it; hidden parts too when asked.</summary>
    public static RectF OnScreen(SceneObject obj, Camera camera, bool includeHidden = false) => ScreenFootprint.Of(obj, camera, includeHidden);

    public static bool Inside(RectF inner, Vector2 screen) => inner.X >= 0f && inner.Y >= 0f && inner.Right <= screen.X && inner.Bottom <= screen.Y;
}
