/*
 * Lets a transform or colour target start a tween directly, by finding a TweenRunner and
 * forwarding the arguments to its method of the same name. A transform uses the runner of its own
 * world; a colour target may belong to no world, so its lookup can fall back to the current one.
 * The returned Tween is then configured as usual. The KillTweens methods look the runner up with
 * TryGetSystem instead and return 0 when there is none.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Tweens;

/// <summary>Shortcuts that start tweens on the runner of the target's world.</summary>
public static class TweenExtensions
{
    /// <summary>
    /// Gives the runner itself, for work without a shortcut here, such as CreateSequence.
    /// </summary>
    public static TweenRunner Tweens(this World world) => world.GetSystem<TweenRunner>();

    public static Tween MoveTo(this Transform transform, Vector3 to, float duration) => Runner(transform).MoveTo(transform, to, duration);

    public static Tween MoveLocalTo(this Transform transform, Vector3 to, float duration) => Runner(transform).MoveLocalTo(transform, to, duration);

    public static Tween RotateTo(this Transform transform, Quaternion to, float duration) => Runner(transform).RotateTo(transform, to, duration);

    public static Tween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration) => Runner(transform).RotateTo(transform, eulerDegrees, duration);

    public static Tween RotateLocalTo(this Transform transform, Quaternion to, float duration) => Runner(transform).RotateLocalTo(transform, to, duration);

    public static Tween RotateBy(this Transform transform, Vector3 eulerDegrees, float duration) => Runner(transform).RotateBy(transform, eulerDegrees, duration);

    public static Tween ScaleTo(this Transform transform, Vector3 to, float duration) => Runner(transform).ScaleTo(transform, to, duration);

    public static Tween ScaleTo(this Transform transform, float to, float duration) => Runner(transform).ScaleTo(transform, to, duration);

    /// <summary>
    /// The number of turning points is vibrato times duration, rounded and at least 2: the default
    /// 10 over 0.5 seconds gives 5.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float duration, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Runner(transform).ShakePosition(transform, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Kills the tweens of this transform (see <see cref="TweenRunner.KillAll(object, bool)"/>).</summary>
    public static int KillTweens(this Transform transform, bool complete = false) =>
        transform.World.TryGetSystem<TweenRunner>(out var runner) ? runner.KillAll(transform, complete) : 0;

    /// <summary>Kills the tweens of this object and of its components.</summary>
    public static int KillTweens(this SceneObject obj, bool complete = false) =>
        obj.World.TryGetSystem<TweenRunner>(out var runner) ? runner.KillAll(obj, complete) : 0;

    public static Tween FadeTo(this IColorTarget target, float alpha, float duration) => Runner(target).FadeTo(target, alpha, duration);

    public static Tween ColorTo(this IColorTarget target, Color to, float duration) => Runner(target).ColorTo(target, to, duration);

    private static TweenRunner Runner(Transform transform)
    {
        // An extension method can be called on null, so this check reports the argument by name
        // before World is read.
        ArgumentNullException.ThrowIfNull(transform);
        return transform.World.GetSystem<TweenRunner>();
    }

    private static TweenRunner Runner(IColorTarget target)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Only a living component supplies its own world; a destroyed one, or a target that is not
        // a component, uses World.Current. When that is null too, the next line throws.
        var world = target is Component { IsAlive: true } c ? c.World : World.Current;
        return (world ?? throw new InvalidOperationException("No world is running to tween in: create a host first")).GetSystem<TweenRunner>();
    }
}
