/// <summary>How a battle runs.</summary>
public enum BattleMode
{
    /// <summary>Nothing happens by itself and the developer panels show: a battle built on its own by tools and tests.</summary>
    Sandbox = 0,

    /// <summary>The game: the level's economy, troops and bosses come by themselves, the player's buttons cost coins, the developer panels wait for Tab.</summary>
    Play = 1,

    /// <summary>The battle plays itself.</summary>
    Demo = 2,
}
