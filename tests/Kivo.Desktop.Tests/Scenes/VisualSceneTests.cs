/*
 * Plays each catalogued visual scene to its end in a headless host and asserts that the scene's
 * driver passed, so a scene added to the catalogue is tested without a change here. The other
 * tests go through the command line parser and DesktopRunner, checking the listing, the refusal of
 * an unknown name and the options that select a scene.
 */
using Kivo.Desktop.Scenes;
using Kivo.Engine.Hosting;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Scenes;

/// <summary>Every visual scene of the program and the game, run headless as the desktop's --headless --scene runs it.</summary>
public sealed class VisualSceneTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two scenes share this folder object.
    /// </summary>
    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    public static TheoryData<string> SceneNames => new(DesktopScenes.Catalog.Names);

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void EveryStepOfTheSceneRunsHeadlessAndItsChecksHold(string scene)
    {
        using var host = new HeadlessHost(seed: 3);
        DesktopPlatform.InstallHeadless(host.World, data.Path);
        var driver = DesktopScenes.Begin(host, scene, new GameLaunch(data.Path, 3, Demo: false, Headless: true));
        DesktopScenes.RunHeadless(host, driver);
        Assert.True(driver.Passed, driver.Report());
    }

    [Fact]
    public void TheScenesTheDesktopProgramAndTheGameBringAreAllListed()
    {
        // Superset takes the required names first: the catalogue may hold more scenes, but not
        // fewer.
        Assert.Superset(new HashSet<string> { "test-scene", "ui-showcase", "battle", "popup-flow", "ad-network", "promotion" }, DesktopScenes.Catalog.Names.ToHashSet());
        var (output, error, code) = Run(new DesktopOptions { ListScenes = true });
        Assert.Equal(0, code);
        Assert.Empty(error);
        // The spaces around the name keep it from matching inside a longer scene name.
        foreach (var name in DesktopScenes.Catalog.Names)
            Assert.Contains($"  {name} ", output);
    }

    [Fact]
    public void AnUnknownSceneIsRefusedWithTheNamesThereAre()
    {
        var (_, error, code) = Run(new DesktopOptions { Scene = "no-such-scene", Headless = true, DataDirectory = data.Path });
        Assert.Equal(2, code);
        Assert.Contains("there is no visual scene 'no-such-scene'; the scenes are: ", error);
        Assert.Contains("popup-flow", error);
    }

    /// <summary>
    /// The last row names the scene twice, which the parser accepts without an error.
    /// </summary>
    [Theory]
    [InlineData("--test-scene", "test-scene")]
    [InlineData("--ui-showcase", "ui-showcase")]
    [InlineData("--scene battle", "battle")]
    [InlineData("--scene battle --headless --scene battle", "battle")]
    public void TheOldOptionsOpenTheirScenes(string line, string scene)
    {
        var (options, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(error);
        Assert.Equal(scene, options!.Scene);
    }

    /// <summary>
    /// Hands the runner string writers, so its text and exit code can be checked without a child
    /// process.
    /// </summary>
    private static (string Out, string Err, int Code) Run(DesktopOptions options)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = new DesktopRunner(output, error).Run(options);
        return (output.ToString(), error.ToString(), code);
    }
}
