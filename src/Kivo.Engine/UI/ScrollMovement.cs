namespace Kivo.Engine.UI;

/// <summary>How a scroll view treats content dragged past its edges.</summary>
public enum ScrollMovement
{
    /// <summary>It can be pulled past an edge with resistance and springs back.</summary>
    Elastic,

    /// <summary>It stops at the edges.</summary>
    Clamped,

    /// <summary>No limits.</summary>
    Unrestricted,
}
