// The tests run one at a time: the window tests open the game's window on the one display (raylib holds
// one window per process, and the tests that start the game as a process of its own read its pictures
// and drive it with the display's pointer and keyboard), and the in-process tests start an engine
// runtime, of which a process holds one (Runtime.Current), with the ad network (AdsSdk) and the debug
// log's listeners process-wide as well.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
