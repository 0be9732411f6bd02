// Game tests build real scenes over the game's process-wide statics, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
