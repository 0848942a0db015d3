namespace Kivo;

public class MathUtils
{
    private const float LargeAngle = 360f * 4096f;

    /// <summary>An angle brought into 0..360 by whole turns; 360 stays 360. NaN stays NaN.</summary>
    /// <exception cref="ArgumentOutOfRangeException">An infinite angle, which no number of turns brings into range.</exception>
    public static float Clamp360(float angle)
    {
        if (float.IsInfinity(angle)) throw new ArgumentOutOfRangeException(nameof(angle), $"Cannot bring {angle} into 0..360");
        // Past this size adding 360 no longer changes a float and the loops would never end.
        if (MathF.Abs(angle) >= LargeAngle) angle %= 360f;
        while (angle < 0f) angle += 360f;
        while (angle > 360f) angle -= 360f;
        return angle;
    }
}
