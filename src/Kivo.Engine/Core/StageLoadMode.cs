namespace Kivo.Engine.Core;

/// <summary>How a stage load treats the stages already loaded.</summary>
public enum StageLoadMode
{
    /// <summary>Every other loaded stage (except the persistent one) is unloaded and the new stage becomes active.</summary>
    Single = 0,

    /// <summary>The new stage is added to those loaded; the active stage stays.</summary>
    Additive = 1,
}
