using Kivo.Engine.Core;

/// <summary>
/// The second half of the battle stage: troops, catapult and skill, the spawn economy, the debug
/// overlay, the battle's tally, and — in demo mode — the spawner's demo sequences, the scheduled
/// boss and the demo director.
/// </summary>
internal static class BattleStageTroops
{
    public static void Add(World world, Transform root, Transform templates, Gameplay gameplay, GameHelper helper, Transform cameraRig)
    {
        // The troops stand in ranks behind the line the zombies walk to.
        if (helper.troop is not null) helper.troop.Transform.Position = TrooperContent.TroopLine;
        var troops = TrooperContent.Build(world, root, templates, gameplay, cameraRig);
        TestPanelContent.Build(world, root, troops.Income);
        root.SceneObject.AddComponent<BattleRecorder>();
        if (!BattleOptions.Demo) return;
        helper.autoSpawn = true;
        helper.autoSpawnKing = true;
        root.SceneObject.AddComponent<BattleDemo>().income = troops.Income;
    }
}
