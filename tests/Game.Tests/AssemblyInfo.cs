// Game components keep a few process-wide flags (mission flags, the next-level flag, the steering
// wheel switch), so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
