/// <summary>
/// The second half of the battle stage: troops, catapult and skill, the spawn economy, the debug
/// overlay, the battle's tally, and either normal play (the level's economy, the player's army and
/// the level's troops, bosses, debug panels hidden) or — in demo mode — the spawner's demo sequences, the scheduled boss and
/// the demo director.
/// </summary>
internal static class BattleStageTroops
{
    public static void Add(BattleParts parts)
    {
        var (world, root, helper) = (parts.World, parts.Root, parts.Helper);
        // The troops stand in ranks behind the line the zombies walk to.
        if (helper.troop is not null) helper.troop.Transform.Position = TrooperContent.TroopLine;
        var troops = TrooperContent.Build(world, root, parts.Templates, parts.Gameplay, parts.CameraRig);
        parts.Income = troops.Income;
        var panel = TestPanelContent.Build(world, root, parts.Income);
        parts.CommandColumn = panel.Commands;
        root.SceneObject.AddComponent<BattleRecorder>();
        var level = parts.Level;
        if (BattleOptions.Play)
        {
            // A game, not a test bench: the developer panels wait for Tab, the level plays itself out.
            panel.Panel.SceneObject.SetActive(false);
            // The player reads one number as their money: the HUD's purse. The spawner's own counter stays out of sight.
            panel.Coins.SceneObject.SetActive(false);
            var play = root.SceneObject.AddComponent<BattlePlay>();
            play.income = troops.Income;
            play.level = level;
            play.breaks = parts.Breaks;
            // What the player buys stays from battle to battle.
            play.army = parts.Army = troops.Manager.SceneObject.AddComponent<PlayerArmyRoster>();
            return;
        }
        if (!BattleOptions.Demo) return;
        panel.Coins.SceneObject.SetActive(false);
        helper.autoSpawn = true;
        helper.autoSpawnKing = true;
        var demo = root.SceneObject.AddComponent<BattleDemo>();
        demo.income = troops.Income;
        demo.startLevel = level.EconomyStart;
    }
}
