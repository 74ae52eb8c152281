// The tests run one at a time: they start an engine runtime, of which a process holds one
// (Runtime.Current), and set the packages' process-wide hooks: the ad network (AdsSdk), the analytics
// client, the tween runner and the share target. The debug log's listeners, through which the tests
// read what was logged, are process-wide as well.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
