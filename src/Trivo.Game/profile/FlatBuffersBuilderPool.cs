namespace Trivo.Game.Profile;

using Google.FlatBuffers;

/// <summary>
/// Sixteen reusable builders for the writers. Take one with <see cref="Request"/>, copy or use its
/// finished bytes, then give it back with <see cref="Offer"/>, which clears it for the next writer.
/// Main thread only.
/// </summary>
public static class FlatBuffersBuilderPool
{
    public const int PoolSize = 16;
    private const int InitialCapacity = 128;

    private static readonly FlatBufferBuilder?[] _builders = new FlatBufferBuilder?[PoolSize];
    private static ushort _builderBusyStates;

    /// <summary>The lowest free builder, or null when all sixteen are lent out.</summary>
    public static FlatBufferBuilder? Request()
    {
        for (int i = 0; i < PoolSize; i++)
        {
            ushort bit = (ushort)(1 << i);
            if ((_builderBusyStates & bit) != 0) continue;
            _builderBusyStates |= bit;
            return _builders[i] ??= new FlatBufferBuilder(InitialCapacity);
        }
        return null;
    }

    /// <summary>Clears the builder and frees its slot; a builder from elsewhere is ignored.</summary>
    public static void Offer(FlatBufferBuilder? builder)
    {
        if (builder == null) return;
        for (int i = 0; i < PoolSize; i++)
        {
            if (!ReferenceEquals(_builders[i], builder)) continue;
            builder.Clear();
            _builderBusyStates &= (ushort)~(1 << i);
            return;
        }
    }

    /// <summary>Which slot a builder occupies, -1 when it is not from the pool.</summary>
    internal static int SlotOf(FlatBufferBuilder builder) => Array.FindIndex(_builders, b => ReferenceEquals(b, builder));

    /// <summary>The finished buffer inside a builder, without copying it.</summary>
    public static ArraySegment<byte> FinishedBytes(FlatBufferBuilder builder) =>
        builder.DataBuffer.ToArraySegment(builder.DataBuffer.Position, builder.Offset);

    internal static int BusyCount => System.Numerics.BitOperations.PopCount(_builderBusyStates);

    /// <summary>A builder for one writer; a fresh unpooled one when the pool is exhausted (a leak elsewhere must not stop saving).</summary>
    internal static FlatBufferBuilder RequestOrNew() => Request() ?? new FlatBufferBuilder(InitialCapacity);
}
