using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// Builds the level picker: its "Levels" button in the top-right corner (left of the settings
/// button, both moving left of the developer panels' column while that is shown) and its popup in the centre — a panel with a title, a close button and a
/// scroll view whose rows a <see cref="ListWrapper"/> recycles.
/// </summary>
internal static class LevelPickerContent
{
    public const int SortOrder = 90;
    public static readonly Vector2 OpenButtonPosition = new(-157f, -42f);
    public static readonly Vector2 OpenButtonSize = new(150f, 50f);
    public static readonly Vector2 PanelSize = new(760f, 540f);
    public static readonly Vector2 ViewportSize = new(720f, 420f);
    public const float RowHeight = 104f;
    public const int RowSpacing = 6;

    /// <summary>The "Levels" button goes on the HUD's canvas (under whatever covers the HUD, like its other buttons); the popup on a canvas of its own above.</summary>
    public static LevelPicker Build(World world, Transform root, Transform hud, BattleLevel? level)
    {
        var canvas = HudWidgets.Canvas(world, "LevelPicker", root, SortOrder);
        var c = canvas.Transform;
        var centre = new Vector2(0.5f, 0.5f);
        var (open, _, _) = HudWidgets.IconButton(world, "LevelsButton", hud, "Levels", GameIcons.Levels, new Vector2(1f, 1f), OpenButtonPosition, OpenButtonSize, HudWidgets.Paper, 24f);

        var (popup, blocker) = HudWidgets.ModalLayer(world, c);

        var panel = HudWidgets.Panel(world, "Panel", popup.Transform, centre, Vector2.Zero, PanelSize, HudWidgets.PanelColor);
        var p = panel.Transform;
        panel.SceneObject.AddComponent<PopIn>();
        HudWidgets.Label(world, "Title", p, "Choose a level", 34f, centre, new Vector2(-40f, PanelSize.Y * 0.5f - 42f), new Vector2(560f, 50f), Color.White);
        HudWidgets.Icon(world, "Flag", p, GameIcons.Levels, centre, new Vector2(-PanelSize.X * 0.5f + 52f, PanelSize.Y * 0.5f - 42f), 50f);
        var (close, _, _) = HudWidgets.IconButton(world, "Close", p, "Close", GameIcons.Close, centre, new Vector2(PanelSize.X * 0.5f - 76f, PanelSize.Y * 0.5f - 42f), new Vector2(126f, 48f), UiStyle.Red, 22f);

        var viewport = HudWidgets.Rectangle(world, "Scroll", p, centre, new Vector2(0f, -38f), ViewportSize, UiStyle.NightDeep);
        viewport.SceneObject.AddComponent<RectMask>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.ScrollSensitivity = RowHeight * 0.5f;
        scroll.MovementType = ScrollMovement.Elastic;
        var contentObj = new SceneObject(world, "Content", viewport.Transform) { Layer = Layers.UI };
        var content = contentObj.AddComponent<RectTransform>();
        content.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;
        Row(world, contentObj.Transform);

        var list = viewport.SceneObject.AddComponent<ListWrapper>();
        list.scroll = scroll;
        list.viewport = viewport.RectTransform;
        list.content = content;
        list.spacing = RowSpacing;
        list.capacity = ListWrapper.RequiredCapacity(ViewportSize.Y, RowHeight + RowSpacing);

        var picker = canvas.AddComponent<LevelPicker>();
        picker.popup = popup;
        picker.list = list;
        picker.scroll = scroll;
        picker.openButton = open;
        picker.closeButton = close;
        picker.blocker = blocker;
        picker.level = level;
        return picker;
    }

    /// <summary>The row template: picture (or its placeholder) on the left, number, name and details beside it.</summary>
    private static void Row(World world, Transform content)
    {
        var obj = new SceneObject(world, "Row", content) { Layer = Layers.UI };
        obj.AddComponent<RectTransform>().Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-12f, RowHeight));
        var background = obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        UiStyle.Panel(background, LevelPickerRow.Normal, UiStyle.SmallRadius, shadow: false);
        button.TargetGraphic = background;
        UiStyle.States(button);
        // Rows scroll under a mask: a hover lift would poke past it. The face keeps its colour under
        // the pointer, so the picture's rounded corners (in that colour) stay invisible.
        button.HoverScale = 1f;
        button.PressedScale = 0.97f;
        button.NormalColor = button.HighlightedColor = Color.White;
        var row = obj.AddComponent<LevelPickerRow>();
        row.button = button;
        row.background = background;

        var left = new Vector2(0f, 0.5f);
        var pictureSize = new Vector2(160f, 90f);
        var pictureAt = new Vector2(12f + pictureSize.X * 0.5f, 0f);
        row.placeholderSky = HudWidgets.Rectangle(world, "Sky", obj.Transform, left, pictureAt + new Vector2(0f, 27f), new Vector2(pictureSize.X, 36f), Color.White);
        row.placeholderHorizon = HudWidgets.Rectangle(world, "Horizon", obj.Transform, left, pictureAt + new Vector2(0f, 0f), new Vector2(pictureSize.X, 18f), Color.White);
        row.placeholderGround = HudWidgets.Rectangle(world, "Ground", obj.Transform, left, pictureAt + new Vector2(0f, -27f), new Vector2(pictureSize.X, 36f), Color.White);
        row.placeholderBuilding = HudWidgets.Rectangle(world, "Road", obj.Transform, left, pictureAt + new Vector2(0f, -27f), new Vector2(28f, 36f), Color.White);
        foreach (var image in new[] { row.placeholderSky, row.placeholderHorizon, row.placeholderGround, row.placeholderBuilding }) image.RaycastTarget = false;
        var preview = HudWidgets.Box(world, "Preview", obj.Transform, left, pictureAt, pictureSize).SceneObject.AddComponent<RawImage>();
        preview.RaycastTarget = false;
        preview.Enabled = false;
        row.preview = preview;
        var corners = HudWidgets.Rectangle(world, "Corners", obj.Transform, left, pictureAt, pictureSize, LevelPickerRow.Normal);
        corners.Region = GameIcons.Corners;
        corners.SliceSize = UiStyle.SmallRadius;
        corners.RaycastTarget = false;
        row.pictureCorners = corners;

        row.number = HudWidgets.Label(world, "Number", obj.Transform, "", 38f, left, new Vector2(224f, 0f), new Vector2(70f, 60f), HudWidgets.Gold);
        UiStyle.Display(row.number);
        row.title = HudWidgets.Label(world, "Name", obj.Transform, "", 26f, left, new Vector2(480f, 20f), new Vector2(420f, 36f), Color.White, TextAlignment.MiddleLeft);
        row.detail = HudWidgets.Label(world, "Detail", obj.Transform, "", 16f, left, new Vector2(480f, -20f), new Vector2(420f, 30f), HudWidgets.Light.WithAlpha(0.8f), TextAlignment.MiddleLeft);
    }
}
