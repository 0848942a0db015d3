using Kivo.Engine.Core;
using Kivo.Engine.UI;

/// <summary>
/// Builds the tuning panel: a hidden body with Save and Load buttons over a column of option rows
/// (each a copy of an inactive row template: name, slider, value read-out on one line), and the
/// <see cref="UITuning"/> under <paramref name="owner"/> that ties it to <paramref name="toggle"/>.
/// </summary>
internal static class TuningPanelBuilder
{
    public const float Width = 280f;
    public const float RowWidth = 260f;
    // One line per option (name, slider, read-out), so the panel ends well above the bottom
    // centre's notices and toasts even in a short window.
    public const float RowHeight = 24f;
    public const float RowSpacing = 4f;
    public const float HeaderHeight = 40f;
    public const float NameWidth = 112f;
    public const float ValueWidth = 40f;

    public static UITuning Build(SceneObject owner, Transform layer, Toggle toggle, float x, float y, int rows)
    {
        var height = HeaderHeight + rows * (RowHeight + RowSpacing) + 8f;
        var body = DevWidgets.Plate(layer, "TuningPanel", x, y, Width, height, DevWidgets.Panel, active: false);
        var b = body.Transform;
        DevWidgets.Label(b, "Title", "Tuning", 10f, 6f, 120f, 28f, 17f);
        var save = DevWidgets.Button(b, "Save", "Save", Width - 150f, 6f, 66f, 28f, 15f);
        var load = DevWidgets.Button(b, "Load", "Load", Width - 76f, 6f, 66f, 28f, 15f);

        var content = DevWidgets.Node(b, "Options", 10f, HeaderHeight, RowWidth, height - HeaderHeight - 4f);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = RowSpacing;

        // Made inactive and switched on once filled in, so the panel's creation sees its parts
        // whether or not it is built inside a stage builder.
        var holder = new SceneObject(owner.World, "Tuning", owner.Transform, active: false) { Layer = Kivo.Layers.UI };
        var tuning = holder.AddComponent<UITuning>();
        tuning.toggleHide = toggle;
        tuning.btnSave = save;
        tuning.btnLoad = load;
        tuning.TunningPanel = body.SceneObject;
        tuning.rowTemplate = RowTemplate(b);
        tuning.content = content.Transform;
        holder.SetActive(true);
        return tuning;
    }

    private static SceneObject RowTemplate(Transform parent)
    {
        var row = DevWidgets.Node(parent, "OptionRow", 0f, 0f, RowWidth, RowHeight, active: false);
        var r = row.Transform;
        var option = row.SceneObject.AddComponent<UISlider>();
        option.txtName = DevWidgets.Label(r, "Name", "", 0f, 0f, NameWidth, RowHeight, 13f);
        option.slider = DevWidgets.Slider(r, "Slider", NameWidth, 1f, RowWidth - NameWidth - ValueWidth, RowHeight - 2f);
        option.txtNumb = DevWidgets.Label(r, "Value", "", RowWidth - ValueWidth, 0f, ValueWidth, RowHeight, 13f, Kivo.Engine.Rendering.TextAlignment.MiddleRight);
        return row.SceneObject;
    }
}
