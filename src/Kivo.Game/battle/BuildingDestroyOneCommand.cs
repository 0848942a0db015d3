/// <summary>Takes one hit point from the current building.</summary>
public sealed class BuildingDestroyOneCommand : Command
{
    public override void Excute() => Battle.Building?.Damage();
}
