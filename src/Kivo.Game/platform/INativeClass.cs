namespace Kivo;

/// <summary>A class on the far side of the native bridge, reached for its static methods by name.</summary>
public interface INativeClass
{
    /// <exception cref="NativeBridgeException">No such method, or the call failed on the far side.</exception>
    object? CallStatic(string method, params object?[] args);
}
