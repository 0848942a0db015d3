namespace Kivo;

/// <summary>The cross-promotion catalogue: one list of entries under "items".</summary>
public sealed class MiniXPromoList
{
    public List<MiniXPromoItem>? items;
}
