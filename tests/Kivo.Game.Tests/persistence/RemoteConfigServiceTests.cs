/*
 * Checks how RemoteConfigValue turns its text into integers, doubles and booleans, and how
 * HttpRemoteConfigService picks between fetched values, defaults and an empty answer. The service
 * tests talk to a loopback HTTP server, or get a null address, and keep their cache file in a
 * temporary folder. xUnit builds a new instance for each case, so neither folder nor host is
 * shared between them. A fetch by itself changes nothing that GetValue returns: ActivateFetched
 * has to follow it.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Tests.Support;

namespace Kivo.Game.Tests.persistence;

public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Field initialisers run before this body, so the host already exists when the data directory
    /// is pointed at the temporary folder.
    /// </summary>
    public RemoteConfigServiceTests() => PlatformServices.DataDirectory = folder.Path;

    public void Dispose()
    {
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// 4294967297 is 2^32 + 1, which a 32-bit read could not hold. The last row shows that spaces
    /// around the number are accepted.
    /// </summary>
    [Theory]
    [InlineData("4294967297", 4294967297L)]
    [InlineData("-12", -12L)]
    [InlineData(" 7 ", 7L)]
    public void IntegersReadAsSixtyFourBits(string text, long expected) =>
        Assert.Equal(expected, new RemoteConfigValue("k", text, RemoteConfigValueSource.Remote).LongValue);

    /// <summary>
    /// The last row has twenty digits, past the nineteen of long.MaxValue, so it is a well-formed
    /// number that overflows rather than a format error.
    /// </summary>
    [Theory]
    [InlineData("45.5", typeof(FormatException))]
    [InlineData("ten", typeof(FormatException))]
    [InlineData("", typeof(FormatException))]
    [InlineData("99999999999999999999", typeof(OverflowException))]
    public void NonIntegersRaiseTheServiceError(string text, Type error)
    {
        var e = Record.Exception(() => new RemoteConfigValue("games", text, RemoteConfigValueSource.Remote).LongValue);
        Assert.IsType(error, e);
        // The key must stand quoted in the message, so that whoever reads it can tell which
        // setting holds the bad text.
        Assert.Contains("\"games\"", e!.Message);
    }

    [Theory]
    [InlineData("45.5", 45.5)]
    [InlineData("1e3", 1000.0)]
    [InlineData("-0.25", -0.25)]
    public void DoublesReadInvariantly(string text, double expected) =>
        Assert.Equal(expected, new RemoteConfigValue("k", text, RemoteConfigValueSource.Remote).DoubleValue);

    [Theory]
    [InlineData("true", true)]
    [InlineData("TRUE", true)]
    [InlineData("1", true)]
    [InlineData("yes", true)]
    [InlineData("false", false)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData("off", false)]
    public void BooleansAcceptTheUsualWords(string text, bool expected) =>
        Assert.Equal(expected, new RemoteConfigValue("k", text, RemoteConfigValueSource.Remote).BooleanValue);

    /// <summary>
    /// An unknown word raises instead of passing as false; only the empty text gets that leniency.
    /// </summary>
    [Fact]
    public void AWordThatIsNotABooleanRaises() =>
        Assert.Throws<FormatException>(() => new RemoteConfigValue("k", "maybe", RemoteConfigValueSource.Remote).BooleanValue);

    [Fact]
    public async Task RemoteValuesComeBeforeDefaultsOnlyOnceActivated()
    {
        // The keys cover each mix: "a" and "flag" are in both sets with different values, "n" is
        // only remote and "b" is only a default.
        using var server = LoopbackHttpServer.Answering("{\"a\": \"remote\", \"n\": 3.25, \"flag\": false}");
        var service = new HttpRemoteConfigService(server.Url(), folder.File("cache.json"), TimeSpan.FromSeconds(10));
        service.SetDefaults([new("a", "default"), new("b", 60f), new("flag", true)]);

        Assert.Equal(("default", RemoteConfigValueSource.Default), Read(service, "a"));
        Assert.Equal(("60", RemoteConfigValueSource.Default), Read(service, "b"));
        // A key found in neither set gives empty text marked Static, not an exception.
        Assert.Equal(("", RemoteConfigValueSource.Static), Read(service, "missing"));

        // A zero expiration makes whatever is cached too old, so the request is made. WaitAsync
        // turns a hang into a failure.
        await service.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal("default", service.GetValue("a").StringValue);
        Assert.True(service.ActivateFetched());
        // The first call used up the fetched set, so a second one has nothing new to activate and
        // says so.
        Assert.False(service.ActivateFetched());

        Assert.Equal(("remote", RemoteConfigValueSource.Remote), Read(service, "a"));
        Assert.Equal(3.25, service.GetValue("n").DoubleValue);
        // The remote false must win over the default true; a false value is not treated as a
        // missing one.
        Assert.False(service.GetValue("flag").BooleanValue);
        Assert.Equal(60.0, service.GetValue("b").DoubleValue);
    }

    [Fact]
    public async Task AFetchYoungerThanTheCacheExpirationStaysOffTheNetwork()
    {
        using var server = LoopbackHttpServer.Answering("{}");
        var service = new HttpRemoteConfigService(server.Url(), folder.File("cache.json"), TimeSpan.FromSeconds(10));
        await service.FetchAsync(TimeSpan.FromHours(1)).WaitAsync(TimeSpan.FromSeconds(30));
        // The first fetch found no cache and went out. This one finds an answer less than an hour
        // old, so the request count stays at 1.
        await service.FetchAsync(TimeSpan.FromHours(1)).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(1, server.RequestCount);
        await service.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(2, server.RequestCount);
    }

    [Fact]
    public void ADamagedCacheIsIgnoredWithAWarning()
    {
        // The sink is in place before the service is built, so a warning given during construction
        // is caught too.
        using var log = new CapturingLogSink();
        File.WriteAllText(folder.File("cache.json"), "{broken");
        var service = new HttpRemoteConfigService(null, folder.File("cache.json"), TimeSpan.FromSeconds(1));
        service.SetDefaults([new("a", 1)]);
        Assert.Equal(1L, service.GetValue("a").LongValue);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("cache.json"));
    }

    [Fact]
    public void AnUnsupportedDefaultIsRefused() =>
        Assert.Throws<ArgumentException>(() => new HttpRemoteConfigService(null, folder.File("c.json"), TimeSpan.FromSeconds(1))
            .SetDefaults([new("when", DateTime.Now)]));

    /// <summary>
    /// Pairs the text with its source, so one assertion checks both what was read and where it came
    /// from.
    /// </summary>
    private static (string, RemoteConfigValueSource) Read(IRemoteConfigService service, string key)
    {
        var v = service.GetValue(key);
        return (v.StringValue, v.Source);
    }
}
