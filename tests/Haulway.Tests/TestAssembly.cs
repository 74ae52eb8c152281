// One engine runtime runs at a time in a process, and the debug log, the ad network and the analytics client
// are hooked process-wide, so the tests run one at a time (class-wide game values start afresh with each runtime).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
