/// <summary>Fires a meteor at the current building if it can still be targeted.</summary>
public sealed class FireMeteorCommand : Command
{
    public override void Excute() => Battle.FireMeteor();
}
