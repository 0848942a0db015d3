using Kivo.Engine.Core;

namespace Kivo.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree of widgets: <see cref="Alpha"/> multiplies every graphic's
/// alpha below, <see cref="Interactable"/> false makes every control below unusable, and
/// <see cref="BlocksRaycasts"/> false lets the pointer pass through the subtree. A shield is a
/// full-screen image under a blocking group; a popup fades through its group's alpha.
/// </summary>
public sealed class AlphaGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : MathEx.Clamp01(value);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Start afresh here instead of multiplying into the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
