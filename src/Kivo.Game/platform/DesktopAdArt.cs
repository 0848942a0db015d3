using System.Numerics;
using Kivo.Engine.Core;
using Kivo.Engine.Core.Copying;
using Kivo.Engine.UI;

namespace Kivo;

/// <summary>
/// The little scene in the window of a desktop advert, drawn from the game's icons: for an
/// interstitial a trophy that bobs among coins under a turning star; for a rewarded video a
/// catapult that lobs a meteor across the field at a trooper, over and over, coins hopping where it
/// lands. Real time (the game is paused under an advert); it moves only while its advert shows.
/// </summary>
public sealed class DesktopAdArt : Behaviour
{
    /// <summary>Seconds of one throw in the rewarded video's loop.</summary>
    public const float ThrowSeconds = 1.6f;

    // How high the lob climbs, and where the meteor icon's rock heads when unturned (down and left).
    private const float Height = 95f;
    private const float IconHeading = -135f;

    public RectTransform? window;
    public RectTransform? trophy;
    public RectTransform? star;
    public RectTransform[] coins = [];
    public RectTransform? catapult;
    public RectTransform? trooper;
    public RectTransform? meteor;

    [RuntimeState] private bool video;
    [RuntimeState] private float clock;
    private Vector2[] coinRest = [];

    /// <summary>Shows the art of one kind of advert from its start.</summary>
    public void Begin(bool rewardedVideo)
    {
        video = rewardedVideo;
        clock = 0f;
        if (coinRest.Length != coins.Length) coinRest = [.. coins.Select(c => c.AnchoredPosition)];
        trophy?.SceneObject.SetActive(!video);
        star?.SceneObject.SetActive(!video);
        catapult?.SceneObject.SetActive(video);
        trooper?.SceneObject.SetActive(video);
        meteor?.SceneObject.SetActive(video);
        for (var i = 0; i < coins.Length; i++)
        {
            coins[i].AnchoredPosition = coinRest[i];
            coins[i].SceneObject.SetActive(!video);
        }
        Pose();
    }

    protected override void OnFrame()
    {
        clock += World.Clock.UnscaledFrameTime;
        Pose();
    }

    private void Pose()
    {
        if (video) PoseVideo();
        else PoseInterstitial();
    }

    private void PoseInterstitial()
    {
        if (trophy is not null) trophy.AnchoredPosition = new Vector2(0f, -6f + 8f * MathF.Sin(clock * 2.4f));
        if (star is not null) star.Transform.LocalEulerAngles = new Vector3(0f, 0f, clock * 40f);
        for (var i = 0; i < coins.Length && i < coinRest.Length; i++)
        {
            var hop = MathF.Abs(MathF.Sin(clock * 3f + i * 1.3f));
            coins[i].AnchoredPosition = coinRest[i] + new Vector2(0f, 14f * hop);
        }
    }

    private void PoseVideo()
    {
        var t = clock % ThrowSeconds / ThrowSeconds;
        if (meteor is not null && catapult is not null && trooper is not null)
        {
            // A lob from the catapult's arm to just before the trooper, its flame trailing behind.
            var from = catapult.AnchoredPosition + new Vector2(20f, 30f);
            var to = trooper.AnchoredPosition + new Vector2(-70f, -10f);
            var at = Vector2.Lerp(from, to, t) + new Vector2(0f, Height * 4f * t * (1f - t));
            meteor.AnchoredPosition = at;
            var heading = MathF.Atan2(to.Y - from.Y + Height * 4f * (1f - 2f * t), to.X - from.X) * 180f / MathF.PI;
            meteor.Transform.LocalEulerAngles = new Vector3(0f, 0f, heading - IconHeading);
            var landing = to + new Vector2(0f, -8f);
            // Coins hop out where it lands, in the last third of each throw.
            for (var i = 0; i < coins.Length; i++)
            {
                var k = Math.Clamp((t - 0.66f) / 0.34f, 0f, 1f);
                var side = (i - (coins.Length - 1) * 0.5f) * 34f;
                coins[i].AnchoredPosition = landing + new Vector2(side * k, 60f * 4f * k * (1f - k));
                coins[i].SceneObject.SetActive(t >= 0.66f);
            }
        }
        if (catapult is not null) catapult.Transform.LocalEulerAngles = new Vector3(0f, 0f, t < 0.12f ? 10f * MathF.Sin(t / 0.12f * MathF.PI) : 0f);
    }
}
