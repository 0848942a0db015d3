using Kivo.Engine.Core;

namespace Kivo.Engine.Rendering;

/// <summary>
/// What the renderer draws this frame: render sources and overlays, registered by components
/// while they are enabled. Owned by the world; the backend reads it after each frame.
/// </summary>
public sealed class RenderRegistry : WorldSystem
{
    private readonly List<IRenderSource> sources = new();
    // Membership by reference, so registering thousands of renderers stays linear.
    private readonly HashSet<IRenderSource> sourceSet = new(ReferenceEqualityComparer.Instance);
    private readonly List<IOverlay> overlays = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private bool camerasSorted = true;
    private bool overlaysSorted = true;

    public override IReadOnlyList<FramePhase> Phases => [];

    public IReadOnlyList<IRenderSource> Sources => sources;

    /// <summary>Enabled cameras in render order (depth, then the order they were enabled).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            if (!camerasSorted)
            {
                SortStably(cameras, static c => c.Depth);
                camerasSorted = true;
            }
            return cameras;
        }
    }

    /// <summary>Enabled lights; the renderer uses the first.</summary>
    public IReadOnlyList<Light> Lights => lights;

    public void AddCamera(Camera camera)
    {
        if (cameras.Contains(camera)) return;
        cameras.Add(camera);
        camerasSorted = false;
    }

    public void RemoveCamera(Camera camera) => cameras.Remove(camera);

    /// <summary>Call when a camera's depth changes (the renderer also re-sorts each frame).</summary>
    public void CameraOrderChanged() => camerasSorted = false;

    public void AddLight(Light light)
    {
        if (!lights.Contains(light)) lights.Add(light);
    }

    public void RemoveLight(Light light) => lights.Remove(light);

    /// <summary>Overlays in draw order (sort order, then registration order).</summary>
    public IReadOnlyList<IOverlay> Overlays
    {
        get
        {
            if (!overlaysSorted)
            {
                SortStably(overlays, static o => o.SortOrder);
                overlaysSorted = true;
            }
            return overlays;
        }
    }

    public void AddSource(IRenderSource source)
    {
        if (sourceSet.Add(source)) sources.Add(source);
    }

    public void RemoveSource(IRenderSource source)
    {
        if (!sourceSet.Remove(source)) return;
        // Search from the end by reference: recently added sources are the likeliest to go.
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(sources[i], source)) continue;
            sources.RemoveAt(i);
            return;
        }
    }

    public void AddOverlay(IOverlay overlay)
    {
        if (overlays.Contains(overlay)) return;
        overlays.Add(overlay);
        overlaysSorted = false;
    }

    public void RemoveOverlay(IOverlay overlay) => overlays.Remove(overlay);

    /// <summary>Call when an overlay's sort order changes.</summary>
    public void OverlayOrderChanged() => overlaysSorted = false;

    protected internal override void Run(FramePhase phase)
    {
    }

    // Insertion sort in place: equal keys keep their order, and a camera or overlay switched on
    // or off (which happens during play) re-sorts without making garbage.
    private static void SortStably<T, TKey>(List<T> list, Func<T, TKey> key) where TKey : IComparable<TKey>
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var k = key(item);
            var j = i - 1;
            while (j >= 0 && key(list[j]).CompareTo(k) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
