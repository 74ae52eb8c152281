// Test classes run in parallel. Those that run the game inside this process share its runtime, console
// and log, and run one at a time as the InProcessGame collection; those that start the built game as a
// process of its own (each with its own data and content folders) run beside it and beside each other.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
