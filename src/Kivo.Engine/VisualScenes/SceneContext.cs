using System.Collections;
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Input;
using Kivo.Engine.UI;

namespace Kivo.Engine.VisualScenes;

/// <summary>
/// What a visual scene gets: its world, the run's data directory and seed, and input it can
/// script — headless it is the only input; in the window it is added to the player's. The
/// Click/Press helpers are step actions to yield from a step (or return as its action).
/// </summary>
public sealed class SceneContext
{
    public SceneContext(World world, string dataDirectory, int seed, bool interactive)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        World = world;
        DataDirectory = dataDirectory;
        Seed = seed;
        Interactive = interactive;
    }

    public World World { get; }

    /// <summary>Where the run keeps its files (saves, settings): the test's temporary folder headless.</summary>
    public string DataDirectory { get; }

    public int Seed { get; }

    /// <summary>True in the window, where a developer starts each step with a key.</summary>
    public bool Interactive { get; }

    /// <summary>Scripted keys and pointer, polled before (headless: instead of) the device.</summary>
    public ScriptedInput Input { get; } = new();

    /// <summary>A click at a screen point (pixels, y down): down on one frame, up on the next.</summary>
    public IEnumerator Click(float x, float y) => Click(new Vector2(x, y));

    public IEnumerator Click(Vector2 screenPoint)
    {
        Input.PointerDown(screenPoint);
        yield return null;
        Input.PointerUp();
        yield return null;
    }

    /// <summary>A click in the middle of a widget, wherever the layout put it.</summary>
    public IEnumerator Click(RectTransform widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var r = widget.GetScreenRect();
        return Click(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
    }

    /// <summary>A key press: down on the next frame, up on the one after.</summary>
    public IEnumerator Press(Key key)
    {
        Input.Press(key);
        yield return null;
    }
}
