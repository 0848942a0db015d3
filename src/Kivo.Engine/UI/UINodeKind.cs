namespace Kivo.Engine.UI;

/// <summary>What one entry of a canvas's laid-out list does when drawn.</summary>
internal enum UINodeKind : byte
{
    Graphic,
    PushClip,
    PopClip,
}
