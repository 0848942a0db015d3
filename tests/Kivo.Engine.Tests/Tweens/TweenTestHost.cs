/*
 * Gives each tween test its own headless world, stepped by hand, and the tween runner found in it;
 * disposing the test disposes the host.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Tweens;

namespace Kivo.Engine.Tests.Tweens;

/// <summary>A headless world with quarter-second frames, so tween times add up exactly.</summary>
public abstract class TweenTestHost : IDisposable
{
    protected const float Frame = 0.25f;

    /// <summary>
    /// Host is built by its initializer before this body runs, so its world already exists here.
    /// </summary>
    protected TweenTestHost() => Runner = Host.World.GetSystem<TweenRunner>();

    protected HeadlessHost Host { get; } = new(Frame);

    protected World World => Host.World;

    protected TweenRunner Runner { get; }

    protected Transform NewTransform(string name = "target") => new SceneObject(World, name).Transform;

    public void Dispose() => Host.Dispose();
}
