namespace Trivo.Tests;

/// <summary>
/// Tests that change what every engine in the process shares (Jitter2's worker pool) run on their
/// own, after the others. Every other test makes its own engine and runs beside the rest.
/// </summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
