using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>
/// A choice among text options: the caption shows the chosen one; a click opens a scrollable
/// list on top of everything (a click outside closes it); picking an option sets
/// <see cref="Value"/> and runs the value-changed listeners when it changed.
/// <see cref="SetValueWithoutNotify"/> changes the choice silently.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private readonly List<string> options = new();
    /// <summary>
    /// Stays within 0 to Count - 1, or 0 with no options; options shrink only in ClearOptions,
    /// which resets it.
    /// </summary>
    private int value;
    [RuntimeState] private SceneObject? list;

    public UIEvent<int> OnValueChanged { get; private set; } = new();

    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    public IReadOnlyList<string> Options => options;

    /// <summary>Height of one option row in the open list (canvas units).</summary>
    public float ItemHeight { get; set; } = 36f;

    /// <summary>Rows shown before the list scrolls.</summary>
    public int MaxVisibleItems { get; set; } = 6;

    public float FontSize { get; set; } = 20f;

    public Color ListColor { get; set; } = new(0.16f, 0.17f, 0.2f, 0.98f);

    public Color ItemColor { get; set; } = new(0.22f, 0.24f, 0.28f);

    public Color SelectedItemColor { get; set; } = new(0.27f, 0.52f, 0.86f);

    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>A nine-slice cell drawn for the open list's panel and its rows (none: plain rectangles), its border <see cref="SpriteSlice"/> canvas units.</summary>
    public SpriteRegion? Sprite { get; set; }

    public float SpriteSlice { get; set; } = 8f;

    /// <summary>How the rows' words are set (face, outline); plain by default.</summary>
    public Action<Text>? DressItemText { get; set; }

    /// <summary>
    /// The list object can be destroyed without Hide running, so a reference alone does not count
    /// as open.
    /// </summary>
    public bool IsExpanded => list is not null && list.IsAlive;

    /// <summary>The open list's object (none while closed); for tests and styling.</summary>
    public SceneObject? ListObject => IsExpanded ? list : null;

    /// <summary>Index of the chosen option (0 when there are none).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void AddOption(string text)
    {
        // The index is untouched, so the first option added to an empty drop-down becomes the
        // caption at once.
        options.Add(text ?? "");
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) options.Add(t ?? "");
        RefreshShownValue();
    }

    /// <summary>Removes every option; the value goes back to 0 without notifying.</summary>
    public void ClearOptions()
    {
        options.Clear();
        value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText is not null && CaptionText.IsAlive)
            CaptionText.Content = options.Count == 0 ? "" : options[Math.Clamp(value, 0, options.Count - 1)];
    }

    public void OnPointerClick(PointerEventData e)
    {
        // The list is a child of this object, so a click in it that finds no nearer click handler
        // also arrives here and closes it.
        if (!IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list of options under (or, without room, above) the drop-down.</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || options.Count == 0) return;
        var parentCanvas = RectTransform.Canvas;
        var root = new SceneObject(World, "Dropdown List", Transform);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = (parentCanvas?.SortOrder ?? 0) + 1000;
        if (parentCanvas is not null)
        {
            canvas.ReferenceResolution = parentCanvas.ReferenceResolution;
            canvas.MatchWidthOrHeight = parentCanvas.MatchWidthOrHeight;
        }
        list = root;

        // A clear full-screen blocker closes the list on a click anywhere else.
        var blocker = Child(root, "Blocker");
        blocker.Stretch();
        blocker.SceneObject.AddComponent<Image>().Color = Color.Clear;
        blocker.SceneObject.AddComponent<Button>().OnClick.AddListener(Hide);

        var scale = canvas.ScaleFactor;
        var screen = RectTransform.GetScreenRect();
        var screenHeight = canvas.ScreenSize.Y;
        var width = screen.Width / scale;
        var visible = Math.Min(options.Count, Math.Max(1, MaxVisibleItems));
        var height = visible * ItemHeight + 8f;
        var left = screen.X / scale;
        var below = (screenHeight - screen.Bottom) / scale;
        var above = (screenHeight - screen.Y) / scale;
        var panel = Child(root, "Panel");
        if (below - height >= 0f || above + height > canvas.Size.Y)
            panel.Set(Vector2.Zero, Vector2.Zero, new(0, 1), new(left, below), new(width, height));
        else
            panel.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new(left, above), new(width, height));
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.Color = ListColor;
        if (Sprite is not null)
        {
            panelImage.Region = Sprite;
            panelImage.SliceSize = SpriteSlice;
        }

        var viewport = Child(panel.SceneObject, "Viewport");
        viewport.Stretch();
        viewport.OffsetMin = new Vector2(4, 4);
        viewport.OffsetMax = new Vector2(-4, -4);
        viewport.SceneObject.AddComponent<RectMask>();
        var content = Child(viewport.SceneObject, "Content");
        content.Set(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, options.Count * ItemHeight));
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.FitContent = true;
        var scroll = panel.SceneObject.AddComponent<ScrollView>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.MovementType = ScrollMovement.Clamped;

        for (var i = 0; i < options.Count; i++)
        {
            var item = Child(content.SceneObject, "Item " + i);
            item.SizeDelta = new Vector2(0, ItemHeight - 2f);
            var background = item.SceneObject.AddComponent<Image>();
            background.Color = i == value ? SelectedItemColor : ItemColor;
            if (Sprite is not null)
            {
                background.Region = Sprite;
                background.SliceSize = SpriteSlice;
            }
            var button = item.SceneObject.AddComponent<Button>();
            var index = i;
            button.OnClick.AddListener(() => Pick(index));
            var label = Child(item.SceneObject, "Label");
            label.Stretch();
            label.OffsetMin = new Vector2(12, 0);
            var text = label.SceneObject.AddComponent<Text>();
            text.Content = options[i];
            text.FontSize = FontSize;
            text.Color = ItemTextColor;
            text.Alignment = TextAlignment.MiddleLeft;
            text.Wrap = false;
            text.RaycastTarget = false;
            DressItemText?.Invoke(text);
        }
        // Open with the chosen option in view.
        if (options.Count > visible) scroll.VerticalNormalizedPosition = 1f - Math.Clamp(value - visible / 2f + 0.5f, 0f, options.Count - visible) / (options.Count - visible);
    }

    public void Hide()
    {
        if (list is null) return;
        if (list.IsAlive) list.Destroy();
        list = null;
    }

    private void Pick(int index)
    {
        // Closing first lets a value listener see the list closed and open it again.
        Hide();
        Value = index;
    }

    private void Set(int v, bool notify)
    {
        // With 3 options, 7 becomes 2 and -1 becomes 0. The empty case is separate because
        // Math.Clamp throws when max is below min.
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == value)
        {
            RefreshShownValue();
            return;
        }
        // Stored before notifying, so listeners that read Value get the new index.
        value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>
    /// The canvas walk skips children without a RectTransform, so each part of the list gets one
    /// here.
    /// </summary>
    private RectTransform Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(World, name, parent.Transform);
        return obj.AddComponent<RectTransform>();
    }

    /// <summary>
    /// Disabling just this component leaves child objects active, so the list must be closed
    /// explicitly.
    /// </summary>
    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }
}
