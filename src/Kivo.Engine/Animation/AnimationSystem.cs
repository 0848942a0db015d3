/*
 * Keeps a dense array of animated items, each of which stores its own index in AnimationSlot, so
 * adding and removing need no search. Run walks the array in order and hands each item the scaled
 * and unscaled frame times. Removal leaves a null hole, and Compact closes the holes at once or,
 * during a walk, when the walk ends.
 */
using Kivo.Engine.Core;

namespace Kivo.Engine.Animation;

/// <summary>
/// Advances every enabled animator, timeline director and particle system once per frame, in
/// <see cref="FramePhase.Animation"/> (after tweens, before the late-frame callbacks). Things
/// enabled during the walk start next frame; things disabled during it are skipped at once.
/// </summary>
public sealed class AnimationSystem : WorldSystem
{
    private static readonly FramePhase[] PhaseList = [FramePhase.Animation];
    private IAnimated?[] items = new IAnimated?[64];
    private int count;
    private int holes;
    private bool walking;

    public override IReadOnlyList<FramePhase> Phases => PhaseList;

    /// <summary>Number of things being advanced.</summary>
    public int Count => count - holes;

    internal void Add(IAnimated item)
    {
        var slot = item.AnimationSlot;
        // The slot number alone proves nothing, since it may be stale or a default 0; only finding
        // the item itself there makes this a repeat add.
        if (slot >= 0 && slot < count && ReferenceEquals(items[slot], item)) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        item.AnimationSlot = count;
        items[count++] = item;
    }

    internal void Remove(IAnimated item)
    {
        var slot = item.AnimationSlot;
        item.AnimationSlot = -1;
        if (slot < 0 || slot >= count || !ReferenceEquals(items[slot], item)) return;
        items[slot] = null;
        holes++;
        // Compacting mid-walk would shift items below the loop index, and they would miss this
        // frame.
        if (!walking) Compact();
    }

    protected internal override void Run(FramePhase phase)
    {
        var dt = World.Clock.FrameTime;
        var unscaled = World.Clock.UnscaledFrameTime;
        // Items added during the walk land at or beyond this count, so they wait for the next
        // frame.
        var n = count;
        walking = true;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var item = items[i];
                if (item is null) continue;
                try
                {
                    item.Advance(dt, unscaled);
                }
                catch (Exception e)
                {
                    World.ExceptionHandler(e, $"{item.GetType().Name} on '{(item as Component)?.Name}' during animation");
                }
            }
        }
        finally
        {
            walking = false;
            if (holes > 0) Compact();
        }
    }

    private void Compact()
    {
        // Order is kept: [A, null, C] becomes [A, C], C's slot goes from 2 to 1 and count from 3
        // to 2.
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var item = items[read];
            if (item is null) continue;
            items[write] = item;
            item.AnimationSlot = write;
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
