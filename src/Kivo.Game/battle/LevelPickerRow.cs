using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// One row of the level picker (the list's item template and its pooled copies): the level's
/// number and name, its best result, and its picture — the capture when there is one, else a
/// small scene drawn in the level's sky and ground colours.
/// </summary>
public sealed class LevelPickerRow : Behaviour
{
    public static readonly Color Normal = UiStyle.Night;
    public static readonly Color Current = Color.FromHex("3C5C86");

    public Button? button;
    public Image? background;
    public RawImage? preview;
    public Image? placeholderSky;
    public Image? placeholderHorizon;
    public Image? placeholderGround;
    public Image? placeholderBuilding;
    public Text? number;
    public Text? title;
    public Text? detail;

    /// <summary>Rounds the picture's corners: the row's own colour laid over them (optional).</summary>
    public Image? pictureCorners;

    /// <summary>The item (0-based) the row shows.</summary>
    public int index = -1;

    /// <summary>Whether the picker has bound its click (code listeners are not copied with the template).</summary>
    public bool bound;

    public int Level => index + 1;

    public void Show(int itemIndex, LevelInfo level, int? best, bool current, Texture? picture)
    {
        index = itemIndex;
        if (number is not null) number.Content = level.Number.ToString(CultureInfo.InvariantCulture);
        if (title is not null) title.Content = level.Name;
        if (detail is not null) detail.Content = Detail(level, best, current);
        if (background is not null) background.Color = current ? Current : Normal;
        if (pictureCorners is not null && background is not null) pictureCorners.Color = background.Color;
        ShowPicture(level, picture);
    }

    /// <summary>"Best: 120 coins · Barn, House, Castle" or "Not completed yet · …"; "You are here" on the current level.</summary>
    public static string Detail(LevelInfo level, int? best, bool current)
    {
        var result = best is { } b ? $"Best: {b.ToString(CultureInfo.InvariantCulture)} coins" : "Not completed yet";
        var row = string.Join(", ", level.Buildings);
        return (current ? "You are here · " : "") + result + " · " + row;
    }

    public void ShowPicture(LevelInfo level, Texture? picture)
    {
        if (preview is not null)
        {
            preview.Texture = picture;
            preview.Enabled = picture is not null;
        }
        var placeholder = picture is null;
        var look = LevelLook.Ground(level);
        Fill(placeholderSky, placeholder, level.SkyTop);
        Fill(placeholderHorizon, placeholder, level.SkyHorizon);
        Fill(placeholderGround, placeholder, look.Light);
        Fill(placeholderBuilding, placeholder, look.Road);
    }

    private static void Fill(Image? image, bool show, Color color)
    {
        if (image is null) return;
        image.Enabled = show;
        image.Color = color;
    }
}
