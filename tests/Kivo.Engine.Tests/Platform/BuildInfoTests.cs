/*
 * Checks that a build stamp splits into a version and a commit, with fixed fallbacks when a part
 * is missing, and that the running build describes itself from those same two values.
 */
using Kivo.Engine.Platform;

namespace Kivo.Engine.Tests.Platform;

public sealed class BuildInfoTests
{
    [Theory]
    [InlineData("1.0.0+0123456789abcdef0123456789abcdef01234567", "1.0.0", "0123456789abcdef0123456789abcdef01234567")]
    [InlineData("1.2.3-beta.1+abc123", "1.2.3-beta.1", "abc123")]
    [InlineData("1.0.0+abc123.dirty", "1.0.0", "abc123")]
    [InlineData("1.0.0", "1.0.0", BuildInfo.UnknownCommit)]
    [InlineData("1.0.0+", "1.0.0", BuildInfo.UnknownCommit)]
    [InlineData("", "0.0.0", BuildInfo.UnknownCommit)]
    [InlineData(null, "0.0.0", BuildInfo.UnknownCommit)]
    public void TheInformationalVersionSplitsIntoVersionAndCommit(string? stamp, string version, string commit)
    {
        Assert.Equal((version, commit), BuildInfo.Parse(stamp));
    }

    [Fact]
    public void ThisBuildNamesItsVersionAndAShortCommit()
    {
        // The pattern is anchored only at the start, so a suffix such as "-beta.1" after the three
        // numbers still passes.
        Assert.Matches(@"^\d+\.\d+\.\d+", BuildInfo.Version);
        Assert.True(BuildInfo.ShortCommit.Length <= BuildInfo.ShortCommitLength);
        Assert.Equal($"Kivo {BuildInfo.Version} (commit {BuildInfo.ShortCommit})", BuildInfo.Describe());
    }
}
