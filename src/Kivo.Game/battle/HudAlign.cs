/// <summary>Where along its edge a HUD row starts: its items run from the left or right corner inwards, or sit centred.</summary>
public enum HudAlign
{
    Left = 0,
    Centre = 1,
    Right = 2,
}
