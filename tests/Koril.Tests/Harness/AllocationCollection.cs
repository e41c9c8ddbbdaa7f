namespace Koril.Tests.Harness;

/// <summary>
/// Tests that count the bytes a steady frame allocates on their thread: they run alone, because work on other test
/// threads (first calls compiled, types loaded) now and then lands a few kilobytes inside a measured window.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Measured allocations";
}
