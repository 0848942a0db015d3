using System.Globalization;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.UI;

/// <summary>
/// Shows a whole number on a text and, when it changes, counts up (or down) to the new value
/// after a short <see cref="delay"/> (the time coins take to fly there), with a little swell of
/// the text. Runs on game time, in step with the coins flying there; while the game's time is held
/// (a dialog, an advert) it shows its number at once, since the player reads it under the dialog.
/// A still number costs nothing.
/// </summary>
public sealed class NumberRollUp : Behaviour
{
    public Text? text;
    public float delay = 0.5f;
    public float duration = 0.45f;
    [RuntimeState] private int shown = int.MinValue;
    [RuntimeState] private int from;
    [RuntimeState] private int target;
    [RuntimeState] private float clock;
    [RuntimeState] private bool rolling;

    /// <summary>The number on the text now.</summary>
    public int Shown => shown;

    /// <summary>The number it is heading for.</summary>
    public int Target => target;

    /// <summary>True while it counts toward its number.</summary>
    public bool Rolling => rolling;

    /// <summary>Shows a number at once, with no roll (the first value, a reset).</summary>
    public void Set(int value)
    {
        rolling = false;
        target = value;
        Show(value);
        Swell(0f);
    }

    /// <summary>Counts to a number from what is shown now (a roll under way goes on from where it is).</summary>
    public void RollTo(int value)
    {
        if (shown == int.MinValue)
        {
            Set(value);
            return;
        }
        if (value == target) return;
        from = shown;
        target = value;
        clock = rolling && clock > delay ? delay : 0f;
        rolling = true;
    }

    protected override void OnFrame()
    {
        if (!rolling) return;
        if (World.Clock.TimeScale <= 0f)
        {
            Set(target);
            return;
        }
        clock += World.Clock.FrameTime;
        if (clock < delay) return;
        var t = duration > 0f ? Math.Clamp((clock - delay) / duration, 0f, 1f) : 1f;
        // Fast at first, settling on the last digits.
        var eased = 1f - (1f - t) * (1f - t) * (1f - t);
        Show(from + (int)MathF.Round((target - from) * eased));
        Swell(MathF.Sin(t * MathF.PI));
        if (t >= 1f) rolling = false;
    }

    private void Show(int value)
    {
        if (value == shown) return;
        shown = value;
        if (text is not null) text.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    private void Swell(float amount)
    {
        if (text is null) return;
        var s = 1f + 0.18f * amount;
        text.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
    }
}
