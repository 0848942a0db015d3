/*
 * Steps the fading shields and the splash frame by frame in a headless world, so that alpha,
 * active state and callbacks can be checked on an exact frame. Most tests build an inactive shield
 * in their own ScreenBench, call Show or Hide, step the host and read the image back. The last
 * three go through SceneManager instead, and must assign the shield or splash image to its field
 * before making the request. Expected alphas in the middle of a fade come from the OutQuad helper.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Game.Tests.framework;

public sealed class ShieldTests : IDisposable
{
    // 1/16 s frames: the half-second fades take exactly eight frames.
    private const float Frame = 0.0625f;
    private readonly ScreenBench bench = new(Frame);

    public void Dispose() => bench.Dispose();

    private World World => bench.World;

    /// <summary>
    /// The expected easing: fast at first, slow at the end. Halfway through it gives 1 - 0.5 * 0.5
    /// = 0.75, so a fade from 0 to 0.7 then stands at 0.525.
    /// </summary>
    private static float OutQuad(float t) => 1f - (1f - t) * (1f - t);

    /// <summary>
    /// The object starts inactive, so a test can see Show switch it on, and the image starts white,
    /// so a reset to black is visible.
    /// </summary>
    private SceneShield MakeShield()
    {
        var obj = new SceneObject(World, "shield", active: false);
        var image = obj.AddComponent<Image>();
        image.Color = Color.White;
        var shield = obj.AddComponent<SceneShield>();
        shield.image = image;
        return shield;
    }

    /// <summary>
    /// Adds an icon child that is inactive and has alpha 0. Whatever a test later finds active or
    /// opaque about it was done by the shield.
    /// </summary>
    private LoadingShield MakeLoadingShield(Color shieldColour)
    {
        var obj = new SceneObject(World, "loading", active: false);
        var image = obj.AddComponent<Image>();
        image.Color = shieldColour;
        var iconObj = new SceneObject(World, "icon", obj.Transform, active: false);
        var icon = iconObj.AddComponent<Image>();
        icon.Alpha = 0f;
        var shield = obj.AddComponent<LoadingShield>();
        shield.image = image;
        shield.icon = icon;
        return shield;
    }

    [Fact]
    public void ShowFadesInFromBlackTransparentAndCallsBackWhenDone()
    {
        var shield = MakeShield();
        var calls = 0;
        shield.Show(0.7f, () => calls++);
        Assert.True(shield.SceneObject.ActiveSelf);
        // Alpha is set to 0 before comparing, so only the change from white to black is checked on
        // this line.
        Assert.Equal(new Color(0f, 0f, 0f, 0f), shield.image!.Color with { A = 0f });

        // Four frames are a quarter of a second, half of the fade.
        bench.Host.Step(4);
        Assert.Equal(0.7f * OutQuad(0.5f), shield.image.Alpha, 4);
        Assert.Equal(0, calls);
        bench.Host.Step(4);
        Assert.Equal(0.7f, shield.image.Alpha, 5);
        Assert.Equal(1, calls);
        // Four frames past the end show that the callback fires only once and that the shield
        // stays up.
        bench.Host.Step(4);
        Assert.Equal(1, calls);
        Assert.True(shield.SceneObject.ActiveSelf);
    }

    [Fact]
    public void HideSoonAfterShowCancelsTheCallbackFadesFromWhereItWasAndDeactivatesHalfASecondLater()
    {
        var shield = MakeShield();
        var calls = 0;
        shield.Show(0.7f, () => calls++);
        bench.Host.Step(4);
        // The hide must start from this value, about 0.525, and not from the 0.7 the show was
        // heading for.
        var atHide = shield.image!.Alpha;
        shield.Hide();
        bench.Host.Step();
        // One of eight frames gives OutQuad(1/8) = 1 - 0.875 * 0.875, about 0.234, so about 0.402
        // of alpha is left.
        Assert.Equal(atHide * (1f - OutQuad(1f / 8f)), shield.image.Alpha, 4);
        // Seven frames after Hide the object is still active; the eighth completes the half
        // second.
        bench.Host.Step(6);
        Assert.True(shield.SceneObject.ActiveSelf);
        bench.Host.Step();
        Assert.False(shield.SceneObject.ActiveSelf);
        Assert.Equal(0f, shield.image.Alpha);
        // The show had four frames left when Hide came. Ten more are well past that, so a callback
        // that had survived would have been counted by now.
        bench.Host.Step(10);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void HideOnAHiddenShieldStillTakesHalfASecond()
    {
        var shield = MakeShield();
        // The object is switched on by hand, without a Show. Its alpha is 0 by the seventh frame,
        // yet it is deactivated only on the eighth.
        shield.SceneObject.SetActive(true);
        shield.Hide();
        bench.Host.Step(7);
        Assert.True(shield.SceneObject.ActiveSelf);
        Assert.Equal(0f, shield.image!.Alpha);
        bench.Host.Step();
        Assert.False(shield.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowDuringAHideKeepsTheShieldUp()
    {
        var shield = MakeShield();
        shield.Show(0.7f, null);
        bench.Host.Step(8);
        shield.Hide();
        bench.Host.Step(4);
        shield.Show(0.5f, null);
        // The hide had four frames to go when the second Show came. Sixteen frames run past that
        // moment and past the new fade, so a deactivation left over from the hide would show.
        bench.Host.Step(16);
        Assert.True(shield.SceneObject.ActiveSelf);
        Assert.Equal(0.5f, shield.image!.Alpha, 5);
    }

    [Fact]
    public void LoadingShieldWithoutTheIconDimsButNeitherShowsNorSpinsIt()
    {
        var shield = MakeLoadingShield(new Color(0f, 0f, 0f, 0.2f));
        shield.Show(false, 0.7f, null);
        Assert.Equal(0.2f, shield.image!.Alpha); // no colour reset for a loading shield
        bench.Host.Step(8);
        Assert.Equal(0.7f, shield.image.Alpha, 5);
        Assert.False(shield.icon!.SceneObject.ActiveSelf);
        Assert.False(shield.IsSpinning);
    }

    [Fact]
    public void LoadingShieldSpinsItsIconUntilTheIconHasFadedOutAfterHide()
    {
        var shield = MakeLoadingShield(new Color(0f, 0f, 0f, 0f));
        var icon = shield.icon!;
        shield.Show(true, 0.7f, null);
        bench.Host.Step(8);
        Assert.True(icon.SceneObject.ActiveSelf);
        Assert.Equal(1f, icon.Alpha, 5);
        Assert.True(shield.IsSpinning);
        // Half a second into a one-second turn.
        Assert.Equal(180f, MathF.Abs(icon.Transform.LocalEulerAngles.Z), 1);

        shield.Hide();
        // The spin is tied to the icon's fade and not to the Hide call: it still runs on the
        // seventh frame and stops on the eighth, together with the deactivation.
        bench.Host.Step(7);
        Assert.True(shield.IsSpinning);
        bench.Host.Step();
        Assert.False(shield.IsSpinning);
        Assert.Equal(0f, icon.Alpha);
        Assert.False(shield.SceneObject.ActiveSelf);

        // A finished hide must leave the shield reusable, so a second Show starts the spin again
        // at once.
        shield.Show(true, 0.7f, null);
        Assert.True(shield.IsSpinning);
    }

    [Fact]
    public void ThePopupShieldComesWithTheFirstPopupAndGoesAsTheLastStartsClosing()
    {
        var shield = MakeShield();
        bench.Manager.popupShield = shield;
        // With holdOut the popup logs its out-animation but never reports the end of it, so the
        // close stays the current action for as long as the test looks.
        bench.GameplayScreen = w => ScreenBench.Make<RecordingPopup>(w, "p", holdOut: true);
        bench.Manager.OpenPopup(SceneID.Gameplay, null);
        bench.Host.Step(10);
        Assert.True(shield.SceneObject.ActiveSelf);
        Assert.Equal(0.7f, shield.image!.Alpha, 5);

        bench.Manager.ClosePopup();
        bench.Host.Step();
        // The popup is still animating out, and the shield is already fading.
        Assert.NotNull(bench.Manager.CurrentAction);
        Assert.True(shield.image.Alpha < 0.7f);
        // With the step above this makes nine frames, enough for the eight-frame fade although the
        // popup has still not finished closing.
        bench.Host.Step(8);
        Assert.False(shield.SceneObject.ActiveSelf);
    }

    [Fact]
    public void HideSplashFadesTheSplashImageAndThenDeactivatesTheSplash()
    {
        var splash = new SceneObject(World, "splash");
        var image = new SceneObject(World, "splash-image", splash.Transform).AddComponent<Image>();
        // The manager is given only the image, but it is the image's parent, the splash object,
        // that has to be deactivated.
        bench.Manager.loadingScreen = image;
        bench.Manager.HideSplash();
        // Three frames are 0.1875 s, just short of the 0.2 s fade.
        bench.Host.Step(3);
        Assert.True(splash.ActiveSelf);
        bench.Host.Step(1); // 0.25 s > 0.2 s
        Assert.False(splash.ActiveSelf);
        Assert.Equal(0f, image.Alpha);

        bench.Manager.HideSplash(); // already gone: nothing
        bench.Host.Step(4);
        Assert.False(splash.ActiveSelf);
    }

    [Fact]
    public void LoadingRequestsGoStraightToTheLoadingShield()
    {
        var shield = MakeLoadingShield(new Color(0f, 0f, 0f, 0f));
        bench.Manager.loadingShield = shield;
        var done = false;
        bench.Manager.ShowLoading(true, 0.5f, () => done = true);
        Assert.True(shield.SceneObject.ActiveSelf);
        // Eight frames complete the half-second fade, and with it the callback passed through the
        // manager.
        bench.Host.Step(8);
        Assert.True(done);
        bench.Manager.HideLoading();
        bench.Host.Step(8);
        Assert.False(shield.SceneObject.ActiveSelf);
    }
}
