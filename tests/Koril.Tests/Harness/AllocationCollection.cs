namespace Koril.Tests.Harness;

/// <summary>
/// Tests that count the bytes a scene's steady frames allocate on their thread and set the scene up twice over:
/// they run alone, so no other test's first calls and collections fall into their windows (see <see cref="Allocations"/>).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Measured allocations";
}
