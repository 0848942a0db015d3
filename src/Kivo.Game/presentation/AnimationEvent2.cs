using Kivo.Engine.Core;
using Kivo.Engine.UI;

/// <summary>A second relay for an animation's event, "EventTrigger02", so one object can relay two moments of a clip.</summary>
public sealed class AnimationEvent2 : Behaviour
{
    public UIEvent? animationEvent;

    /// <summary>Called by name from an event placed in an animation clip.</summary>
    public void EventTrigger02() => animationEvent?.Invoke();
}
