/*
 * Sets up the world, canvas and input helpers that the UI tests share. The widget helpers build on
 * each other: ImageAt and ButtonAt start from Widget, which creates the object and its rectangle.
 * Tap and Drag write to the host's input and step it after each change, so widgets see every stage
 * in a frame of its own. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.UI;

namespace Kivo.Engine.Tests.UI;

/// <summary>A headless world with one canvas and helpers to make widgets and tap the screen.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720)
    {
        // The host comes first because World is read from it, and the screen size is set before
        // the canvas is created.
        Host = new HeadlessHost();
        World.Input.ScreenSize = new Vector2(width, height);
        Canvas = MakeCanvas("Canvas", 0);
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public Canvas Canvas { get; }

    public EventSystem Events => World.GetSystem<EventSystem>();

    public Canvas MakeCanvas(string name, int sortOrder)
    {
        var obj = new SceneObject(World, name);
        var c = obj.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A child with a rectangle centred on its anchor point.</summary>
    public SceneObject Widget(string name, Component parent, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(World, name, parent.Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return obj;
    }

    public Image ImageAt(string name, Component parent, Vector2 position, Vector2 size) =>
        Widget(name, parent, position, size).AddComponent<Image>();

    public Button ButtonAt(string name, Component parent, Vector2 position, Vector2 size, List<string>? log = null)
    {
        var obj = Widget(name, parent, position, size);
        // Gives the button something to draw and to be hit on.
        obj.AddComponent<Image>();
        var b = obj.AddComponent<Button>();
        // Without a log the button gets no listener, so a test can add its own and count on no
        // others.
        if (log is not null) b.OnClick.AddListener(() => log.Add(name));
        return b;
    }

    /// <summary>Presses and releases at a screen point (two frames).</summary>
    public void Tap(Vector2 screenPoint)
    {
        Host.Input.PointerDown(screenPoint);
        Host.Step();
        Host.Input.PointerUp();
        Host.Step();
    }

    /// <summary>Presses at one point, moves in steps to another, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Host.Input.PointerDown(from);
        Host.Step();
        // The division is done in floating point, as integers would give 0 until the last step.
        // Five steps from x 0 to 100 visit 20, 40, 60, 80 and 100, so the final move lands on the
        // target before the release.
        for (var i = 1; i <= steps; i++)
        {
            Host.Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Host.Input.PointerUp();
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
