// Each test's host keeps the engine's state to itself (HostScope), so test classes run side by
// side; the few that change what the whole process shares are in the ProcessWide collection.
