// The command line, the console and the environment are one per process: these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
