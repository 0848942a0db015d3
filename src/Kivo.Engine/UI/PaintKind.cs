/*
 * Tags each PaintCall with its kind of painter call; plain and rotated images share Image.
 */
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
}
