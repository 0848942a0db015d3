using System.Numerics;
using Kivo.Desktop.Showcase;
using Kivo.Engine.Hosting;
using Kivo.Engine.UI;

namespace Kivo.Desktop.Tests.Showcase;

/// <summary>The showcase stage driven headless with the mouse: every control it shows reacts.</summary>
public sealed class UiShowcaseTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly UiShowcaseBuilder.Built built;

    public UiShowcaseTests()
    {
        built = UiShowcaseBuilder.Build(host.World);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private void Click(float x, float y)
    {
        host.Input.PointerDown(new Vector2(x, y));
        host.Step();
        host.Input.PointerUp();
        host.Step();
    }

    private string Status => built.Status.Content;

    [Theory]
    [InlineData(125f, 160f, "button clicked")]
    [InlineData(236f, 258f, "music on")]
    [InlineData(52f, 328f, "difficulty Easy")]
    [InlineData(330f, 461f, "slider 77")]
    [InlineData(481f, 580f, "trigger Attack")]
    [InlineData(1065f, 167f, "row 1 clicked")]
    [InlineData(500f, 111f, "popup opened")]
    public void EachControlReactsToAClick(float x, float y, string expected)
    {
        Click(x, y);
        Assert.Contains("last: " + expected, Status);
    }

    [Fact]
    public void TheDropdownOpensAboveItselfAndAPickIsReported()
    {
        var dropdown = host.World.FindFirst<Dropdown>()!;
        Click(187, 643);
        Assert.True(dropdown.IsExpanded);
        var list = dropdown.ListObject!.GetComponent<Canvas>()!;
        list.Layout();
        Click(187, 620 - 8);
        Assert.False(dropdown.IsExpanded);
        Assert.Contains("last: drop-down Level", Status);
    }

    [Fact]
    public void ThePopupShieldBlocksTheControlsBelowUntilClosed()
    {
        Click(500, 111);
        host.RunSeconds(0.5f);
        Click(125, 160);
        Assert.Contains("last: popup opened", Status);
        Click(640, 360 + 64);
        host.RunSeconds(0.5f);
        Assert.Contains("last: popup closed", Status);
        Click(125, 160);
        Assert.Contains("last: button clicked", Status);
    }

    [Fact]
    public void TheCommandLineOptionSelectsTheShowcaseAndIsListedInTheUsage()
    {
        var (options, error) = CommandLine.Parse(["--ui-showcase", "--frames", "10"]);
        Assert.Null(error);
        Assert.True(options!.UiShowcase);
        Assert.Contains("--ui-showcase", CommandLine.Usage);
    }

    [Fact]
    public void ThePointerOverTheUIIsReportedAndTheSceneIsNot()
    {
        host.Input.PointerMove(new Vector2(125, 160));
        host.Step();
        Assert.Contains("pointer over UI: yes", Status);
        host.Input.PointerMove(new Vector2(640, 300));
        host.Step();
        Assert.Contains("pointer over UI: no", Status);
    }
}
