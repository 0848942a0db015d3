using Kivo.Engine.Tweens;
using Kivo.Engine.UI;

namespace Kivo;

/// <summary>
/// Alpha fades of UI images on the tween library, tied to the image's lifetime. They run on real
/// time: shields and splashes fade over a paused game (a dialog, an advert) as over a running one.
/// </summary>
internal static class ImageFades
{
    /// <summary>Fades <paramref name="image"/>'s alpha from its current value to <paramref name="alpha"/> with the default ease.</summary>
    public static Tween FadeAlpha(Image image, float alpha, float seconds) =>
        image.World.Tweens().To(() => image.Alpha, a => image.Alpha = a, alpha, seconds).UseRealTime().LinkTo(image);
}
