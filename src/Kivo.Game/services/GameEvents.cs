namespace Kivo;

/// <summary>
/// The game's own analytics events (beside the advert, rating and promotion events of the
/// services), and their parameters. Each is logged with one <see cref="Analytics"/> call where
/// it happens; the insights report reads them back by these names.
/// </summary>
public static class GameEvents
{
    /// <summary>The game started: <see cref="MODE"/>.</summary>
    public const string SESSION_START = "session_start";

    /// <summary>The game ended: <see cref="MODE"/>, <see cref="SECONDS"/> since the start (real time, pauses included).</summary>
    public const string SESSION_END = "session_end";

    /// <summary>A battle began: <see cref="LEVEL"/>, <see cref="ROUND"/>.</summary>
    public const string LEVEL_START = "level_start";

    /// <summary>A level's last building fell and its break ended: <see cref="LEVEL"/>, <see cref="ROUND"/>, <see cref="SECONDS"/> since its start, <see cref="COINS"/> banked in it, <see cref="BUILDINGS"/> brought down.</summary>
    public const string LEVEL_COMPLETE = "level_complete";

    /// <summary>Banked coins spent: <see cref="KIND"/> (<see cref="PURCHASE_TROOPER"/> or <see cref="PURCHASE_UPGRADE"/>), <see cref="PRICE"/>, <see cref="LEVEL"/>.</summary>
    public const string PURCHASE = "purchase";

    /// <summary>A skill button used by the player: <see cref="SKILL"/>.</summary>
    public const string SKILL_USED = "skill_used";

    /// <summary>The rating prompt was put on screen; its outcome is the "rate_select_N" the prompt logs, or none when it was closed.</summary>
    public const string RATING_PROMPT_SHOWN = "rating_prompt_shown";

    /// <summary>The HUD began offering a rewarded video: "place".</summary>
    public const string REWARDED_OFFER_SHOWN = "rewarded_offer_shown";

    /// <summary>The remote values were read back: one parameter per tuning key, named as the key.</summary>
    public const string REMOTE_CONFIG = "remote_config";

    /// <summary>Every event name above.</summary>
    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal)
    {
        SESSION_START, SESSION_END, LEVEL_START, LEVEL_COMPLETE, PURCHASE, SKILL_USED, RATING_PROMPT_SHOWN, REWARDED_OFFER_SHOWN, REMOTE_CONFIG,
    };

    public const string MODE = "mode";
    public const string SECONDS = "seconds";
    public const string LEVEL = "level";
    public const string ROUND = "round";
    public const string COINS = "coins";
    public const string BUILDINGS = "buildings";
    public const string KIND = "kind";
    public const string PRICE = "price";
    public const string SKILL = "skill";
    public const string PLACE = "place";

    public const string MODE_PLAY = "play";
    public const string MODE_DEMO = "demo";
    public const string PURCHASE_TROOPER = "trooper";
    public const string PURCHASE_UPGRADE = "upgrade";
}
