using Kivo.Desktop.Tests.DesktopProgram;
using Kivo.Desktop.Tests.Support;
using Kivo.Tests.Support;

namespace Kivo.Desktop.Tests.Acceptance;

/// <summary>
/// A session played in the real window with real clicks (its physics on worker threads), taken
/// both from --record and from the problem report's zip, replayed headless and in the window
/// with --verify.
/// </summary>
[Collection(TestCollections.ProgramWindows)]
public sealed class WindowSessionReplayTests : IClassFixture<VirtualDisplay>, IDisposable
{
    // The shop's button at 1280x720, in window pixels; the skills answer their keys (shown on them).
    private static readonly (int X, int Y) AddTrooper = (107, 675), Upgrade = (372, 675);

    private readonly TempFolder data = new();

    public void Dispose() => data.Dispose();

    [Fact]
    public void AWindowSessionWithClicksAndAReportReplaysHeadlessAndInTheWindowToTheSameState()
    {
        ShortAdvertSettings.WriteInto(data.Path);
        var file = data.File("window.kivorec");
        using (var game = new WindowGame($"--data-dir \"{data.Path}\" --record \"{file}\""))
        {
            game.WaitFor(() => game.Printed("keeping the defaults") || game.Printed("Remote configuration"), "the start");
            Thread.Sleep(2500); // the battle comes up and its splash fades
            foreach (var skill in new[] { "3", "2", "1", "3" })
            {
                WindowGame.Xdotool($"mousemove 640 300 key {skill}");
                Thread.Sleep(700);
            }
            game.Click(AddTrooper.X, AddTrooper.Y);
            game.Click(Upgrade.X, Upgrade.Y);
            game.ShowDeveloperPanels();
            game.Repeat(() =>
            {
                WindowGame.Xdotool("key F8");
                WindowGame.Await(() => game.Printed("Report written"), TimeSpan.FromSeconds(3));
            }, () => game.Printed("Report written"), "the problem report");
            var output = game.Stop();
            Assert.Contains($"recording {file}", output);
        }
        var report = Assert.Single(Directory.GetFiles(Path.Combine(data.Path, "reports"), "*.zip"));

        foreach (var recording in new[] { file, report })
        {
            var (code, output, err) = DesktopProcessTests.Run($"--headless --replay \"{recording}\" --verify");
            Assert.True(code == 0, $"replaying {recording} headless:\n{output}\n{err}");
            Assert.Contains("replay matched the recording", output);
        }
        var (windowCode, windowOut, windowErr) = DesktopProcessTests.Run($"--replay \"{report}\" --verify");
        Assert.True(windowCode == 0, $"replaying the report in the window:\n{windowOut}\n{windowErr}");
        Assert.Contains("replay matched the recording", windowOut);
    }
}
