// The engine has one running host per process: the in-process solver tests take turns (the shipped levels run in child processes).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
