/*
 * Answers certificate requests on a loopback port and logs each one for tests to inspect. The
 * constructor binds a port and starts Serve, a background loop that takes one request at a time:
 * read it, record it in Requests, answer it. Tests steer the answers through the failure counters
 * and Image. Dispose stops the listener, which in turn ends the loop. Png builds its image by
 * hand, with Chunk and Crc32 supplying the framing.
 */
namespace Trivo.Tests.EcoDots;

using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

/// <summary>
/// The partner's certificate service on loopback: records each request and answers with the
/// certificate image's address, or fails while told to. It serves the image too.
/// </summary>
internal sealed class StandInPartner : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;

    public sealed record Request(string Method, string Path, string? ContentType, string? AuthToken, string Body);

    public StandInPartner()
    {
        // FreePort lets go of the port before the listener binds it, so another process can take
        // it in between. Each retry picks a new port; attempts 0 to 4 swallow the error and the
        // sixth lets it out.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            BaseAddress = new Uri($"http://127.0.0.1:{port}/");
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add(BaseAddress.ToString());
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        // Started only once the listener is up, because Serve leaves at once when IsListening is
        // false.
        _loop = Task.Run(Serve);
    }

    public Uri BaseAddress { get; }
    public ConcurrentQueue<Request> Requests { get; } = new();
    /// <summary>How many of the next certificate requests fail with a server error.</summary>
    public int FailCertificates { get; set; }
    /// <summary>
    /// How many of the next image requests get a 404. Each image request lowers it, even below
    /// zero: with 1, the first request is refused and the second, seeing 0, is served.
    /// </summary>
    public int FailImages { get; set; }
    public byte[] Image { get; set; } = Png(4, 3);

    public int Count(string path) => Requests.Count(r => r.Path == path);

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Stopping the listener makes the pending wait throw. Returning here lets the loop
                // end as a completed task, so the wait in Dispose does not rethrow.
                return;
            }
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            string body = await reader.ReadToEndAsync();
            string path = ctx.Request.Url!.AbsolutePath;
            // Recorded before the answer goes out, so a client that has its reply can count on the
            // request being in the queue, failed ones included.
            Requests.Enqueue(new Request(ctx.Request.HttpMethod, path, ctx.Request.ContentType, ctx.Request.Headers["auth-token"], body));
            var response = ctx.Response;
            byte[] payload = [];
            if (path == "/api/v1/certificate/add")
            {
                if (FailCertificates > 0)
                {
                    FailCertificates--;
                    response.StatusCode = 500;
                }
                else
                {
                    response.ContentType = "application/json";
                    // BaseAddress ends in a slash, so the file name follows it directly.
                    payload = Encoding.UTF8.GetBytes($$"""{"CertificateId":"c1","CertificateImageUrl":"{{BaseAddress}}certificate.png","ImpactQy":1,"ImpactTypeId":5,"AllocationId":"5"}""");
                }
            }
            else if (path == "/certificate.png" && FailImages-- <= 0)
            {
                response.ContentType = "image/png";
                payload = Image;
            }
            else response.StatusCode = 404;
            response.ContentLength64 = payload.Length;
            await response.OutputStream.WriteAsync(payload);
            response.Close();
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>An RGBA PNG: red rows 0 and 1 (row 1 stored with the "up" filter as zeros), green below.</summary>
    public static byte[] Png(int width, int height)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Every PNG row starts with a filter byte. Filter 2 adds the row above, so the zeros
            // of row 1 decode to the red of row 0, and a reader that ignores filters shows row 1
            // as transparent black.
            raw.WriteByte(y == 1 ? (byte)2 : (byte)0);
            for (int x = 0; x < width; x++)
                raw.Write(y == 1 ? [0, 0, 0, 0] : y == 0 ? [255, 0, 0, 255] : [0, 200, 0, 255]);
        }
        var z = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so z may be read only after
        // this statement.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) zs.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Eight bits per channel and colour type 6, which is RGBA. The three bytes left at zero
        // mean standard compression, standard filtering and no interlacing.
        ihdr[8] = 8;
        ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        // The checksum covers the chunk's type and data but not its length, hence the start at
        // byte 4.
        var crcInput = head.AsSpan(4).ToArray().Concat(data).ToArray();
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(crcInput));
        s.Write(crc);
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    public void Dispose()
    {
        // The order matters: stopping ends the wait inside Serve, and only then can the loop be
        // joined, for five seconds at most.
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
