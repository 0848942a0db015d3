/*
 * Checks how a resource path is resolved: content registered at run time is tried first, then text
 * embedded in the assemblies that were added. A missing path or content of the wrong type gives
 * null or false and never an exception. Each test starts with a new host, so registrations do not
 * carry over.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;

namespace Kivo.Engine.Tests.Platform;

public sealed class ResourceLibraryTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CapturingLogSink log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    [Theory]
    [InlineData("Tables/Sample.csv")]
    [InlineData("Tables/Sample")]
    [InlineData("/Tables/Sample")]
    [InlineData("Tables\\Sample")]
    public void EmbeddedTextIsFoundByPathWithOrWithoutExtension(string path)
    {
        PlatformServices.Resources.AddAssembly(typeof(ResourceLibraryTests).Assembly);
        // All four spellings must reach the same embedded file, so a leading slash, backslashes
        // and a missing extension make no difference.
        Assert.Equal("Level,Note\r\nA1,\"first, and best\"\r\n", PlatformServices.Resources.LoadText(path));
    }

    [Fact]
    public void RegisteredContentComesBeforeEmbeddedAndCanBeRemoved()
    {
        var resources = PlatformServices.Resources;
        resources.AddAssembly(typeof(ResourceLibraryTests).Assembly);
        var template = new object();
        resources.Register("Templates/Zombie", template);
        resources.Register("Tables/Sample", "A,B");

        Assert.Same(template, resources.Load<object>("Templates/Zombie"));
        Assert.Equal("A,B", resources.LoadText("Tables/Sample"));
        Assert.Contains("Templates/Zombie", resources.List("Templates"));
        // The embedded file is still listed under its full name although "Tables/Sample" now hides
        // it from LoadText.
        Assert.Contains("Tables/Sample.csv", resources.List(""));

        Assert.True(resources.Unregister("Tables/Sample"));
        // Removing the registered text uncovers the embedded one; nothing was overwritten.
        Assert.StartsWith("Level,Note", resources.LoadText("Tables/Sample"));
    }

    [Fact]
    public void AMissingPathGivesNullWithAWarningOrFalseWithout()
    {
        var resources = PlatformServices.Resources;
        Assert.Null(resources.LoadText("Nope/Missing"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("'Nope/Missing'"));
        // The warning from LoadText has to go first, or the check that the Try methods log nothing
        // would fail.
        log.Clear();

        Assert.False(resources.TryLoadText("Nope/Missing", out _));
        Assert.False(resources.TryLoad<string[]>("Nope/Missing", out _));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ContentOfAnotherTypeIsNotHandedOut()
    {
        PlatformServices.Resources.Register("Clip", new byte[] { 1, 2 });
        // The path exists but holds a byte array, so asking for a Uri gives null, and the content
        // stays available under its own type.
        Assert.Null(PlatformServices.Resources.Load<Uri>("Clip"));
        Assert.Equal(new byte[] { 1, 2 }, PlatformServices.Resources.LoadBytes("Clip"));
    }
}
