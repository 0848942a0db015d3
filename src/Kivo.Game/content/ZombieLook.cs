using Kivo.Engine.Rendering;

/// <summary>Colours, size and tuning of one zombie kind.</summary>
internal sealed record ZombieLook(ZombieType Type, Color Skin, Color Shirt, Color Pants, float Scale, int Health, float Speed, bool Crown = false);
