// One window per process and one virtual display at a time: window tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
