// The host keeps process-wide state (the entry object's components, the event bus, the current world), as the
// game does; its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
