using Kivo.Engine.Core;
using Kivo.Engine.Core.Wiring;

/// <summary>
/// Fills the tuning panel with the battle's options once every part of the battle exists (its
/// first frame), then loads the stored values into them.
/// </summary>
public sealed class BattleTuning : Behaviour
{
    [Wired]
    public UITuning? panel;

    protected override void OnFirstFrame()
    {
        if (panel is null) return;
        foreach (var option in BattleTuningOptions.For(World))
        {
            panel.AddOption(option.Name, option.Current(), option.Min, option.Max, option.Apply);
            if (option.WholeNumbers && panel.dictUISlider.TryGetValue(option.Name, out var row) && row.slider is not null) row.slider.WholeNumbers = true;
        }
        panel.LoadOptions();
    }
}
