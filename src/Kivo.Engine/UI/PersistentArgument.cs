namespace Kivo.Engine.UI;

/// <summary>What a stored listener passes to its method.</summary>
public enum PersistentArgument
{
    /// <summary>Nothing: the method takes no parameter.</summary>
    None,

    /// <summary>The event's own value (the toggle's state, the slider's value), or nothing for a click.</summary>
    EventValue,

    /// <summary>A value fixed in the data, such as the rating a button stands for.</summary>
    Fixed,
}
