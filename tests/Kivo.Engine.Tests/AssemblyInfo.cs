// Tests drive one world at a time through process-wide state (the current world, the log,
// singletons), so they run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
