namespace Trivo.Engine;

/// <summary>Handle of a running routine.</summary>
public sealed class Routine
{
    internal Routine(object? owner) => Owner = owner;
    public object? Owner { get; }
    public bool IsRunning { get; internal set; } = true;
}
