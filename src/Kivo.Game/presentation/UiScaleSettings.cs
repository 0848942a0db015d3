using Kivo.Engine.Platform;
using Kivo.Engine.UI;

/// <summary>
/// The player's interface size, kept in the settings store under <see cref="OPTION_UI_SCALE"/> as
/// a percentage (100, 125 or 150; anything else stored reads as 100). Setting it stores it and
/// resizes every canvas at once; each canvas grows only as far as its layout still fits the window.
/// </summary>
public static class UiScaleSettings
{
    public const string OPTION_UI_SCALE = "OPTION_UI_SCALE";

    public static readonly int[] Percentages = [100, 125, 150];

    public static int Percent
    {
        get
        {
            var stored = PlatformServices.Settings.GetInt(OPTION_UI_SCALE, 100);
            return Array.IndexOf(Percentages, stored) >= 0 ? stored : 100;
        }
        set
        {
            if (Array.IndexOf(Percentages, value) < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "The interface size is 100, 125 or 150 %");
            PlatformServices.Settings.SetInt(OPTION_UI_SCALE, value);
            Apply();
        }
    }

    /// <summary>Hands the stored size to the canvases (at start-up, and after each change).</summary>
    public static void Apply() => Canvas.UiScale = Percent / 100f;

    public static string Label(int percent) => $"{percent} %";
}
