namespace Kivo.Engine.Rendering;

/// <summary>Anything with a colour a tween can fade or tint: materials, UI images and texts.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
