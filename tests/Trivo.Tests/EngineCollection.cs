namespace Trivo.Tests;
/// <summary>Tests that start the engine share process-wide state, so they never run in parallel.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
