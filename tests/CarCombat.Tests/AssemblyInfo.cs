// One collection for the assembly: most tests share the engine loop, the log and the saved state, so they run one
// at a time; classes in their own collection (see NoSharedStateCollection) run beside them.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly)]
