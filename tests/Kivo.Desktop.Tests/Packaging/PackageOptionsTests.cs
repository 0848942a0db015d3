/*
 * Splits command lines into arguments and checks what PackageOptions.Parse makes of them: either
 * options or an error text, with the other one null. The last test checks the archive name a
 * target gives for a version, where the extension depends on the runtime.
 */
using Kivo.Package;

namespace Kivo.Desktop.Tests.Packaging;

public sealed class PackageOptionsTests
{
    [Theory]
    [InlineData("", "linux-x64", null)]
    [InlineData("win-x64 osx-arm64", "win-x64,osx-arm64", null)]
    [InlineData("linux-x64 linux-x64 --out /tmp/p", "linux-x64", "/tmp/p")]
    public void TargetsAndTheOutputFolderAreRead(string line, string targets, string? output)
    {
        // Dropping empty entries turns the empty line into no arguments at all, which selects
        // linux-x64.
        var (options, error) = PackageOptions.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Null(error);
        // Targets keep the order given, and a repeated runtime counts once: linux-x64 twice yields
        // one target.
        Assert.Equal(targets, string.Join(",", options!.Targets.Select(t => t.RuntimeIdentifier)));
        Assert.Equal(output, options.OutputDirectory);
    }

    [Theory]
    [InlineData("linux-arm64", "no package is made for the runtime 'linux-arm64'; the runtimes are linux-x64, win-x64, osx-arm64")]
    [InlineData("--out", "--out needs a directory")]
    [InlineData("--zip", "unknown option '--zip'")]
    public void MistakesAreNamed(string line, string reason)
    {
        var (options, error) = PackageOptions.Parse(line.Split(' '));
        Assert.Null(options);
        Assert.Equal(reason, error);
    }

    [Theory]
    [InlineData("linux-x64", "kivo-1.2.3-linux-x64.tar.gz")]
    [InlineData("win-x64", "kivo-1.2.3-win-x64.zip")]
    [InlineData("osx-arm64", "kivo-1.2.3-osx-arm64.zip")]
    public void ArchivesAreNamedAfterVersionAndRuntime(string runtime, string name)
    {
        Assert.Equal(name, PackageTarget.Find(runtime)!.ArchiveName("1.2.3"));
    }
}
