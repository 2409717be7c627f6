// Each test class runs on its own thread with its own engine context (the current context is per thread),
// so classes run side by side.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
