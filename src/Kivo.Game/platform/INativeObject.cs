namespace Kivo;

/// <summary>An object on the far side of the native bridge, reached by method name.</summary>
public interface INativeObject
{
    /// <exception cref="NativeBridgeException">No such method, or the call failed on the far side.</exception>
    object? Call(string method, params object?[] args);
}
