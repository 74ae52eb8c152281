// The tests run one at a time: each runs the game on an engine runtime, of which a process holds one
// (Runtime.Current), and the game's class-wide values last one runtime (each test starts afresh, but two
// at once would share them). The ad network (AdsSdk), the analytics client, the content folder the
// damaged-content tests load from, and the debug log's listeners, through which the tests read what
// was logged, are process-wide as well.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
