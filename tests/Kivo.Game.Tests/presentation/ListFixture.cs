using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.UI;

namespace Kivo.Game.Tests.presentation;

/// <summary>
/// A scroll view with a viewport of the given height, content anchored at its top and one item
/// template of the given height as the content's first child, wrapped by a <see cref="Kivo.ListWrapper"/>
/// that records every handler call.
/// </summary>
internal sealed class ListFixture : IDisposable
{
    public ListFixture(float viewportHeight = 500f, float templateHeight = 100f, int capacity = 10, int spacing = 0)
    {
        Host = new HeadlessHost();
        var world = Host.World;
        var canvasObj = new SceneObject(world, "Canvas");
        canvasObj.AddComponent<RectTransform>();
        canvasObj.AddComponent<Canvas>();

        var viewObj = new SceneObject(world, "Scroll", canvasObj.Transform);
        Viewport = viewObj.AddComponent<RectTransform>();
        Viewport.Set(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300f, viewportHeight));
        Scroll = viewObj.AddComponent<ScrollView>();
        Scroll.MovementType = ScrollMovement.Unrestricted;
        Scroll.Inertia = false;

        var contentObj = new SceneObject(world, "Content", viewObj.Transform);
        Content = contentObj.AddComponent<RectTransform>();
        Content.Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        Scroll.Viewport = Viewport;
        Scroll.Content = Content;

        var template = new SceneObject(world, "Item", contentObj.Transform);
        template.AddComponent<RectTransform>().Set(new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, templateHeight));

        List = new SceneObject(world, "List", canvasObj.Transform).AddComponent<Kivo.ListWrapper>();
        List.scroll = Scroll;
        List.viewport = Viewport;
        List.content = Content;
        List.capacity = capacity;
        List.spacing = spacing;
        List.onItemVisible = (view, index) =>
        {
            // The handler runs before the view is made visible.
            Calls.Add((view, index, view.ActiveSelf));
            Shows[view] = index;
        };
    }

    public HeadlessHost Host { get; }

    public RectTransform Viewport { get; }

    public RectTransform Content { get; }

    public ScrollView Scroll { get; }

    public Kivo.ListWrapper List { get; }

    public List<(SceneObject View, int Index, bool WasActive)> Calls { get; } = new();

    /// <summary>The item each view was last given.</summary>
    public Dictionary<SceneObject, int> Shows { get; } = new();

    public List<int> CalledIndices() => Calls.Select(c => c.Index).ToList();

    /// <summary>Moves the content and sends the scroll view's value-changed event, as a scroll does.</summary>
    public void ScrollTo(float contentY)
    {
        Content.AnchoredPosition = new Vector2(0f, contentY);
        Scroll.OnValueChanged.Invoke(Scroll.NormalizedPosition);
    }

    /// <summary>Shown items by index, each with its view's y; fails on two views showing one item.</summary>
    public SortedDictionary<int, float> Shown()
    {
        var shown = new SortedDictionary<int, float>();
        foreach (var view in List.Pool)
        {
            if (!view.SceneObject.ActiveSelf) continue;
            var index = Shows[view.SceneObject];
            Assert.True(shown.TryAdd(index, view.AnchoredPosition.Y), $"item {index} is shown on two views");
        }
        return shown;
    }

    public void Dispose() => Host.Dispose();
}
