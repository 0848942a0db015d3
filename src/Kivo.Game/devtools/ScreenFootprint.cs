using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// Where things stand on the screen, for checks of what a player sees: the rectangle (pixels, y
/// down) of everything an object draws as a camera sees it, and whether one lies whole on the
/// screen or under one of the HUD's buttons.
/// </summary>
public static class ScreenFootprint
{
    /// <summary>The screen rectangle of every mesh under <paramref name="obj"/> (hidden ones too when asked); empty when it draws nothing.</summary>
    public static RectF Of(SceneObject obj, Camera camera, bool includeHidden = false)
    {
        var (minX, minY, maxX, maxY) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        Span<Vector3> corners = stackalloc Vector3[8];
        foreach (var renderer in obj.GetComponentsInChildren<MeshRenderer>(includeHidden))
        {
            if (renderer.Mesh is not { } mesh) continue;
            var (lo, hi) = mesh.Bounds;
            for (var c = 0; c < 8; c++)
                corners[c] = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
            var toWorld = renderer.Transform.LocalToWorld;
            foreach (var corner in corners)
            {
                var p = camera.WorldToScreenPoint(Vector3.Transform(corner, toWorld));
                (minX, minY, maxX, maxY) = (MathF.Min(minX, p.X), MathF.Min(minY, p.Y), MathF.Max(maxX, p.X), MathF.Max(maxY, p.Y));
            }
        }
        return minX > maxX ? default : new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Whether <paramref name="rect"/> lies whole on a screen of <paramref name="screen"/> pixels.</summary>
    public static bool Inside(RectF rect, Vector2 screen) => rect.Width > 0f && rect.X >= 0f && rect.Y >= 0f && rect.Right <= screen.X && rect.Bottom <= screen.Y;

    /// <summary>The buttons of the world shown now that cover any of <paramref name="rect"/>.</summary>
    public static List<string> ButtonsOver(World world, RectF rect)
    {
        var over = new List<string>();
        foreach (var button in world.FindAll<Selectable>())
        {
            if (!button.SceneObject.ActiveInHierarchy || button.RectTransform.Canvas is not { Visible: true }) continue;
            var b = button.RectTransform.GetScreenRect();
            // A control as big as the screen is a dialog's click-catcher, not a button.
            if (b.Width >= world.Input.ScreenSize.X && b.Height >= world.Input.ScreenSize.Y) continue;
            if (MathF.Min(rect.Right, b.Right) - MathF.Max(rect.X, b.X) > 0.5f && MathF.Min(rect.Bottom, b.Bottom) - MathF.Max(rect.Y, b.Y) > 0.5f)
                over.Add(button.SceneObject.Name);
        }
        return over;
    }
}
