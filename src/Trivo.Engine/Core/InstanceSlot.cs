namespace Trivo.Engine.Core;

/// <summary>One object per engine, found by its type: a behaviour's current instance and the like.</summary>
public sealed class InstanceSlot<T> where T : class
{
    public T? Value;
}
