using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.Platform;
using Kivo.Engine.UI;

namespace Kivo;

/// <summary>
/// The lasting HUD notice that says why the player's progress (or settings) cannot be saved,
/// shown for as long as that is true: "Progress cannot be saved: &lt;reason&gt;". Its object is
/// shown and hidden with the problem, and grows to the lines the text needs.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const string ProgressPrefix = "Progress cannot be saved: ";
    public const string SettingsPrefix = "Settings cannot be saved: ";

    /// <summary>The object shown while there is a problem (the notice's panel).</summary>
    [Wired]
    public SceneObject? panel;

    [Wired]
    public Text? text;

    /// <summary>Room above and below the text, in canvas units.</summary>
    public float padding = 8f;

    private string? shownProgress;
    private string? shownSettings;

    /// <summary>What the notice says now; empty while saving works.</summary>
    public string Message { get; private set; } = "";

    protected override void OnFrame()
    {
        // The profile is made with the battle; it is only read here, never made.
        var progress = Profile.Existing?.SaveProblem;
        var settings = PlatformServices.Settings.WriteProblem;
        if (ReferenceEquals(progress, shownProgress) && ReferenceEquals(settings, shownSettings)) return;
        shownProgress = progress;
        shownSettings = settings;
        Message = Compose(progress, settings);
        Show();
    }

    /// <summary>One line per problem, each with its prefix; empty when there is none.</summary>
    public static string Compose(string? progress, string? settings)
    {
        if (progress is null && settings is null) return "";
        if (settings is null) return ProgressPrefix + progress;
        if (progress is null) return SettingsPrefix + settings;
        return ProgressPrefix + progress + "\n" + SettingsPrefix + settings;
    }

    private void Show()
    {
        var shown = Message.Length > 0;
        if (text is not null)
        {
            text.Content = Message;
            var rect = text.SceneObject.GetComponent<RectTransform>();
            var box = panel?.GetComponent<RectTransform>();
            if (shown && rect is not null && box is not null)
            {
                var width = Math.Max(1f, rect.Size.X);
                var lineHeight = text.FontSize * TextMetrics.LineHeightEm;
                var lines = 0;
                foreach (var line in Message.Split('\n')) lines += Math.Max(1, (int)MathF.Ceiling(TextMetrics.Measure(line, text.FontSize).X / width));
                box.SizeDelta = new Vector2(box.SizeDelta.X, lines * lineHeight + 2 * padding);
            }
        }
        if (panel is not null && panel.ActiveSelf != shown) panel.SetActive(shown);
    }
}
