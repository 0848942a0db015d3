using Kivo.Engine.Core;
using Kivo.Engine.UI;

/// <summary>Relays an animation's event "EventTrigger" to the handlers listed on it (scene data), in their order.</summary>
public sealed class AnimationEvent : Behaviour
{
    public UIEvent? animationEvent;

    /// <summary>Called by name from an event placed in an animation clip.</summary>
    public void EventTrigger() => animationEvent?.Invoke();
}
