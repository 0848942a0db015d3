using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>What a graphic needs to draw itself: its screen rectangle, the alpha of its groups, the pixels per font unit, its z rotation and whether its groups allow interaction.</summary>
public readonly record struct GraphicDrawArgs(RectF Screen, float GroupAlpha, float FontScale, float Angle, bool GroupsInteractable);
