namespace Kivo.Engine.Animation;

/// <summary>Something the animation system advances once per frame (animators, timelines, particle systems).</summary>
internal interface IAnimated
{
    /// <summary>Index in the system's list; checked against the list, so a copied value is harmless.</summary>
    int AnimationSlot { get; set; }

    void Advance(float deltaTime, float unscaledDeltaTime);
}
