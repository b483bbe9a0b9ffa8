namespace Trivo.Protocol;

using Google.FlatBuffers;
using Packets;

/// <summary>Builds envelopes and takes their bodies out again.</summary>
public static class PacketCodec
{
    /// <summary>
    /// The finished bytes of an envelope. An empty body leaves the payload out, an empty user id the
    /// user id; the fields go in largest first, as generated builders add them.
    /// </summary>
    public static byte[] Create(byte service, byte endpoint, ReadOnlySpan<byte> body, string? userId)
    {
        var b = new FlatBufferBuilder(128 + body.Length);
        var payload = default(VectorOffset);
        if (!body.IsEmpty) payload = Packet.CreatePayloadVectorBlock(b, body.ToArray());
        var user = string.IsNullOrEmpty(userId) ? default : b.CreateString(userId);
        Packet.StartPacket(b);
        if (!string.IsNullOrEmpty(userId)) Packet.AddUserID(b, user);
        if (!body.IsEmpty) Packet.AddPayload(b, payload);
        Packet.AddEndpoint(b, endpoint);
        Packet.AddService(b, service);
        b.Finish(Packet.EndPacket(b).Value);
        return b.SizedByteArray();
    }

    public static byte[] Create(Networking.Services service, int endpoint, ReadOnlySpan<byte> body = default, string? userId = null) =>
        Create((byte)service, (byte)endpoint, body, userId);

    /// <summary>The envelope at the root of bytes that <see cref="BufferCheck"/> found sound.</summary>
    public static Packet Open(byte[] bytes) => Packet.GetRootAsPacket(new ByteBuffer(bytes));

    /// <summary>A copy of the body's bytes (empty when the envelope has no payload).</summary>
    public static byte[] Body(Packet packet)
    {
        var seg = packet.GetPayloadBytes();
        return seg is { } s ? s.ToArray() : [];
    }
}
