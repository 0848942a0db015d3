using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

/// <summary>
/// The "Banked N" line under the coin counter at the top centre: light text on a dark plate in
/// the counter's style, so it reads over the bright sky and over the dark menu backdrop alike.
/// </summary>
internal static class BankedLine
{
    /// <summary>Centre of the plate from the top centre of the HUD: between the counter and the level drop-down.</summary>
    public static readonly Vector2 Position = new(0f, -72f);
    public static readonly Vector2 Size = new(170f, 24f);
    public const float FontSize = 17f;
    public static readonly Color PlateColor = HudWidgets.TextPlate;
    public static readonly Color TextColor = HudWidgets.Light;

    public static CoinBank Build(World world, Transform hud)
    {
        var plate = HudWidgets.Panel(world, "BankedCoins", hud, new Vector2(0.5f, 1f), Position, Size, PlateColor);
        plate.RaycastTarget = false;
        var text = HudWidgets.Label(world, "Text", plate.Transform, "", FontSize, new Vector2(0.5f, 0.5f), new Vector2(8f, 0f), Size - new Vector2(28f, 0f), TextColor);
        HudWidgets.Icon(world, "Coin", plate.Transform, GameIcons.Coin, new Vector2(0f, 0.5f), new Vector2(14f, 0f), 18f);
        var bank = plate.SceneObject.AddComponent<CoinBank>();
        bank.text = text;
        return bank;
    }
}
