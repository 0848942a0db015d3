/*
 * Checks the fading backdrop that covers the boot, stands behind menus and bridges level changes.
 * Each test makes a host and a backdrop with Make, ends the boot, and then steps the host to let
 * fades run before reading the alpha, the colours and the camera. Time passes only through these
 * steps, at 0.05 seconds a frame, so 10 steps are half a second.
 */
using Kivo.Engine.Hosting;
using Kivo.Engine.Rendering;

namespace Kivo.Game.Tests.presentation;

public class MenuBackdropTests
{
    private static readonly Color Dark = new(0.1f, 0.1f, 0.2f, 1f);
    private static readonly Color Light = new(0.6f, 0.7f, 0.9f, 1f);

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, MenuBackdrop Backdrop) Make()
    {
        var host = new HeadlessHost(0.05f);
        return (host, MenuBackdrop.Create(host.World, Light, Dark));
    }

    [Fact]
    public void ItCoversTheBootThenGoesAwayAndSwitchesItsCameraOff()
    {
        var (host, backdrop) = Make();
        using var _ = host;
        Assert.Equal(1f, backdrop.Alpha);
        Assert.True(backdrop.camera!.Enabled);
        Assert.Equal(Light, backdrop.background!.color0);
        Assert.Equal(Dark, backdrop.background.color1);
        Assert.True(backdrop.background.bgObj!.GetComponent<MeshRenderer>()!.Material!.Transparent);

        backdrop.EndBoot();
        // After 0.1 seconds the fade must be under way but not finished; 0.5 seconds later it has
        // to be complete.
        host.Step(2);
        Assert.True(backdrop.Alpha is > 0f and < 1f);
        host.Step(10);
        Assert.Equal(0f, backdrop.Alpha);
        Assert.False(backdrop.camera.Enabled);
    }

    [Fact]
    public void AMenuHoldsItUpAtTheMenuAlphaUntilEveryHolderHasLetGo()
    {
        var (host, backdrop) = Make();
        using var _ = host;
        backdrop.EndBoot();
        host.Step(10);
        // Holders are told apart by the object they pass, so two separate objects count as two
        // holds and releasing one leaves the other in force.
        object picker = new(), banner = new();
        backdrop.Hold(picker);
        backdrop.Hold(banner);
        Assert.True(backdrop.camera!.Enabled);
        host.Step(10);
        Assert.Equal(backdrop.menuAlpha, backdrop.Alpha);
        Assert.Equal(backdrop.menuAlpha, backdrop.background!.color0.A);
        backdrop.Release(picker);
        host.Step(10);
        Assert.Equal(backdrop.menuAlpha, backdrop.Alpha);
        backdrop.Release(banner);
        host.Step(10);
        Assert.False(backdrop.camera.Enabled);
    }

    [Fact]
    public void NewColoursCrossFadeWhileItShowsAndAreTakenAtOnceWhileHidden()
    {
        var (host, backdrop) = Make();
        using var _ = host;
        backdrop.EndBoot();
        host.Step(10);
        backdrop.SetColors(Dark, Light);
        // The colours carry the backdrop's current alpha, which is 0 while it is hidden.
        Assert.Equal((Dark with { A = 0f }, Light with { A = 0f }), (backdrop.background!.color0, backdrop.background.color1));

        backdrop.Hold(this);
        host.Step(10);
        backdrop.SetColors(Light, Dark);
        // A single frame is too short for the cross-fade, so the red channel is still on its way
        // from 0.1 to 0.6.
        host.Step();
        Assert.True(backdrop.background.Fading);
        Assert.NotEqual(Light.R, backdrop.background.color0.R);
        host.Step(30);
        Assert.Equal(Light with { A = backdrop.menuAlpha }, backdrop.background.color0);
    }

    [Fact]
    public void ALevelChangeKeepsItUpUntilItsCrossFadeHasBeenSeen()
    {
        var (host, backdrop) = Make();
        using var _ = host;
        backdrop.EndBoot();
        host.Step(10);
        // Nobody holds the backdrop here, so the transition alone has to keep the camera on. It is
        // still running after 0.5 seconds and over by 1.5 seconds, and the fade-out follows.
        backdrop.Transition(Dark, Light);
        host.Step(10); // half a second
        Assert.True(backdrop.InTransition);
        Assert.True(backdrop.camera!.Enabled);
        host.Step(20);
        Assert.False(backdrop.InTransition);
        host.Step(10);
        Assert.False(backdrop.camera.Enabled);
        Assert.Equal(Dark.R, backdrop.bottom.R);
    }
}
