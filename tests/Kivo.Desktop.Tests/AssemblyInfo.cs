// Tests that run the game in this process share the game's statics (singletons, scene
// singletons), so they stay in one collection and run one after another. Tests that run the
// program as its own process share nothing with them and run beside them, in collections of their
// own: see TestCollections.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
