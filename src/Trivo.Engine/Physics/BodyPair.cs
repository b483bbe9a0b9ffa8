namespace Trivo.Engine.Physics;
/// <summary>Two bodies by native id, smaller id first, so (a, b) and (b, a) are one key.</summary>
internal readonly record struct BodyPair
{
    public BodyPair(ulong a, ulong b)
    {
        Low = a < b ? a : b;
        High = a < b ? b : a;
    }

    public ulong Low { get; }
    public ulong High { get; }
}
