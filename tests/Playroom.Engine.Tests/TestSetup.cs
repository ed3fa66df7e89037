// The shared random generator is process-wide; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
