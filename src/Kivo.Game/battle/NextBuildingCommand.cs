/// <summary>Shows the next building of the row.</summary>
public sealed class NextBuildingCommand : Command
{
    public override void Excute() => Battle.NextBuilding();
}
