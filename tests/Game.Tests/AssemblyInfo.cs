// The engine has one running host per process, and the game's holders are process-wide: tests take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
