namespace Kivo.Engine.Rendering;

/// <summary>How a partly filled image reveals itself.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
