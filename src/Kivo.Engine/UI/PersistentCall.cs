using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;

namespace Kivo.Engine.UI;

/// <summary>
/// A listener stored as scene data: call <see cref="Method"/> by name on <see cref="Target"/>.
/// Unlike listeners added in code, these belong to the widget's data, so a template copy carries
/// them (with <see cref="Target"/> remapped to the copy when it points inside the copied tree).
/// </summary>
[CopyDeep]
public sealed class PersistentCall
{
    public PersistentCall()
    {
    }

    public PersistentCall(Component target, string method, PersistentArgument argument = PersistentArgument.EventValue, object? fixedValue = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
        FixedValue = fixedValue;
    }

    public Component? Target { get; set; }

    public string Method { get; set; } = "";

    public PersistentArgument Argument { get; set; } = PersistentArgument.EventValue;

    /// <summary>The value passed when <see cref="Argument"/> is <see cref="PersistentArgument.Fixed"/> (an int, float, bool or string).</summary>
    public object? FixedValue { get; set; }

    public PersistentCall Clone() => new() { Target = Target, Method = Method, Argument = Argument, FixedValue = FixedValue };

    public override string ToString() => $"{Target?.GetType().Name ?? "none"}.{Method}";
}
