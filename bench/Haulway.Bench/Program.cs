using BenchmarkDotNet.Running;
using Haulway.Bench;

// "render" runs the window benchmark (needs a display, e.g. under xvfb-run):
//   dotnet run -c Release --project bench/Haulway.Bench -- render
// "scenes" the real scenes against a bare loop over the same draws:
//   dotnet run -c Release --project bench/Haulway.Bench -- scenes [--rounds 3] [--frames 90] [--only day] [--quality 5,0]
// "start" the process start to the first drawn frame of a game build (or of several, in turn) against a bare hello window:
//   dotnet run -c Release --project bench/Haulway.Bench -- start artifacts/release/haulway-VERSION-linux-x64/haulway [GAME ...] [--runs 5]
// "memory" the peak and current resident memory of a game build, or of several in the same rounds (menu, level 1),
// against the bare replay of each scene:
//   dotnet run -c Release --project bench/Haulway.Bench -- memory artifacts/release/haulway-VERSION-linux-x64/haulway [GAME ...] [--rounds 3] [--seconds 60]
// "physics-state" what the physics benchmark's two scenes are doing when they are timed (they must agree):
//   dotnet run -c Release --project bench/Haulway.Bench -- physics-state
// Anything else goes to BenchmarkDotNet, with its own filter syntax, for example:
//   dotnet run -c Release --project bench/Haulway.Bench -- --filter '*Frame*'
if (args.Length > 0 && args[0] == "render")
{
    return RenderBench.Run(args[1..]);
}

// "scenes" compares the real scenes with a bare raylib loop drawing the same recorded frame; it runs
// each side in its own process ("scene-game", "scene-bare"), so Mesa's counters and memory are per side.
switch (args.Length > 0 ? args[0] : "")
{
    case "scenes":
        return SceneBench.Run(args[1..]);
    case "scene-game":
        // Both sides set the C allocator up as the shipped game does at its start (see NativeHeap).
        Haulway.Desktop.NativeHeap.Configure();
        return SceneBench.RunGame(args[1..]);
    case "scene-bare":
        Haulway.Desktop.NativeHeap.Configure();
        return SceneBench.RunBare(args[1..]);
    case "memory":
        return MemoryBench.Run(args[1..]);
    case "start":
        return StartBench.Run(args[1..]);
    case "hello-window":
        return StartBench.Hello();
    case "physics-state":
        return PhysicsStepBench.PrintStates();
}

BenchmarkSwitcher.FromAssembly(typeof(RenderBench).Assembly).Run(args);
return 0;
