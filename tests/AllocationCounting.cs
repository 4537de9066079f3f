namespace Velvetine.Tests;

/// <summary>
/// Tests that count the bytes their own thread allocates run alone: a collection set off by another test's
/// allocations while they measure can show up in their count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCounting
{
    public const string Name = "Allocation counting";
}
