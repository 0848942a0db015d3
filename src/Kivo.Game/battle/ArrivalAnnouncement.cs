using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;
using Kivo.Engine.UI;

/// <summary>
/// Announces the next building as it comes in after a break: "Building 2 of 3" and its kind, big
/// over the field for <see cref="seconds"/> (real time), fading in and out, so the player knows
/// how far the level has come and what stands next.
/// </summary>
public sealed class ArrivalAnnouncement : Behaviour
{
    [Wired]
    public SceneObject? panel;
    [Wired]
    public Text? title;
    [Wired]
    public Text? detail;
    [Wired]
    public BreakCoordinator? breaks;
    public BattleLevel? level;

    public float seconds = 2.6f;
    public float fadeSeconds = 0.35f;

    private float left;
    private bool pending;

    /// <summary>What is announced now; empty when nothing is.</summary>
    public string Shown => left > 0f && title is not null ? title.Content : "";

    /// <summary>"Building 2 of 3".</summary>
    public static string Title(int building, int buildings) => string.Create(CultureInfo.InvariantCulture, $"Building {building} of {buildings}");

    protected override void OnEnabled()
    {
        if (breaks is not null) breaks.BreakEnded += OnBreakEnded;
    }

    protected override void OnDisabled()
    {
        if (breaks is not null) breaks.BreakEnded -= OnBreakEnded;
    }

    protected override void OnCreated() => panel?.SetActive(false);

    // The next building is shown right after the break's end is announced; it is named a frame later.
    private void OnBreakEnded(BuildingBreak pause) => pending = !pause.LastOfLevel;

    protected override void OnFrame()
    {
        if (pending)
        {
            pending = false;
            Announce();
        }
        if (left <= 0f) return;
        left -= World.Clock.UnscaledFrameTime;
        if (left <= 0f)
        {
            panel?.SetActive(false);
            return;
        }
        var alpha = Math.Clamp(MathF.Min(seconds - left, left) / fadeSeconds, 0f, 1f);
        if (title is not null) title.Alpha = alpha;
        if (detail is not null) detail.Alpha = alpha;
    }

    private void Announce()
    {
        var g = breaks?.gameplay ?? Gameplay.Instance;
        if (g == null) return;
        var number = LevelProgressLine.ShownNumber(g);
        if (number <= 0) return;
        if (title is not null) title.Content = Title(number, g.buildings.Length);
        var kinds = level?.info.Buildings;
        if (detail is not null) detail.Content = kinds is not null && number - 1 < kinds.Count ? "The " + kinds[number - 1].ToString().ToLowerInvariant() : "";
        left = seconds;
        panel?.SetActive(true);
    }
}
