using Kivo.Engine.Core;

namespace Kivo.Presentation;

/// <summary>
/// An empty marker component that scenes may carry; it does nothing. It has a namespace of its
/// own because the engine's animation data type of the same name (Kivo.Engine.Animation) is what
/// game code means by the name everywhere else.
/// </summary>
public sealed class AnimatorController : Behaviour
{
}
