namespace Trivo.Game.Profile;

using Google.FlatBuffers;
using Trivo.Engine.Core;

/// <summary>
/// Sixteen reusable builders for the writers. Take one with <see cref="Request"/>, copy or use its
/// finished bytes, then give it back with <see cref="Offer"/>, which clears it for the next writer.
/// Main thread only.
/// </summary>
public static class FlatBuffersBuilderPool
{
    public const int PoolSize = 16;
    private const int InitialCapacity = 128;

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public FlatBufferBuilder?[] Builders = new FlatBufferBuilder?[PoolSize];
        public ushort BuilderBusyStates;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>The lowest free builder, or null when all sixteen are lent out.</summary>
    public static FlatBufferBuilder? Request()
    {
        for (int i = 0; i < PoolSize; i++)
        {
            ushort bit = (ushort)(1 << i);
            if ((Held.BuilderBusyStates & bit) != 0) continue;
            Held.BuilderBusyStates |= bit;
            return Held.Builders[i] ??= new FlatBufferBuilder(InitialCapacity);
        }
        return null;
    }

    /// <summary>Clears the builder and frees its slot; a builder from elsewhere is ignored.</summary>
    public static void Offer(FlatBufferBuilder? builder)
    {
        if (builder == null) return;
        for (int i = 0; i < PoolSize; i++)
        {
            if (!ReferenceEquals(Held.Builders[i], builder)) continue;
            builder.Clear();
            Held.BuilderBusyStates &= (ushort)~(1 << i);
            return;
        }
    }

    /// <summary>Which slot a builder occupies, -1 when it is not from the pool.</summary>
    internal static int SlotOf(FlatBufferBuilder builder) => Array.FindIndex(Held.Builders, b => ReferenceEquals(b, builder));

    /// <summary>The finished buffer inside a builder, without copying it.</summary>
    public static ArraySegment<byte> FinishedBytes(FlatBufferBuilder builder) =>
        builder.DataBuffer.ToArraySegment(builder.DataBuffer.Position, builder.Offset);

    internal static int BusyCount => System.Numerics.BitOperations.PopCount(Held.BuilderBusyStates);

    /// <summary>A builder for one writer; a fresh unpooled one when the pool is exhausted (a leak elsewhere must not stop saving).</summary>
    internal static FlatBufferBuilder RequestOrNew() => Request() ?? new FlatBufferBuilder(InitialCapacity);
}
