using Kivo.Engine.Rendering;

namespace Kivo.Engine.UI;

/// <summary>A graphic as the last layout of its canvas placed it: where on screen, how faded, and whether a mask clips it.</summary>
public readonly record struct DrawnGraphic(Graphic Graphic, RectF Screen, float Alpha, bool Clipped);
