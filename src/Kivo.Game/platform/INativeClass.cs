namespace Kivo;

/// <summary>A class on the far side of the native bridge, reached for its static methods by name.</summary>
public interface INativeClass
{
    /// <exception cref="NativeBridgeException">No such method, or the call failed on the far side.</exception>
    object? CallStatic(string method, params object?[] args);

    /// <summary>The value of a static field.</summary>
    /// <exception cref="NativeBridgeException">No such field.</exception>
    object? GetStatic(string field) => throw new NativeBridgeException($"{GetType().Name} has no static field \"{field}\"");
}
