/// <summary>The edge of the screen a HUD row stands against: its lines stack away from it (the middle does not stack).</summary>
public enum HudEdge
{
    Top = 0,
    Middle = 1,
    Bottom = 2,
}
