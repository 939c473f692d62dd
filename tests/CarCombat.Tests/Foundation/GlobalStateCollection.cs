namespace CarCombat.Tests.Foundation;

/// <summary>Tests that swap process-wide state (platform log sink, log clock) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GlobalStateCollection
{
    public const string Name = "Foundation global state";
}
