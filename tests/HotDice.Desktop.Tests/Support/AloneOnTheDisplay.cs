namespace HotDice.Desktop.Tests.Support;

/// <summary>Tests whose windows must not be covered by others: xunit runs this collection after the parallel ones, by itself.</summary>
[CollectionDefinition(nameof(AloneOnTheDisplay), DisableParallelization = true)]
public sealed class AloneOnTheDisplay;
