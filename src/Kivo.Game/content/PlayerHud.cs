using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Input;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

/// <summary>
/// The player's controls in normal play: trooper buy and upgrade buttons at the bottom left with
/// their prices and a line for refusals, and at the bottom right, left of the meteor button (which
/// gets a cooldown here), the catapult and smite skills with theirs.
/// </summary>
internal static class PlayerHud
{
    public const float MeteorCooldown = 2.5f;
    public const float CatapultCooldown = 30f;
    public const float SmiteCooldown = 45f;

    /// <summary>Both shop buttons: the upgrade's detail line names what it makes ("Spear thrower → Axe thrower").</summary>
    public static readonly Vector2 TroopButtonSize = new(276f, 64f);
    public static readonly Color HighlightColor = Color.FromHex("FFD54A").WithAlpha(0.85f);
    public const float PopFontSize = 30f;
    public static readonly Vector2 MessagePosition = new(215f, 110f);
    public static readonly Vector2 MessageSize = new(410f, 30f);

    public static readonly Vector2 SkillButtonSize = new(92f, 92f);


    private static readonly Color TroopColor = UiStyle.Green;
    private static readonly Color SkillColor = UiStyle.Purple;

    public sealed record Parts(TroopShop Shop, SkillButton Meteor, SkillButton Catapult, SkillButton Smite, HudMessage Message);

    public static Parts Build(World world, Transform hud, Transform templates, BattleLevel? level, Gameplay? gameplay, PlayerArmyRoster? army)
    {
        var bottomLeft = new Vector2(0f, 0f);
        // Light text on a plate, so a refusal reads over grass, sand and snow alike.
        var plate = HudWidgets.Panel(world, "ShopMessage", hud, bottomLeft, MessagePosition, MessageSize, HudWidgets.TextPlate);
        plate.RaycastTarget = false;
        var message = HudWidgets.Label(world, "Text", plate.Transform, "", 19f, new Vector2(0.5f, 0.5f), Vector2.Zero, MessageSize, Color.White);
        // The plate is fitted to each line (and placed by the HUD's layout): the line fills it.
        message.RectTransform.Stretch();
        var hudMessage = plate.SceneObject.AddComponent<HudMessage>();
        hudMessage.text = message;
        hudMessage.plate = plate;

        var (buy, _, buyDetail, buyPrice) = HudWidgets.ShopButton(world, "BuyTrooper", hud, "Add trooper", GameIcons.Trooper, bottomLeft, new Vector2(150f, 44f), TroopButtonSize, TroopColor);
        var (upgrade, _, upgradeDetail, upgradePrice) = HudWidgets.ShopButton(world, "UpgradeTrooper", hud, TroopShop.UpgradeCaption, GameIcons.Upgrade, bottomLeft, new Vector2(436f, 44f), TroopButtonSize, UiStyle.Blue);
        Look(buy, TroopColor);
        Look(upgrade, UiStyle.Blue);
        var shop = buy.SceneObject.AddComponent<TroopShop>();
        shop.buyButton = buy;
        shop.upgradeButton = upgrade;
        shop.buyPrice = buyPrice;
        shop.upgradePrice = upgradePrice;
        shop.message = hudMessage;
        shop.level = level;
        shop.army = army;
        shop.upgradeCaption = upgradeDetail;
        shop.buyDetail = buyDetail;
        shop.highlight = Highlight(world, hud, templates);

        // The meteor button is the battle's own; from here on it waits for its cooldown.
        var meteorButton = gameplay?.damageButton;
        var meteor = Skill(world, meteorButton, "Meteor", GameIcons.Meteor, Key.Digit3, UiStyle.Orange, MeteorCooldown, () =>
        {
            var g = Gameplay.Instance;
            if (g?.Building is not { Targetable: true }) return false;
            g.FireMeteor();
            return true;
        });
        if (gameplay is not null) meteor.replaces = gameplay.FireMeteor;

        var bottomRight = new Vector2(1f, 0f);
        var catapultButton = HudWidgets.Box(world, "CatapultSkill", hud, bottomRight, new Vector2(-245f, 60f), SkillButtonSize).SceneObject.AddComponent<Button>();
        var catapult = Skill(world, catapultButton, "Catapult", GameIcons.Catapult, Key.Digit2, UiStyle.Green, CatapultCooldown, () =>
        {
            if (Gameplay.Instance?.Skill01 is not { } skill) return false;
            skill.Acitve();
            return true;
        });
        var smiteButton = HudWidgets.Box(world, "SmiteSkill", hud, bottomRight, new Vector2(-365f, 60f), SkillButtonSize).SceneObject.AddComponent<Button>();
        var smite = Skill(world, smiteButton, "Smite", GameIcons.Lightning, Key.Digit1, SkillColor, SmiteCooldown, () =>
        {
            if (GameHelper.Instance is not { } helper || !AnyLiving()) return false;
            helper.KillAll();
            return true;
        });
        return new Parts(shop, meteor, catapult, smite, hudMessage);
    }

    /// <summary>The ring that glows under a trooper just bought or raised, and the word that rises above it.</summary>
    private static PurchaseHighlight Highlight(World world, Transform hud, Transform templates)
    {
        var ring = new SceneObject(world, "PurchaseRing", templates, active: false);
        var disc = ContentLibrary.Cached("purchase ring", () => new MeshBuilder()
            .Cylinder(Vector3.Zero, 1f, 0.02f, 24, Color.White)
            .Build("purchase ring"));
        ContentLibrary.AddRenderer(ring, disc, ContentLibrary.Glow, castShadows: false).Tint = HighlightColor;
        var pop = HudWidgets.Label(world, "PurchasePop", hud, "", PopFontSize, new Vector2(0f, 1f), Vector2.Zero, new Vector2(220f, 44f), HudWidgets.Gold);
        pop.SceneObject.SetActive(false);
        var highlight = pop.SceneObject.AddComponent<PurchaseHighlight>();
        highlight.ringTemplate = ring;
        highlight.pop = pop;
        return highlight;
    }

    private static void Look(Button button, Color color)
    {
        var look = button.SceneObject.AddComponent<AffordableLook>();
        look.button = button;
        look.face = button.GetComponent<Image>();
        look.color = color;
    }

    private static bool AnyLiving()
    {
        if (ZombieManager.Instance is not { } manager) return false;
        foreach (var z in manager.zombies)
            if (z != null && !z.IsDead) return true;
        return false;
    }

    private static SkillButton Skill(World world, Button? button, string caption, SpriteRegion icon, Key key, Color color, float cooldown, Func<bool> action)
    {
        var host = button?.SceneObject ?? new SceneObject(world, "Skill");
        var skill = host.AddComponent<SkillButton>();
        skill.button = button;
        skill.cooldown = cooldown;
        skill.action = action;
        skill.key = key;
        if (button is not null)
        {
            if (button.GetComponent<Image>() is null) button.SceneObject.AddComponent<Image>();
            (skill.fill, skill.timer) = HudWidgets.DressSkill(world, button, caption, icon, KeyLabel(key), SkillButtonSize.X, color);
        }
        return skill;
    }

    private static string KeyLabel(Key key) => key is >= Key.Digit0 and <= Key.Digit9 ? ((char)('0' + (key - Key.Digit0))).ToString() : key.ToString();
}
