using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;

/// <summary>
/// The player's one purse, beside the Restart button at the top left (the top centre is where the
/// tallest buildings stand): on one dark plate, the coins they can spend, big, beside a coin, and
/// under them, smaller, what this level has brought in so far ("+12 this level"). Light text on
/// the plate, so it reads over the bright sky and over the dark menu backdrop alike.
/// </summary>
internal static class PurseContent
{
    public static readonly Vector2 Size = new(210f, 64f);
    public const float AmountFontSize = 28f;
    public const float EarnedFontSize = 15f;
    public static readonly Color PlateColor = HudWidgets.TextPlate;
    public static readonly Color AmountColor = UiStyle.Gold;

    /// <summary>Where the amount stands on the plate with the earned line under it, and alone.</summary>
    public static readonly Vector2 AmountWithEarned = new(18f, 9f);
    public static readonly Vector2 AmountAlone = new(18f, 0f);

    public static CoinBank Build(World world, Transform hud)
    {
        var purse = HudWidgets.Panel(world, "Purse", hud, new Vector2(0f, 1f), new Vector2(317f, -44f), Size, PlateColor);
        purse.RaycastTarget = false;
        var centreLeft = new Vector2(0f, 0.5f);
        // The coin stands a little out of the plate's left end, as a purse's badge does; the coins flying in land on it.
        HudWidgets.Icon(world, "Coin", purse.Transform, GameIcons.Coin, centreLeft, new Vector2(24f, 0f), 50f);
        var centre = new Vector2(0.5f, 0.5f);
        var amount = UiStyle.Display(HudWidgets.Label(world, "Amount", purse.Transform, "", AmountFontSize, centre, AmountAlone, new Vector2(160f, 36f), AmountColor));
        var earned = HudWidgets.Label(world, "Earned", purse.Transform, "", EarnedFontSize, centre, new Vector2(18f, -17f), new Vector2(160f, 20f), HudWidgets.Light);
        earned.SceneObject.SetActive(false);

        var bank = purse.SceneObject.AddComponent<CoinBank>();
        bank.text = amount;
        bank.earnedText = earned;
        var roll = purse.SceneObject.AddComponent<NumberRollUp>();
        roll.text = amount;
        roll.delay = CoinFlight.FlightSeconds;
        bank.rollUp = roll;
        return bank;
    }
}
