/// <summary>
/// One battle action that can be run by hand; each subclass performs its action when executed,
/// through the battle component's current instance, looked up at each execution.
/// </summary>
public abstract class Command
{
    protected Command()
    {
    }

    public abstract void Excute();

    /// <summary>The live spawner; a command run outside a battle fails with a clear message.</summary>
    protected static GameHelper Helper => GameHelper.Instance ?? throw NoBattle(nameof(GameHelper));

    /// <summary>The live trooper roster.</summary>
    protected static TrooperManager Troops => TrooperManager.Instance ?? throw NoBattle(nameof(TrooperManager));

    /// <summary>The live battle controller.</summary>
    protected static Gameplay Battle => Gameplay.Instance ?? throw NoBattle(nameof(Gameplay));

    private static InvalidOperationException NoBattle(string component) =>
        new($"No battle is running: there is no {component} to run the command on");
}
