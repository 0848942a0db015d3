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
    private bool overlaysSorted = true;

    public override IReadOnlyList<FramePhase> Phases => [];

    public IReadOnlyList<IRenderSource> Sources => sources;

    /// <summary>Overlays in draw order (sort order, then registration order).</summary>
    public IReadOnlyList<IOverlay> Overlays
    {
        get
        {
            if (!overlaysSorted)
            {
                var ordered = overlays.Select((o, i) => (o, i)).OrderBy(p => p.o.SortOrder).ThenBy(p => p.i).Select(p => p.o).ToList();
                overlays.Clear();
                overlays.AddRange(ordered);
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
}
