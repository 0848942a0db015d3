/*
 * Checks how a scene object hands a named operation to its components: which overload is picked,
 * what the returned count means and when an error is logged. The tests build an object in a
 * headless world, call CallOperation, then read the calls lists the receivers filled or the
 * messages the log sink caught. No frame is stepped, so the results come from the call itself.
 */
using Kivo.Engine.Core;
using Kivo.Engine.Hosting;

namespace Kivo.Engine.Tests.Core;

public sealed class CallOperationTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CapturingLogSink log = new();

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
    }

    private class Receiver : Behaviour
    {
        public readonly List<string> calls = new();

        /// <summary>
        /// Private, and inherited by DerivedReceiver, yet called by name: the lookup has to reach
        /// non-public methods of base types.
        /// </summary>
        private void Ping() => calls.Add("ping");

        public void Take(int amount) => calls.Add("int " + amount);

        public void Take(string text) => calls.Add("string " + text);

        public void Boom() => throw new InvalidOperationException("boom");

        public virtual void Step() => calls.Add("base step");
    }

    private sealed class DerivedReceiver : Receiver
    {
        public override void Step() => calls.Add("derived step");
    }

    [Theory]
    [InlineData("Ping", null, "ping")]
    [InlineData("Take", 5, "int 5")]
    [InlineData("Take", "x", "string x")]
    [InlineData("Step", null, "derived step")]
    public void CallsTheOverloadThatFitsOnEveryComponent(string operation, object? argument, string expected)
    {
        var obj = new SceneObject(host.World, "o");
        var a = obj.AddComponent<DerivedReceiver>();
        var b = obj.AddComponent<DerivedReceiver>();

        var received = obj.CallOperation(operation, argument);

        Assert.Equal(2, received);
        Assert.Equal([expected], a.calls);
        Assert.Equal([expected], b.calls);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void AnOperationNobodyHasIsReportedOnlyWhenAReceiverIsRequired(bool require, int errors)
    {
        var obj = new SceneObject(host.World, "Lonely");
        obj.AddComponent<Receiver>();

        Assert.Equal(0, obj.CallOperation("Missing", requireReceiver: require));
        // A double fits neither Take(int) nor Take(string), so the count is 0. With
        // requireReceiver false it adds no error, so the count below comes from the "Missing" call
        // alone.
        Assert.Equal(0, obj.CallOperation("Take", 1.5, requireReceiver: false));

        var messages = log.Messages(LogLevel.Error).ToList();
        Assert.Equal(errors, messages.Count);
        if (require) Assert.Contains("'Lonely'", messages[0]);
        if (require) Assert.Contains("'Missing'", messages[0]);
    }

    [Fact]
    public void AThrowingOperationIsLoggedAndTheOthersStillRun()
    {
        var obj = new SceneObject(host.World, "o");
        obj.AddComponent<Receiver>();
        var second = obj.AddComponent<Receiver>();

        // A component whose method throws still counts as reached, so two failing receivers give 2
        // and two log entries.
        Assert.Equal(2, obj.CallOperation("Boom"));
        Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.Contains("Receiver.Boom on 'o'")));
        Assert.Equal(2, obj.CallOperation("Ping"));
        Assert.Equal(["ping"], second.calls);
    }
}
