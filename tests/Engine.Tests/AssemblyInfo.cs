// The engine has one running host per process; tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
