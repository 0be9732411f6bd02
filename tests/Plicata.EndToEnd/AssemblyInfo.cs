// Each end-to-end test owns a display and a game process; running them side by side would only fight for the CPU.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
