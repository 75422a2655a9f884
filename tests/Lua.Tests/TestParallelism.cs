// A Lua error raised from a host callback unwinds native frames over the managed ones between it and the
// protected call; a collection that another test's thread starts inside that moment ends the test process.
// The game runs Lua on its main thread only, so these tests run one at a time as the game does.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
