using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// The level picker: a popup listing every level of the level list on a recycling list, each row
/// with its number, name, best result and picture. Picking a row stores that level in the profile
/// and loads its battle through the scene manager, behind a cross-fade to its colours; picking
/// the level being played just closes the popup. The drop-down stays beside it as it was.
/// </summary>
public sealed class LevelPicker : Behaviour, IHudDialog
{
    [Wired]
    public SceneObject? popup;
    [Wired]
    public ListWrapper? list;
    [Wired]
    public ScrollView? scroll;
    [Wired]
    public Button? openButton;
    [Wired]
    public Button? closeButton;
    [Wired]
    public Button? blocker;
    [Wired]
    public BattleLevel? level;

    [RuntimeState] private IReadOnlyList<LevelInfo> levels = [];
    [RuntimeState] private readonly List<LevelPickerRow> rows = new();
    private bool initialised;

    /// <summary>Logged when the picker opens (what a window test waits for before it scrolls).</summary>
    public const string OpenedMessage = "Level picker opened";

    public bool IsOpen => popup is { ActiveSelf: true };

    public void CloseByBackKey() => Close();

    public bool PausesGame => true;

    public int CurrentLevel => level?.Number ?? Profile.Instance.Level;

    protected override void OnCreated()
    {
        openButton?.OnClick.AddListener(Open);
        DialogPanel.CloseOn(Close, closeButton, blocker);
        LevelPreviews.Shared.Loaded += OnPreviewLoaded;
    }

    protected override void OnDestroyed()
    {
        LevelPreviews.Shared.Loaded -= OnPreviewLoaded;
        DialogPanel.Forget(this);
    }

    public void Open()
    {
        if (list is null || !DialogPanel.Show(popup, this)) return;
        if (!initialised)
        {
            levels = LevelCatalog.Levels;
            list.onItemVisible = OnItemVisible;
            list.Init(levels.Count);
            initialised = true;
        }
        else
        {
            list.ItemCount = levels.Count;
        }
        ScrollToCurrent();
        Log.Info(OpenedMessage);
        var (bottom, top) = LevelLook.Backdrop(LevelCatalog.GetOrDefault(CurrentLevel));
        MenuBackdrop.Instance?.SetColors(bottom, top);
    }

    public void Close() => DialogPanel.Hide(popup, this);

    /// <summary>Plays level <paramref name="number"/> (from 1): stores it and reloads the battle; the current level just closes the picker.</summary>
    public void Pick(int number)
    {
        if (number < 1 || number > levels.Count) return;
        if (number == CurrentLevel)
        {
            Close();
            return;
        }
        Profile.Instance.Level = number;
        var (bottom, top) = LevelLook.Backdrop(levels[number - 1]);
        MenuBackdrop.Instance?.Transition(bottom, top);
        Close();
        if (SceneManager.Initialized) SceneManager.Instance.ReloadScene(SceneID.Gameplay, null);
    }

    /// <summary>The row showing level <paramref name="number"/>, if it is in view.</summary>
    public LevelPickerRow? RowOf(int number)
    {
        foreach (var row in rows)
            if (row.SceneObject.ActiveSelf && row.Level == number) return row;
        return null;
    }

    private void ScrollToCurrent()
    {
        if (list is null || list.content is null || levels.Count == 0) return;
        // Whole rows from the top: the level before the current one, then the current one (at the
        // end of the list, the last rows, the current one among them).
        var height = list.ItemSize * levels.Count - list.spacing;
        var y = Math.Clamp(Math.Max(0, CurrentLevel - 2) * list.ItemSize, 0f, Math.Max(0f, height - list.ViewportHeight));
        list.content.AnchoredPosition = new System.Numerics.Vector2(0f, y);
        scroll?.OnValueChanged.Invoke(scroll.NormalizedPosition);
    }

    private void OnItemVisible(SceneObject view, int index)
    {
        var row = view.GetComponent<LevelPickerRow>();
        if (row is null) return;
        if (!row.bound)
        {
            row.bound = true;
            rows.Add(row);
            row.button?.OnClick.AddListener(() => Pick(row.Level));
        }
        var info = levels[index];
        row.Show(index, info, LevelProgress.Best(info.Number), info.Number == CurrentLevel, LevelPreviews.Shared.Get(info.Number));
    }

    private void OnPreviewLoaded(int number)
    {
        if (RowOf(number) is { } row && number - 1 < levels.Count) row.ShowPicture(levels[number - 1], LevelPreviews.Shared.Get(number));
    }
}
