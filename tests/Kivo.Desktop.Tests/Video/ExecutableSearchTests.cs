using Kivo.Engine.Raylib.Video;

namespace Kivo.Desktop.Tests.Video;

/// <summary>ffmpeg is found where a player's system keeps it, also when the game was started from an icon with a short PATH or none.</summary>
public sealed class ExecutableSearchTests
{
    [Theory]
    [InlineData("/opt/tools:/usr/bin", false, "/opt/tools/ffmpeg /usr/bin/ffmpeg", "/opt/tools/ffmpeg")]
    [InlineData(null, false, "/usr/bin/ffmpeg", "/usr/bin/ffmpeg")]
    [InlineData("", false, "/usr/local/bin/ffmpeg", "/usr/local/bin/ffmpeg")]
    [InlineData("/usr/bin:/bin", true, "/opt/homebrew/bin/ffmpeg", "/opt/homebrew/bin/ffmpeg")]
    [InlineData("/usr/bin:/bin", false, "/opt/homebrew/bin/ffmpeg", null)]
    [InlineData("/usr/bin", false, "", null)]
    public void TheProgramIsFoundOnPathThenInTheSystemsUsualFolders(string? path, bool macOS, string existing, string? expected)
    {
        var files = existing.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet(StringComparer.Ordinal);
        Assert.Equal(expected, ExecutableSearch.Find("ffmpeg", path, windows: false, macOS, files.Contains));
    }

    [Fact]
    public void OnWindowsPathIsSplitAtSemicolonsAndTheExeIsPreferred()
    {
        var second = Path.Combine(@"C:\b", "ffmpeg.exe");
        Assert.Equal(second, ExecutableSearch.Find("ffmpeg", @"C:\a;C:\b", windows: true, macOS: false, f => f == second || f == Path.Combine(@"C:\b", "ffmpeg")));
        Assert.Equal([@"C:\a", @"C:\b"], ExecutableSearch.Folders(@"C:\a; C:\b;", ';', windows: true, macOS: false));
    }
}
