using Kivo.Engine.Core;
using Kivo.Engine.Platform;

/// <summary>
/// The player's shadow choice, kept in the settings store under <see cref="OPTION_SHADOWS"/>
/// (0 depth, the default; 1 colour; 2 off). A stored value outside those reads as the default.
/// Setting it stores it at once and tells whoever listens.
/// </summary>
public static class ShadowSettings
{
    public const string OPTION_SHADOWS = "OPTION_SHADOWS";

    static ShadowSettings() => StaticState.Register(static () => Changed = null);

    /// <summary>Raised after the choice changes.</summary>
    public static event Action<ShadowVariant>? Changed;

    public static ShadowVariant Variant
    {
        get
        {
            var stored = PlatformServices.Settings.GetInt(OPTION_SHADOWS, (int)ShadowVariant.Depth);
            return Enum.IsDefined(typeof(ShadowVariant), stored) ? (ShadowVariant)stored : ShadowVariant.Depth;
        }
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Not a shadow variant");
            if (value == Variant && PlatformServices.Settings.HasKey(OPTION_SHADOWS)) return;
            PlatformServices.Settings.SetInt(OPTION_SHADOWS, (int)value);
            Changed?.Invoke(value);
        }
    }

    /// <summary>The next choice in the order depth, colour, off (for a key or a button that cycles).</summary>
    public static ShadowVariant Next(ShadowVariant current) => (ShadowVariant)(((int)current + 1) % 3);

    /// <summary>The choice in a player's words: "Sharp" (the depth map), "Soft" (the colour map, bilinear) or "Off".</summary>
    public static string Label(ShadowVariant variant) => variant switch
    {
        ShadowVariant.Colour => "Soft",
        ShadowVariant.Off => "Off",
        _ => "Sharp",
    };
}
