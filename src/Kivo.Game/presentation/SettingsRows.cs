using Kivo;

/// <summary>
/// The rows of the settings popup, top to bottom. To offer another setting, add a row here: a
/// <see cref="SwitchRow"/> for on/off, a <see cref="ChoiceRow"/> for one of a few options. Each
/// row reads its value when the popup opens and stores it the moment the player changes it.
/// </summary>
public static class SettingsRows
{
    public static IReadOnlyList<SettingsRow> All() =>
    [
        new SwitchRow("Sound effects", static () => Preference.Instance.SfxOn, static on => Preference.Instance.SfxOn = on) { Icon = "sound" },
        new SwitchRow("Music", static () => Preference.Instance.MusicOn, static on =>
        {
            Preference.Instance.MusicOn = on;
            GameMusic.SwitchChanged(on);
        }) { Icon = "music" },
        new SwitchRow("Vibration", static () => Preference.Instance.VibrationOn, static on =>
        {
            Preference.Instance.VibrationOn = on;
            // Felt at once, so the player knows what the switch does.
            if (on) Utils.Instance.VibrateLight();
        }) { Icon = "vibration" },
        // Depth by default; the colour map is softer, and off is the fastest under software rendering.
        new ChoiceRow("Shadows", ShadowChoices, static () => (int)ShadowSettings.Variant, static i => ShadowSettings.Variant = (ShadowVariant)i) { Icon = "shadows" },
        new ChoiceRow("Interface size", UiScaleChoices, static () => Array.IndexOf(UiScaleSettings.Percentages, UiScaleSettings.Percent),
            static i => UiScaleSettings.Percent = UiScaleSettings.Percentages[i]) { Icon = "plus", ControlName = "InterfaceSize" },
    ];

    private static readonly string[] UiScaleChoices = [.. UiScaleSettings.Percentages.Select(UiScaleSettings.Label)];

    private static readonly string[] ShadowChoices = [.. Enum.GetValues<ShadowVariant>().Select(ShadowSettings.Label)];
}
