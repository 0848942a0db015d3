using System.Numerics;
using Kivo.Engine.Core;

/// <summary>A row choosing one of a few named options: the button shows the current one and moves to the next when pressed.</summary>
public sealed class ChoiceRow : SettingsRow
{
    private readonly string[] options;
    private readonly Func<int> get;
    private readonly Action<int> set;

    /// <param name="get">The index of the current option (clamped into the options when shown).</param>
    public ChoiceRow(string label, IReadOnlyList<string> options, Func<int> get, Action<int> set) : base(label)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Count == 0) throw new ArgumentException($"Settings row '{label}' needs at least one option", nameof(options));
        this.options = options.ToArray();
        this.get = get ?? throw new ArgumentNullException(nameof(get));
        this.set = set ?? throw new ArgumentNullException(nameof(set));
    }

    private int Current => Math.Clamp(get(), 0, options.Length - 1);

    /// <summary>The name of the row's button (rows of one popup need names of their own to be found by).</summary>
    public string ControlName { get; init; } = "Choice";

    internal override Action BuildControl(World world, Transform row, Vector2 size, Vector2 offset)
    {
        var button = PopupLayout.Button(world, row, ControlName, options[0], size, offset, PopupLayout.QuietColour);
        var caption = button.GetComponentInChildren<Kivo.Engine.UI.Text>()!;
        caption.FontSize = 22f;
        void Show() => caption.Content = options[Current];
        button.OnClick.AddListener(() =>
        {
            set((Current + 1) % options.Length);
            Show();
        });
        return Show;
    }
}
