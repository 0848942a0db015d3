/*
 * Fetches each timing system through GetSystem on first read, which makes it if missing, then
 * reuses the cached reference.
 */
using Kivo.Engine.Time;

namespace Kivo.Engine.Core;

public sealed partial class World
{
    private SequenceRunner? sequenceRunner;
    private DelayedCallRunner? delayedCallRunner;

    internal SequenceRunner Sequences => sequenceRunner ??= GetSystem<SequenceRunner>();

    internal DelayedCallRunner DelayedCalls => delayedCallRunner ??= GetSystem<DelayedCallRunner>();
}
