// The engine keeps one active scene and one clock, as the game does; tests in an assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
