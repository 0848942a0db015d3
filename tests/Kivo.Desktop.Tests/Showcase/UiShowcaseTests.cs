using System.Numerics;
using Kivo.Desktop.Showcase;
using Kivo.Engine.Hosting;

namespace Kivo.Desktop.Tests.Showcase;

/// <summary>
/// The showcase stage headless: its option and the pointer-over-UI line. Every control's click,
/// the drop-down and the popup's shield are the "ui-showcase" visual scene's steps, which
/// <c>VisualSceneTests</c> runs.
/// </summary>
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

    private string Status => built.Status.Content;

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
