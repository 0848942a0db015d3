using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.UI;

namespace Kivo;

/// <summary>
/// Turns a vertical scroll view into a list of any length shown on a fixed pool of item views:
/// copies of the content's first child. Only the items inside the viewport are shown, each on a
/// pooled view placed at the item's position, and views move from one end of the pool to the
/// other as the list scrolls. The owner fills a view in <see cref="onItemVisible"/>, which runs
/// while a newly taken view is still hidden. Item i sits at y = −i × <see cref="ItemSize"/>.
/// </summary>
public sealed class ListWrapper : Behaviour
{
    /// <summary>Fills <paramref name="item"/> with the content of item <paramref name="index"/>.</summary>
    public delegate void OnItemVisible(SceneObject item, int index);

    /// <summary>Gap below each item, in layout units.</summary>
    public int spacing;

    public ScrollView? scroll;

    /// <summary>The visible area of the scroll view.</summary>
    public RectTransform? viewport;

    /// <summary>The scrolled content; its first child is the item template.</summary>
    public RectTransform? content;

    /// <summary>Pooled views, the template included; at least <see cref="MaxVisible"/> + 2.</summary>
    public int capacity = 10;

    [RuntimeState] private float itemSize;
    [RuntimeState] private int nItems;
    [RuntimeState] private float viewportHeight;
    [RuntimeState] private int iFirstVisible;
    [RuntimeState] private int iLastVisible;
    [RuntimeState] private LinkedList<RectTransform>? items;
    [RuntimeState] private LinkedListNode<RectTransform>? last;
    [RuntimeState] private int maxVisible;

    [RuntimeState] public OnItemVisible? onItemVisible;

    /// <summary>Sets the number of items and shows the list from the top.</summary>
    public int ItemCount
    {
        set
        {
            nItems = value;
            UpdateItemCount();
        }
    }

    public float ItemSize => itemSize;

    public int MaxVisible => maxVisible;

    public float ViewportHeight => viewportHeight;

    /// <summary>Index of the first shown item; equal to the item count while nothing is shown.</summary>
    public int FirstVisible => iFirstVisible;

    /// <summary>Index of the last shown item; equal to the item count while nothing is shown.</summary>
    public int LastVisible => iLastVisible;

    /// <summary>The pooled views in pool order: the shown run first, in item order, then the hidden ones.</summary>
    public IEnumerable<RectTransform> Pool => items ?? Enumerable.Empty<RectTransform>();

    /// <summary>The number of views a viewport needs: the most items visible at once and one spare.</summary>
    public static int RequiredCapacity(float viewportHeight, float itemSize) => (int)(viewportHeight / itemSize + 1f) + 2;

    /// <summary>Builds the pool, measures the layout and shows <paramref name="itemCount"/> items from the top.</summary>
    /// <exception cref="InvalidOperationException">A missing part, an item slot of no height, or a pool too small for the viewport.</exception>
    public void Init(int itemCount)
    {
        if (scroll is null || viewport is null || content is null)
            throw new InvalidOperationException($"ListWrapper on '{Name}' needs its scroll view, viewport and content set");
        if (content.Transform.ChildCount == 0)
            throw new InvalidOperationException($"ListWrapper on '{Name}': the content has no item template (its first child)");
        var template = content.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()
            ?? throw new InvalidOperationException($"ListWrapper on '{Name}': the item template has no RectTransform");

        // Measured before anything is built, so a refused set-up leaves the scene as it was.
        var height = viewport.Rect.Height;
        var size = template.Size.Y + spacing;
        if (!(size > 0f))
            throw new InvalidOperationException($"ListWrapper on '{Name}': an item slot must have a height, got template height {template.Size.Y} + spacing {spacing}");
        var required = RequiredCapacity(height, size);
        if (capacity < required)
            throw new InvalidOperationException(
                $"ListWrapper on '{Name}': capacity {capacity} is too small; a viewport {height} high with items {size} high shows up to {required - 1} items at once and needs {required} views (one spare)");

        viewportHeight = height;
        scroll.OnValueChanged.AddListener(OnScrollChanged);
        items = new LinkedList<RectTransform>();
        items.AddLast(template);
        for (var i = 1; i < capacity; i++)
        {
            var copy = World.Copy(template.SceneObject, Vector3.Zero, Quaternion.Identity, content.Transform);
            copy.SetActive(false);
            items.AddLast(copy.GetComponent<RectTransform>()!);
        }
        itemSize = size;
        maxVisible = (int)(viewportHeight / itemSize + 1f);
        nItems = itemCount;
        UpdateItemCount();
    }

    private void OnScrollChanged(Vector2 _) => OnScrolled();

    private float ContentPosition => content!.AnchoredPosition.Y;

    private void UpdateItemCount()
    {
        if (items is null || content is null) return;
        foreach (var view in items) view.SceneObject.SetActive(false);
        iFirstVisible = iLastVisible = nItems;
        last = null;
        content.AnchoredPosition = Vector2.Zero;
        // An empty list has no height (rather than minus the spacing).
        content.SizeDelta = new Vector2(0f, MathF.Max(0f, itemSize * nItems - spacing));
        OnScrolled();
    }

    private void OnScrolled()
    {
        if (items is null || nItems < 1) return;
        var p = ContentPosition;
        var rawFirst = (int)(p / itemSize);
        var rawLast = (int)((p + viewportHeight) / itemSize);
        if (rawFirst == iFirstVisible && rawLast == iLastVisible) return;

        var first = Math.Clamp(rawFirst, 0, nItems - 1);
        var lastIndex = Math.Clamp(rawLast, 0, nItems - 1);
        var oldFirst = iFirstVisible;
        var oldLast = iLastVisible;
        iFirstVisible = first;
        iLastVisible = lastIndex;

        var nothingShown = oldFirst == nItems;
        // Windows that do not overlap are rebuilt too: stepping can only recycle views that stay in
        // the run, and would leave a stale view shown when every shown item leaves at once (a short
        // run at a clamped end of the list).
        var disjoint = first > oldLast || lastIndex < oldFirst;
        if (nothingShown || disjoint || first - oldFirst >= maxVisible || oldLast - lastIndex >= maxVisible)
        {
            Rebuild(nothingShown, oldFirst, oldLast, first, lastIndex);
            return;
        }

        var n = oldLast - oldFirst;
        for (var i = oldFirst + 1; i <= first && n > 0; i++, n--)
        {
            var head = items.First!;
            items.RemoveFirst();
            items.AddLast(head);
            head.Value.SceneObject.SetActive(false);
        }
        for (var i = lastIndex + 1; i <= oldLast && n > 0; i++, n--)
        {
            last!.Value.SceneObject.SetActive(false);
            last = last.Previous;
        }
        var y = last!.Value.AnchoredPosition.Y;
        for (var i = oldLast + 1; i <= lastIndex; i++)
        {
            last = last!.Next;
            y -= itemSize;
            ShowItem(last!.Value, y, i);
        }
        y = items.First!.Value.AnchoredPosition.Y;
        for (var i = oldFirst - 1; i >= first; i--)
        {
            var tail = items.Last!;
            items.RemoveLast();
            items.AddFirst(tail);
            y += itemSize;
            ShowItem(tail.Value, y, i);
        }
    }

    private void Rebuild(bool nothingShown, int oldFirst, int oldLast, int first, int lastIndex)
    {
        var node = items!.First;
        if (!nothingShown && oldLast >= oldFirst)
        {
            for (var i = oldFirst; i <= oldLast && node is not null; i++, node = node.Next)
                node.Value.SceneObject.SetActive(false);
        }
        node = items.First;
        for (var i = first; i <= lastIndex; i++)
        {
            ShowItem(node!.Value, -i * itemSize, i);
            last = node;
            node = node.Next;
        }
    }

    private void ShowItem(RectTransform item, float y, int index)
    {
        item.AnchoredPosition = new Vector2(0f, y);
        onItemVisible?.Invoke(item.SceneObject, index);
        item.SceneObject.SetActive(true);
    }
}
