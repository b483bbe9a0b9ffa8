namespace Trivo.Tests;

/// <summary>
/// Tests that run on their own, after the others: those that change what every engine in the process
/// shares (Jitter2's worker pool), the online tests (a real game server and client), and those with a
/// wall-clock limit that a machine busy with the other tests could miss (a D-Bus connection, a loopback
/// partner answering within the frames a popup waits), and those that listen to the process's console.
/// Every other test makes its own engine and
/// runs beside the rest.
/// </summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection { }
