/// <summary>How the battle's shadows are made: the depth map, the colour map, or none.</summary>
public enum ShadowVariant
{
    Depth = 0,
    Colour = 1,
    Off = 2,
}
