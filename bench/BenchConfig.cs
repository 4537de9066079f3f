using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;

namespace Velvetine.Bench;

/// <summary>
/// A short job pinned to one core (the targets are per core), with allocations measured. A run of everything takes
/// a few minutes.
/// </summary>
public sealed class EngineBenchConfig : ManualConfig
{
    public EngineBenchConfig()
    {
        AddJob(Job.ShortRun.WithAffinity(new IntPtr(1 << 2)).WithGcServer(false).WithGcConcurrent(false));
        AddDiagnoser(MemoryDiagnoser.Default);
    }
}
