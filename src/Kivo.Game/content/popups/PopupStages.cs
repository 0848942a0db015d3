/*
 * Puts together three popups from PopupLayout's shared pieces and wires their buttons to methods
 * of the popup component. Register hands one builder per popup to the world's stage registry,
 * under the same scene name the builder later gives its root object. Each builder works in one
 * order: root and panel first, then labels and controls placed as offsets from the panel's middle
 * (positive Y is up), then the click calls, and ClickSounds.Attach last, once the buttons exist.
 * The builders keep no state here; the popup component receives the references it needs.
 */
using System.Numerics;
using Kivo;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// Builds the game's popups, each the root of its own stage under its load name: the rating
/// prompt, the exit dialog and the settings. The scene manager adopts them when they are opened.
/// </summary>
public static class PopupStages
{
    public static readonly Vector2 StarSize = new(78f, 78f);
    /// <summary>
    /// Distance between star centres, not the gap: with stars 78 wide, 14 units stay free between
    /// neighbours.
    /// </summary>
    public const float StarSpacing = 92f;
    public static readonly Vector2 ExitButtonSize = new(200f, 70f);
    /// <summary>
    /// With buttons 200 wide, centres at -120 and 120 leave 40 units between them; a wider
    /// ExitButtonSize needs wider offsets here and in QuitButtonOffset.
    /// </summary>
    public static readonly Vector2 StayButtonOffset = new(-120f, -80f);
    public static readonly Vector2 QuitButtonOffset = new(120f, -80f);
    public const float SettingsRowHeight = 76f;
    /// <summary>
    /// Only the width counts: BuildSettings replaces the zero Y with the height worked out from the
    /// row count.
    /// </summary>
    public static readonly Vector2 SettingsPanelSize = new(600f, 0f);

    /// <summary>Height of the settings panel for a number of rows: title, rows, the Done button.</summary>
    public static float SettingsHeight(int rows) => 110f + rows * SettingsRowHeight + 110f;

    /// <summary>
    /// Passes the builders as delegates, so no popup object is created by this call.
    /// </summary>
    public static void Register(World world)
    {
        world.Stages.Register(SceneNames.GetSceneName(SceneID.Rate), BuildRate);
        world.Stages.Register(SceneNames.GetSceneName(SceneID.Exit), BuildExit);
        world.Stages.Register(SceneNames.GetSceneName(SceneID.Settings), BuildSettings);
    }

    public static void BuildRate(Stage stage)
    {
        var world = stage.World;
        var (rate, panel) = PopupLayout.Root<UIRate>(world, SceneNames.GetSceneName(SceneID.Rate), new Vector2(620f, 380f));
        PopupLayout.Label(world, panel, "Title", "Enjoying the battle?", 38f, new Vector2(560f, 56f), new Vector2(0f, 135f));
        var hint = PopupLayout.Label(world, panel, "Hint", "Tap a star to rate it", 24f, new Vector2(560f, 36f), new Vector2(0f, 82f));
        var stars = UiBuild.CentredBox(world, "Stars", panel, new Vector2(StarSpacing * 5f, StarSize.Y), new Vector2(0f, 5f));
        for (var n = 1; n <= 5; n++)
        {
            // n - 3 centres the five stars: n = 1 lands at -184, n = 3 at 0 and n = 5 at 184.
            var star = PopupLayout.IconButton(world, stars.Transform, $"Star{n}", GameIcons.Star, StarSize, new Vector2((n - 3) * StarSpacing, 0f), Color.White);
            // The star's number travels as the call's fixed argument, so UIRate.Rate receives 1 to
            // 5 counted from the left.
            star.OnClick.AddPersistentCall(rate, nameof(UIRate.Rate), PersistentArgument.Fixed, n);
        }
        var later = PopupLayout.Button(world, panel, "NotNow", "Not now", new Vector2(220f, 64f), new Vector2(0f, -120f), PopupLayout.QuietColour);
        later.OnClick.AddPersistentCall(rate, nameof(UIRate.Close));
        var thanks = PopupLayout.Button(world, panel, "Thanks", "Thank you!", new Vector2(320f, 84f), new Vector2(0f, -20f), PopupLayout.PrimaryColour);
        thanks.OnClick.AddPersistentCall(rate, nameof(UIRate.Close));
        // This button covers part of the area of the stars, so it starts inactive; the popup gets
        // it and the widgets it overlaps or follows as separate references.
        thanks.SceneObject.SetActive(false);
        rate.thankButton = thanks.SceneObject;
        rate.buttons = [stars.SceneObject, hint.SceneObject, later.SceneObject];
        ClickSounds.Attach(rate.Transform);
    }

    public static void BuildExit(Stage stage)
    {
        var world = stage.World;
        var (exit, panel) = PopupLayout.Root<UIExit>(world, SceneNames.GetSceneName(SceneID.Exit), new Vector2(560f, 300f));
        PopupLayout.Label(world, panel, "Title", "Leave the game?", 38f, new Vector2(520f, 56f), new Vector2(0f, 90f));
        PopupLayout.Label(world, panel, "Note", "Your coins and level are kept.", 24f, new Vector2(520f, 36f), new Vector2(0f, 30f));
        var stay = PopupLayout.Button(world, panel, "Stay", "Stay", ExitButtonSize, StayButtonOffset, PopupLayout.QuietColour);
        stay.OnClick.AddPersistentCall(exit, nameof(UIExit.Back));
        var quit = PopupLayout.Button(world, panel, "Quit", "Quit", ExitButtonSize, QuitButtonOffset, PopupLayout.PrimaryColour);
        quit.OnClick.AddPersistentCall(exit, nameof(UIExit.Exit));
        ClickSounds.Attach(exit.Transform);
    }

    public static void BuildSettings(Stage stage)
    {
        var world = stage.World;
        var rows = SettingsRows.All();
        var height = SettingsHeight(rows.Count);
        var (settings, panel) = PopupLayout.Root<SettingsPopup>(world, SceneNames.GetSceneName(SceneID.Settings), SettingsPanelSize with { Y = height });
        PopupLayout.Label(world, panel, "Title", "Settings", 38f, new Vector2(540f, 56f), new Vector2(0f, height * 0.5f - 55f));
        var controlSize = new Vector2(150f, 52f);
        for (var i = 0; i < rows.Count; i++)
        {
            // Rows fill the space between two bands of 110 units. With 4 rows the height is 524,
            // so the first row's centre is 262 - 110 - 38 = 114 and the last one's is -114.
            var y = height * 0.5f - 110f - (i + 0.5f) * SettingsRowHeight;
            var row = UiBuild.CentredBox(world, $"Row{i}", panel, new Vector2(540f, SettingsRowHeight), new Vector2(0f, y));
            // The label spans -200 to 90 in the row, between the badge (ending at -218) and the
            // control (starting at 120). A row without an icon keeps the same offset, so labels
            // line up.
            var label = PopupLayout.Label(world, row.Transform, "Label", rows[i].Label, 27f, new Vector2(290f, SettingsRowHeight), new Vector2(-55f, 0f));
            label.Alignment = TextAlignment.MiddleLeft;
            if (rows[i].Icon is { } icon)
            {
                // Glyphs are white: a round ink badge holds them on the cream panel.
                var badge = UiBuild.CentredImage(world, "Badge", row.Transform, new Vector2(52f, 52f), new Vector2(-244f, 0f), UiStyle.Blue);
                badge.Region = GameIcons.Circle;
                badge.RaycastTarget = false;
                var glyph = UiBuild.CentredImage(world, "Icon", badge.Transform, new Vector2(40f, 40f), Vector2.Zero, Color.White);
                UiStyle.Icon(glyph, GameIcons.Get(icon));
            }
            // The offset, 270 - 75 = 195, sets the control's right edge flush with the row's; what
            // BuildControl returns goes to the popup as that row's refresher.
            settings.AddRefresher(rows[i].BuildControl(world, row.Transform, controlSize, new Vector2(540f * 0.5f - controlSize.X * 0.5f, 0f)));
        }
        var done = PopupLayout.Button(world, panel, "Done", "Done", new Vector2(220f, 64f), new Vector2(0f, -height * 0.5f + 55f), PopupLayout.PrimaryColour);
        done.OnClick.AddPersistentCall(settings, nameof(SettingsPopup.Close));
        ClickSounds.Attach(settings.Transform);
    }
}
