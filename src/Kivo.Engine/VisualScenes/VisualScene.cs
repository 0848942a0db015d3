using System.Collections;

namespace Kivo.Engine.VisualScenes;

/// <summary>
/// A scene a developer can watch and a test can run: something built in a world, then named
/// steps, each an action (clicks, key presses, waits) followed by checks. <c>dotnet test</c> runs
/// every scene headless; the desktop program lists them (<c>--scenes</c>) and opens one in the
/// window (<c>--scene NAME</c>), where each press of Space runs the next step with its name shown.
/// <para>Adding one is one file: a class deriving from this one with a parameterless
/// constructor, in the desktop program or the game assembly; it is found by reflection.</para>
/// </summary>
public abstract class VisualScene
{
    /// <summary>What <c>--scene</c> takes: lower-case letters, digits and hyphens, unique.</summary>
    public abstract string Name { get; }

    /// <summary>One line for <c>--scenes</c> and the window's step bar.</summary>
    public abstract string Description { get; }

    /// <summary>Where the window's step bar goes: at the bottom unless the scene needs that edge seen.</summary>
    public virtual bool StepBarAtTop => false;

    /// <summary>
    /// Builds what the scene shows, once, before the first frame, with the platform services of the
    /// run installed (as the game's start-up hook is called). Keep what the steps need in fields.
    /// </summary>
    public abstract void Build(SceneContext scene);

    /// <summary>The steps in order; asked for once, after <see cref="Build"/>.</summary>
    public abstract IEnumerable<SceneStep> Steps(SceneContext scene);

    /// <summary>A step that only checks (what <see cref="Build"/> or the last step left).</summary>
    protected static SceneStep Step(string name) => new(name, null);

    /// <summary>A step whose action runs over frames: yield <c>null</c>, waits, or the context's Click/Press.</summary>
    protected static SceneStep Step(string name, Func<SceneContext, IEnumerator> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new SceneStep(name, action);
    }

    /// <summary>A step whose action is done at once; its checks run on the next frame.</summary>
    protected static SceneStep Step(string name, Action<SceneContext> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new SceneStep(name, scene =>
        {
            action(scene);
            return null;
        });
    }
}
