namespace GrimGuess.Platform.Tests;

/// <summary>Tests that count the bytes a steady frame allocates run alone: other tests running on other
/// threads touch shared caches (layout versions, method lookups) that a measured frame would then rebuild.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation counts";
}
