// The engine context is a static: tests that use it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
