using System.Numerics;

/// <summary>
/// One row of the HUD as the layout sees it: the edge and corner it starts from, the line it would
/// like (0 against the edge), the sizes of its shown items in order (canvas units), and whether
/// it keeps clear of the developer column at the right edge.
/// </summary>
public readonly record struct HudRowShape(HudEdge Edge, HudAlign Align, int Line, IReadOnlyList<Vector2> Sizes, bool ClearsDeveloperColumn = false);
