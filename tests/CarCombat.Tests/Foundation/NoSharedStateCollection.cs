namespace CarCombat.Tests.Foundation;

/// <summary>
/// Test classes that touch no process-wide state (no engine loop, log, save or configuration store): they run beside
/// the rest of the assembly, which runs one test at a time in the assembly's own collection.
/// </summary>
[CollectionDefinition(Name)]
public sealed class NoSharedStateCollection
{
    public const string Name = "No shared state";
}
