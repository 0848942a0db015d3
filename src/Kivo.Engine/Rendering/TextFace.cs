namespace Kivo.Engine.Rendering;

/// <summary>Which of the installed typefaces a text is set in.</summary>
public enum TextFace
{
    /// <summary>Running text, labels and captions.</summary>
    Body,

    /// <summary>Titles and numbers: a heavier face that reads at a glance.</summary>
    Display,
}
