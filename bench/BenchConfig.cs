using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;

namespace Velvetine.Bench;

/// <summary>
/// A short job pinned to one core (the targets are per core), with allocations measured: one launch, five warm-up
/// and ten measured iterations, enough to see through a shared machine's noise. A run of everything takes about
/// four minutes.
/// </summary>
public sealed class EngineBenchConfig : ManualConfig
{
    public EngineBenchConfig()
    {
        AddJob(Job.ShortRun.WithWarmupCount(5).WithIterationCount(10).WithAffinity(new IntPtr(1 << 2))
            .WithGcServer(false).WithGcConcurrent(false).WithId("Engine"));
        AddDiagnoser(MemoryDiagnoser.Default);
        AddColumn(StatisticColumn.Median, StatisticColumn.Min);
    }
}
