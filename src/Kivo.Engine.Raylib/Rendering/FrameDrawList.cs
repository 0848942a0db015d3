using System.Numerics;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.Raylib.Rendering;

/// <summary>
/// Collects what the render sources emit in a frame and groups it by (mesh, material), so each
/// pair becomes one instanced draw. Batches are kept between frames and reused; opaque batches
/// come first (render queue, then shader), transparent ones after.
/// </summary>
internal sealed class FrameDrawList : IDrawList
{
    private const int DropAfterIdleFrames = 120;

    private readonly Dictionary<(Mesh, Material), DrawBatch> byKey = new();
    private readonly List<DrawBatch> all = new();
    private readonly List<DrawBatch> ordered = new();
    private readonly Comparison<DrawBatch> order = Compare;
    private int nextSerial;

    /// <summary>Non-empty batches in draw order, valid after <see cref="End"/>.</summary>
    public IReadOnlyList<DrawBatch> Batches => ordered;

    public int InstanceCount { get; private set; }

    public void Begin()
    {
        foreach (var b in all) b.Clear();
        ordered.Clear();
        InstanceCount = 0;
    }

    public void Add(Mesh mesh, Material material, in Matrix4x4 localToWorld, Color tint, int layer, bool castShadows) =>
        Add(mesh, material, localToWorld, tint, layer, castShadows, true);

    public void Add(Mesh mesh, Material material, in Matrix4x4 localToWorld, Color tint, int layer, bool castShadows, bool receiveShadows)
    {
        if (!byKey.TryGetValue((mesh, material), out var batch))
        {
            batch = new DrawBatch(mesh, material, nextSerial++);
            byKey.Add((mesh, material), batch);
            all.Add(batch);
        }
        batch.Add(localToWorld, tint, layer, castShadows, receiveShadows);
        InstanceCount++;
    }

    /// <summary>Collects every source of the registry.</summary>
    public void CollectFrom(RenderRegistry registry)
    {
        var sources = registry.Sources;
        for (var i = 0; i < sources.Count; i++) sources[i].Collect(this);
    }

    public void End()
    {
        for (var i = all.Count - 1; i >= 0; i--)
        {
            var b = all[i];
            if (b.Count > 0)
            {
                b.IdleFrames = 0;
                ordered.Add(b);
            }
            else if (++b.IdleFrames > DropAfterIdleFrames)
            {
                byKey.Remove((b.Mesh, b.Material));
                all.RemoveAt(i);
            }
        }
        ordered.Sort(order);
    }

    /// <summary>Number of (mesh, material) pairs held, including idle ones.</summary>
    public int HeldBatchCount => all.Count;

    private static int Compare(DrawBatch a, DrawBatch b)
    {
        var t = a.IsTransparent.CompareTo(b.IsTransparent);
        if (t != 0) return t;
        var q = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        if (q != 0) return q;
        var s = string.CompareOrdinal(a.Material.Shader, b.Material.Shader);
        return s != 0 ? s : a.Serial.CompareTo(b.Serial);
    }
}
