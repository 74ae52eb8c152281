// Tests share the process-wide engine runtime and class-wide game values, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
