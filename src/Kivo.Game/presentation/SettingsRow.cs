using System.Numerics;
using Kivo.Engine.Core;

/// <summary>
/// One row of the settings popup: a label on the left and a control on the right that shows the
/// current value and changes it at once. <see cref="SwitchRow"/> and <see cref="ChoiceRow"/> are
/// the kinds there are; the rows themselves are listed in <see cref="SettingsRows"/>.
/// </summary>
public abstract class SettingsRow
{
    protected SettingsRow(string label)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(label);
        Label = label;
    }

    public string Label { get; }

    /// <summary>The atlas icon shown before the label (none: the label alone).</summary>
    public string? Icon { get; init; }

    /// <summary>Builds the control under <paramref name="row"/>; returns what shows the current value again (called each time the popup opens).</summary>
    internal abstract Action BuildControl(World world, Transform row, Vector2 size, Vector2 offset);
}
