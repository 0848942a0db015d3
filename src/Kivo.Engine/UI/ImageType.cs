namespace Kivo.Engine.UI;

/// <summary>Whether an image is drawn whole or only up to its fill amount.</summary>
public enum ImageType
{
    Simple,
    Filled,
}
