// The library keeps its singleton instances, event bus and managers in process-wide statics, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
