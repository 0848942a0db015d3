namespace Kivo.Engine.UI;

public enum PaintKind
{
    FillRect,
    Outline,
    Image,
    FilledImage,
    Text,
    PushClip,
    PopClip,

    /// <summary>An atlas cell stretched whole.</summary>
    Sprite,

    /// <summary>An atlas cell drawn as a nine-slice (<see cref="PaintCall.Amount"/>: the border on screen).</summary>
    NineSlice,

    /// <summary>The filled part of an atlas cell.</summary>
    FilledSprite,
}
