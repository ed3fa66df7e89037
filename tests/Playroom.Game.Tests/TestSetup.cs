// The game keeps process-wide values (the selection values, the sound service); tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
