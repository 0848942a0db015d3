/// <summary>Breaks off every remaining part of the current building.</summary>
public sealed class BuildingDestroyAllCommand : Command
{
    public override void Excute() => Battle.Building?.Destroy();
}
