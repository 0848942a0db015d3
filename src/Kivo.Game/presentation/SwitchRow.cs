/*
 * Builds the control of a yes/no settings row: one transparent button holding two complete looks,
 * of which a toggle shows the one matching the current value. The row stores no value itself; it
 * reads through get and writes through set, so the owner of the setting stays the only source.
 */
using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

/// <summary>An on/off row: a switch (a <see cref="CustomToggle"/> between its two looks) that flips the value when pressed.</summary>
public sealed class SwitchRow : SettingsRow
{
    public static readonly Color OnColour = UiStyle.Green;
    public static readonly Color OffColour = Color.FromHex("B9AFA3");

    private readonly Func<bool> get;
    private readonly Action<bool> set;

    public SwitchRow(string label, Func<bool> get, Action<bool> set) : base(label)
    {
        this.get = get ?? throw new ArgumentNullException(nameof(get));
        this.set = set ?? throw new ArgumentNullException(nameof(set));
    }

    /// <summary>
    /// Returns the redraw step without running it, so the switch matches the value only once the
    /// caller invokes that action.
    /// </summary>
    internal override Action BuildControl(World world, Transform row, Vector2 size, Vector2 offset)
    {
        var button = PopupLayout.Button(world, row, "Switch", "", size, offset, Color.Clear);
        var toggle = button.SceneObject.AddComponent<CustomToggle>();
        toggle.on = Look(world, button.Transform, "On", "On", OnColour, size, knobRight: true);
        toggle.off = Look(world, button.Transform, "Off", "Off", OffColour, size, knobRight: false);
        void Show() => toggle.Set(get());
        // Reads the value back after writing it, so a setter that refuses the change leaves the
        // old look showing.
        button.OnClick.AddListener(() =>
        {
            set(!get());
            Show();
        });
        return Show;
    }

    private static SceneObject Look(World world, Transform parent, string name, string word, Color colour, Vector2 size, bool knobRight)
    {
        var track = UiBuild.CentredImage(world, name, parent, size, Vector2.Zero, colour);
        // The look's images ignore the pointer, which leaves presses to the button beneath them.
        track.RaycastTarget = false;
        // A pill: the track's corners are half its height.
        track.Region = GameIcons.Panel;
        track.SliceSize = size.Y * 0.5f;
        var knobSize = new Vector2(size.Y - 10f, size.Y - 10f);
        // Leaves 5 units around the knob: for a 120 by 50 track the knob is 40 wide and sits 35
        // from the centre, so its edge ends at 55 of 60.
        var side = (size.X - knobSize.X) * 0.5f - 5f;
        var knob = UiBuild.CentredImage(world, "Knob", track.Transform, knobSize, new Vector2(knobRight ? side : -side, 0f), Color.White);
        knob.Region = GameIcons.Knob;
        knob.RaycastTarget = false;
        var text = UiBuild.CentredText(world, "Word", track.Transform, word, 22f, new Vector2(size.X - knobSize.X, size.Y), new Vector2(knobRight ? -knobSize.X * 0.5f : knobSize.X * 0.5f, 0f), Color.White);
        text.Alignment = TextAlignment.MiddleCenter;
        UiStyle.OnFace(text, colour);
        return track.SceneObject;
    }
}
