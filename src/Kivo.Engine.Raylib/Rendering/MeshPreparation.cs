using System.Diagnostics;
using Kivo.Engine.Animation.Particles;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>
/// Uploads the meshes a stage holds before they are first drawn: when a stage has loaded, every
/// mesh of its renderers — inactive templates and hidden parts too (a building's pieces, debris,
/// weapons, effects) — is queued, and a few are uploaded each frame within a small time budget.
/// Without it each first appearance (a building breaking, a new weapon thrown) builds and uploads
/// its mesh in the middle of that frame. A mesh drawn before its turn is uploaded then, as before.
/// </summary>
internal sealed class MeshPreparation
{
    /// <summary>Upload time a frame may spend on meshes not drawn yet.</summary>
    public const double BudgetMs = 2.0;

    private readonly Queue<Mesh> queue = new();
    private readonly HashSet<Mesh> queued = new();
    private World? watched;

    public int Pending => queue.Count;

    /// <summary>Starts following the stages of <paramref name="world"/> (once per world); stages already loaded are queued now.</summary>
    public void Watch(World world)
    {
        if (ReferenceEquals(watched, world)) return;
        Follow(world);
    }

    // Apart from Watch, which runs every frame: a lambda there would allocate its capture on
    // every call, not only when it subscribes.
    private void Follow(World world)
    {
        watched = world;
        world.Stages.Loaded += _ => QueueFrom(world);
        QueueFrom(world);
    }

    private void QueueFrom(World world)
    {
        foreach (var renderer in world.FindAll<MeshRenderer>(includeInactive: true))
            if (renderer.Mesh is { } mesh) Queue(mesh);
        foreach (var particles in world.FindAll<ParticleSystem>(includeInactive: true))
            Queue(particles.Mesh);
    }

    private void Queue(Mesh mesh)
    {
        if (mesh.NativeHandle is not null || !queued.Add(mesh)) return;
        queue.Enqueue(mesh);
    }

    /// <summary>Uploads queued meshes until <see cref="BudgetMs"/> is spent (at least one, if any wait).</summary>
    public void Run(MeshCache cache, int frame)
    {
        if (queue.Count == 0) return;
        var started = Stopwatch.GetTimestamp();
        while (queue.Count > 0)
        {
            var mesh = queue.Dequeue();
            queued.Remove(mesh);
            cache.Get(mesh, frame);
            if (Stopwatch.GetElapsedTime(started).TotalMilliseconds >= BudgetMs) break;
        }
    }
}
