using Kivo.Engine.Core;

/// <summary>A two-state switch that shows one of two objects: <see cref="on"/> when set, <see cref="off"/> otherwise.</summary>
public sealed class CustomToggle : Behaviour
{
    public SceneObject? on;
    public SceneObject? off;

    public void Set(bool enabled)
    {
        on?.SetActive(enabled);
        off?.SetActive(!enabled);
    }
}
