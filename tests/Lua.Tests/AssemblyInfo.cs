// NLua raises a Lua error from a host call by unwinding across managed frames (from inside its catch blocks, too);
// a garbage collection before the outermost Lua call returns can then end the process. Test classes running in
// parallel make that far more likely than the game's single Lua thread does, so these run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
