namespace Kivo.Engine.Raylib.Rendering;

/// <summary>
/// What one camera draws this frame and in which order: of each batch, the instances on its
/// layers, casting shadows if it asks for casters only, and inside its view. Opaque instances are
/// sorted nearest first and opaque batches of one render queue by the far side of their nearest
/// instance, so the depth test rejects hidden fragments before they are shaded: the crowd before
/// the buildings behind it, a ground or sky (whose far side is far away) after what stands on or
/// in front of it. Transparent batches come after the opaque ones, in the draw list's order, their
/// instances as collected.
/// </summary>
internal sealed class CameraDrawOrder
{
    private readonly List<Draw> draws = new();
    private readonly Comparison<Draw> order = Compare;
    private InstanceData[] instances = new InstanceData[256];
    private float[] depths = new float[256];
    private int[] picked = new int[256];

    private readonly RendererOptions options;

    public CameraDrawOrder(RendererOptions? options = null) => this.options = options ?? new RendererOptions();

    /// <summary>One batch's draw with the shader it is drawn with: its visible instances are <see cref="Instances"/>[First .. First + Count).</summary>
    public readonly record struct Draw(DrawBatch Batch, string Shader, int First, int Count, float Key, int Index);

    /// <summary>Every drawn batch's visible instances, one run per <see cref="Draw"/>.</summary>
    public InstanceData[] Instances => instances;

    public IReadOnlyList<Draw> Draws => draws;

    /// <summary>
    /// Picks and orders the draws of <paramref name="batches"/> (in draw-list order); batches
    /// <paramref name="shaderOf"/> gives no shader, or with nothing visible, are left out.
    /// </summary>
    public void Build(IReadOnlyList<DrawBatch> batches, in Frustum frustum, int mask, bool castersOnly, Func<DrawBatch, string?> shaderOf)
    {
        draws.Clear();
        var total = 0;
        for (var bi = 0; bi < batches.Count; bi++)
        {
            var batch = batches[bi];
            if ((batch.LayerMaskUnion & mask) == 0 || shaderOf(batch) is not { } shader) continue;
            Reserve(total + batch.Count, batch.Count);
            var count = Filter(batch, mask, castersOnly, frustum, total, out var key);
            if (count == 0) continue;
            draws.Add(new Draw(batch, shader, total, count, key, bi));
            total += count;
        }
        if (options.FrontToBack) draws.Sort(order);
    }

    private int Filter(DrawBatch batch, int mask, bool castersOnly, in Frustum frustum, int first, out float key)
    {
        var (min, max) = batch.Mesh.Bounds;
        var localCenter = (min + max) * 0.5f;
        var localRadius = (max - min).Length() * 0.5f;
        var checkLayers = (batch.LayerMaskUnion & ~mask) != 0;
        var checkCasters = castersOnly && !batch.AllCastShadows;
        var sort = options.FrontToBack && !batch.IsTransparent;
        var source = batch.Instances;
        var n = 0;
        key = float.MaxValue;
        for (var i = 0; i < batch.Count; i++)
        {
            if (checkLayers && (mask & (1 << batch.LayerAt(i))) == 0) continue;
            if (checkCasters && !batch.CastsShadowAt(i)) continue;
            var (center, radius) = Frustum.Sphere(localCenter, localRadius, source[i].Model);
            if (!frustum.Intersects(center, radius)) continue;
            var depth = frustum.Depth(center);
            key = MathF.Min(key, depth + radius);
            depths[n] = depth;
            picked[n++] = i;
        }
        // Sorting indices by depth moves 4 bytes an element instead of a 96-byte instance.
        if (sort && n > 1) Array.Sort(depths, picked, 0, n);
        for (var k = 0; k < n; k++) instances[first + k] = source[picked[k]];
        return n;
    }

    private void Reserve(int size, int batchSize)
    {
        if (instances.Length < size) Array.Resize(ref instances, Math.Max(size, instances.Length * 2));
        if (depths.Length >= batchSize) return;
        var n = Math.Max(batchSize, depths.Length * 2);
        depths = new float[n];
        picked = new int[n];
    }

    private static int Compare(Draw a, Draw b)
    {
        var t = a.Batch.IsTransparent.CompareTo(b.Batch.IsTransparent);
        if (t != 0) return t;
        var q = a.Batch.Material.RenderQueue.CompareTo(b.Batch.Material.RenderQueue);
        if (q != 0) return q;
        if (!a.Batch.IsTransparent)
        {
            var k = a.Key.CompareTo(b.Key);
            if (k != 0) return k;
        }
        return a.Index.CompareTo(b.Index);
    }
}
