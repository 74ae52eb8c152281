// The tests run one at a time: nearly every one starts an engine runtime, and a process holds one
// (Runtime.Current; a second is refused while one runs) with the values that hang off it: the clock of
// Time, the gravity, Application's focus, quit request and URL opener, the GUI colours and the quality
// level's listeners. The debug log's listeners, through which the tests read what was logged, are
// process-wide as well, so a line logged by one test would reach another's capture.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
