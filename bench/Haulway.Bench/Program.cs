using BenchmarkDotNet.Running;
using Haulway.Bench;

// "render" runs the window benchmark (needs a display, e.g. under xvfb-run):
//   dotnet run -c Release --project bench/Haulway.Bench -- render
// Anything else goes to BenchmarkDotNet, with its own filter syntax, for example:
//   dotnet run -c Release --project bench/Haulway.Bench -- --filter '*Frame*'
if (args.Length > 0 && args[0] == "render")
{
    return RenderBench.Run(args[1..]);
}

BenchmarkSwitcher.FromAssembly(typeof(RenderBench).Assembly).Run(args);
return 0;
