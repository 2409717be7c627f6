// The engine keeps one current context per process; tests that make hosts must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
