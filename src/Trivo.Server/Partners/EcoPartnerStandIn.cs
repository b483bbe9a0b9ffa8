namespace Trivo.Server.Partners;

using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

/// <summary>
/// A stand-in for the eco-dots partner's certificate service, for play and tests on this machine:
/// it registers an impact ("POST /api/v1/certificate/add" with the partner's JSON body and its
/// "auth-token" header) and serves a certificate picture for it. Mapped only when the operator
/// turns it on (the game does for its embedded server); the real partner is another host.
/// </summary>
public static class EcoPartnerStandIn
{
    public const string AddPath = "/api/v1/certificate/add";
    private const string ImagePath = "/api/v1/certificate/image/";

    private enum Mark { None, Tree, Turtle, Wave }

    /// <summary>The partner's allocations the game offers (tree planting, turtle rescue, ocean clean-up); others get a plain seal.</summary>
    private static readonly Dictionary<int, (Mark Mark, byte R, byte G, byte B)> Impacts = new()
    {
        [5] = (Mark.Tree, 61, 190, 90),
        [14] = (Mark.Turtle, 40, 170, 160),
        [7] = (Mark.Wave, 60, 140, 231),
    };

    private sealed record Body(string? AppToken, int ImpactQty, int AllocationId, string? RemoteUserId);

    /// <summary>Maps the two routes; <paramref name="authToken"/> is the token a request must carry.</summary>
    public static void MapEcoPartnerStandIn(this IEndpointRouteBuilder app, string authToken)
    {
        var certificates = new ConcurrentDictionary<string, byte[]>();
        byte[] expected = Encoding.UTF8.GetBytes(authToken);
        app.MapPost(AddPath, async (HttpContext ctx) =>
        {
            byte[] given = Encoding.UTF8.GetBytes(ctx.Request.Headers["auth-token"].ToString());
            if (expected.Length == 0 || !CryptographicOperations.FixedTimeEquals(given, expected))
            {
                ctx.Response.StatusCode = StatusCodes.Status401Unauthorized;
                return;
            }
            Body? body;
            try { body = await JsonSerializer.DeserializeAsync<Body>(ctx.Request.Body, cancellationToken: ctx.RequestAborted); }
            catch (JsonException) { body = null; }
            if (body is not { AppToken.Length: > 0, RemoteUserId.Length: > 0 } || body.ImpactQty is < 1 or > 100 ||
                body.AllocationId < 1)
            {
                ctx.Response.StatusCode = StatusCodes.Status400BadRequest;
                return;
            }
            string id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
            certificates[id] = Certificate(body.AllocationId, body.ImpactQty);
            string url = $"{ctx.Request.Scheme}://{ctx.Request.Host}{ImagePath}{id}.png";
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync(JsonSerializer.Serialize(new { CertificateImageUrl = url }), ctx.RequestAborted);
        });
        app.MapGet(ImagePath + "{file}", (string file) =>
            file.EndsWith(".png", StringComparison.Ordinal) && certificates.TryGetValue(file[..^4], out var png)
                ? Results.Bytes(png, "image/png")
                : Results.NotFound());
    }

    /// <summary>A certificate card: a cream sheet with a border in the impact's colour, a seal and one leaf per unit of impact.</summary>
    public static byte[] Certificate(int allocation, int quantity)
    {
        const int w = 360, h = 240;
        var (mark, r, g, b) = Impacts.TryGetValue(allocation, out var impact) ? impact : (Mark.None, (byte)120, (byte)120, (byte)120);
        var rgb = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
                (byte R, byte G, byte B) c = edge < 10 ? (r, g, b) : edge < 14 ? ((byte)255, (byte)250, (byte)235) : edge < 16 ? (r, g, b) : ((byte)255, (byte)250, (byte)235);
                float sx = x - w / 2f, sy = y - 105f;
                if (sx * sx + sy * sy < 48 * 48) c = sx * sx + sy * sy < 40 * 40 ? (r, g, b) : ((byte)(r * 0.7f), (byte)(g * 0.7f), (byte)(b * 0.7f));
                if (Symbol(mark, sx, sy)) c = (255, 255, 255);
                int leaves = Math.Clamp(quantity, 1, 10);
                for (int i = 0; i < leaves; i++)
                {
                    float lx = x - (w / 2f + (i - (leaves - 1) / 2f) * 24f), ly = y - 190f;
                    if (lx * lx / 64f + ly * ly / 144f < 1f) c = (r, g, b);
                }
                int at = (y * w + x) * 3;
                rgb[at] = c.R; rgb[at + 1] = c.G; rgb[at + 2] = c.B;
            }
        }
        return Png(w, h, rgb);
    }

    /// <summary>The impact's mark inside the seal, in seal coordinates: a tree, a turtle or a wave.</summary>
    private static bool Symbol(Mark mark, float x, float y) => mark switch
    {
        Mark.Tree => (y > -26 && y < 10 && MathF.Abs(x) < (y + 26) * 0.6f) || (MathF.Abs(x) < 4 && y >= 10 && y < 22),
        Mark.Turtle => x * x / 576f + y * y / 256f < 1f || (x - 26) * (x - 26) + (y + 4) * (y + 4) < 49 ||
             MathF.Abs(MathF.Abs(x) - 14) < 4 && y > 10 && y < 20,
        Mark.Wave => MathF.Abs(y - 6 * MathF.Sin(x / 6f)) < 4 && MathF.Abs(x) < 30 || MathF.Abs(y - 14 - 6 * MathF.Sin(x / 6f + 1.5f)) < 3 && MathF.Abs(x) < 26,
        _ => false,
    };

    private static byte[] Png(int w, int h, byte[] rgb)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < h; y++)
            {
                z.WriteByte(0);
                z.Write(rgb, y * w * 3, w * 3);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc32(typed));
        s.Write(n);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte d in data)
        {
            crc ^= d;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
