using BenchmarkDotNet.Attributes;
using Haulway.Engine;

namespace Haulway.Bench;

/// <summary>
/// One frame of the runtime with 10,000 components that each update every frame. Divide the mean by
/// 10,000 for the time per component; the memory column is the managed allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class RuntimeFrameBench
{
    public const int ComponentCount = 10_000;

    sealed class Spinner : Component
    {
        public float Angle;

        public override void Update() => Angle += 90f * Time.DeltaTime;
    }

    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (var i = 0; i < ComponentCount; i++)
        {
            new GameObject("spinner").AddComponent<Spinner>();
        }

        host.Step(3); // past the before-first-frame calls and list flushes
    }

    [Benchmark(Description = "frame, 10k updating components")]
    public void Frame() => host.Runtime.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
