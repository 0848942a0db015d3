/*
 * Checks that engine state reached through static members, such as World.Current, ShaderGlobals
 * and PlatformServices, belongs to the host it was set under. Two threads each run RunHost, which
 * writes its own values, meets the other at a barrier and only then reads them back into a Seen
 * record, so both hosts are alive with their state set when the reading starts. The other tests
 * run scopes one after another and check that nothing carries over from the earlier one.
 */
using Kivo.Engine.Audio;
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;
using Kivo.Engine.Platform;
using Kivo.Engine.Rendering;
using Kivo.Engine.UI;

namespace Kivo.Engine.Tests.Hosting;

/// <summary>Each host keeps the engine's state to itself: hosts side by side never see each other's.</summary>
public class HostScopeTests
{
    private sealed record Seen(World? World, string DataDirectory, float Global, bool ShaderKnown, IAudioBackend Audio, IReadOnlyList<string> Logged, IReadOnlyList<string> History, World? FromTask, float InterfaceSize);

    /// <summary>A host on its own thread that sets every kind of engine state, waits for the other, then reads it back.</summary>
    private static Seen RunHost(string name, Barrier both)
    {
        using var log = new CapturingLogSink(); // added before the host: it hears the host
        using var host = new HeadlessHost();
        var folder = Path.Combine(Path.GetTempPath(), $"kivo-scope-{name}-{Environment.ProcessId}");
        PlatformServices.DataDirectory = folder;
        ShaderGlobals.SetFloat("_Which", name == "a" ? 1f : 2f);
        Canvas.UiScale = name == "a" ? 1.5f : 0.75f;
        ShaderLibrary.Register(new ShaderSource("Only" + name, ShaderKind.Image, ShaderInputs.Image + "void main() { finalColor = vec4(1.0); }"));
        var audio = new SilentAudioBackend();
        AudioOutput.Backend = audio;
        Log.Info("from " + name);
        both.SignalAndWait();
        // The task runs on a pool thread, not on this one, so it finds the world only if the
        // host's state flows into work started under it.
        var fromTask = Task.Run(() => World.Current).Result;
        // World stays null unless the current world is this host's own, so the later not-null
        // check is what tells whether World.Current pointed at the right host.
        var seen = new Seen(World.Current == host.World ? host.World : null, PlatformServices.DataDirectory, ShaderGlobals.GetFloat("_Which"),
            ShaderLibrary.Find("Only" + (name == "a" ? "b" : "a")) is not null, AudioOutput.Backend,
            log.Messages(LogLevel.Information).ToList(), LogHistory.Lines(), fromTask, Canvas.UiScale);
        Assert.Same(audio, seen.Audio);
        // Deleting a directory that does not exist throws, so this line also needs the folder to
        // have been created during the run.
        Directory.Delete(folder, recursive: true);
        return seen;
    }

    [Fact]
    public void TwoHostsOnTwoThreadsEachSeeOnlyTheirOwnWorldServicesValuesInterfaceSizeAndLog()
    {
        using var both = new Barrier(2);
        Seen? a = null, b = null;
        var ta = new Thread(() => a = RunHost("a", both));
        var tb = new Thread(() => b = RunHost("b", both));
        ta.Start();
        tb.Start();
        Assert.True(ta.Join(TimeSpan.FromMinutes(1)) && tb.Join(TimeSpan.FromMinutes(1)), "a host thread hung");

        // The values 1 and 2 differ from each other and from the 0 that an unset global reads as,
        // so a leaked value and a lost one both fail here.
        foreach (var (seen, name, value, size) in new[] { (a!, "a", 1f, 1.5f), (b!, "b", 2f, 0.75f) })
        {
            Assert.Equal(size, seen.InterfaceSize);
            Assert.NotNull(seen.World);
            Assert.Same(seen.World, seen.FromTask);
            Assert.EndsWith($"kivo-scope-{name}-{Environment.ProcessId}", seen.DataDirectory);
            Assert.Equal(value, seen.Global);
            Assert.False(seen.ShaderKnown, "a shader registered by the other host was seen");
            Assert.Equal(["from " + name], seen.Logged);
            Assert.Single(seen.History, l => l.EndsWith("from " + name, StringComparison.Ordinal));
            Assert.DoesNotContain(seen.History, l => l.EndsWith("from " + (name == "a" ? "b" : "a"), StringComparison.Ordinal));
        }
        Assert.NotSame(a!.Audio, b!.Audio);
    }

    [Fact]
    public void ANewHostStartsFromTheDefaultsWhateverTheLastOneSet()
    {
        using (new HeadlessHost())
        {
            ShaderGlobals.SetFloat("_Left", 3f);
            PlatformServices.Clipboard.SetText("left over");
            AtomicFile.BeforeReplace = (_, _) => throw new IOException("left over");
        }
        using var next = new HeadlessHost();
        Assert.Equal(0f, ShaderGlobals.GetFloat("_Left"));
        Assert.Null(AtomicFile.BeforeReplace);
        Assert.NotEqual("left over", PlatformServices.Clipboard.GetText());
        Assert.Same(next.World, World.Current);
    }

    [Fact]
    public async Task AHostLocalValueStartsFromItsInitialValueInEachScope()
    {
        var made = 0;
        // The factory counts its runs: the first scope gets 1 * 10 = 10 and then overwrites it
        // with 7, the second gets 2 * 10 = 20. A leaked value would show as 7, a shared initial
        // value as 10.
        var local = new HostLocal<int>(() => ++made * 10);
        var outer = await Task.Run(() =>
        {
            HostScope.Begin();
            var first = local.Value;
            local.Value = 7;
            return (first, local.Value);
        });
        var inner = await Task.Run(() =>
        {
            HostScope.Begin();
            return local.Value;
        });
        Assert.Equal((10, 7), outer);
        Assert.Equal(20, inner);
    }
}
