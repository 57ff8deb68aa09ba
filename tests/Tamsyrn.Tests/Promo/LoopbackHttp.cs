using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tamsyrn.Tests.Promo;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 for tests: each request's path goes to the handler, which writes the raw
/// answer (so it can lie, drip or hang up). Bounded: at most <see cref="MaxRequests"/> requests, and every
/// connection ends when the server is disposed.
/// </summary>
internal sealed class LoopbackHttp : IDisposable
{
    /// <summary>
    /// Only the default: the constructor with a body handler accepts another limit, as
    /// LoopbackCollector does.
    /// </summary>
    public const int MaxRequests = 64;

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, Stream, byte[], CancellationToken, Task> _handler;
    private readonly int _maxRequests;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _requests;

    /// <summary>
    /// For handlers that do not need the body; it is still read in full before they run.
    /// </summary>
    public LoopbackHttp(Func<string, Stream, CancellationToken, Task> handler) : this((p, s, _, c) => handler(p, s, c)) { }

    /// <summary>A server whose handler also gets the request's body (read by its Content-Length).</summary>
    public LoopbackHttp(Func<string, Stream, byte[], CancellationToken, Task> handler, int maxRequests = MaxRequests)
    {
        _handler = handler;
        _maxRequests = maxRequests;
        // Must come before Port or Base is read, because the real port is known only once the
        // listener has started.
        _listener.Start();
        _loop = Task.Run(Accept);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string Base => $"http://127.0.0.1:{Port}";
    public int Requests => Volatile.Read(ref _requests);
    /// <summary>
    /// Serve adds to this list under a lock on the list itself, so take the same lock to read it
    /// while requests may still be running.
    /// </summary>
    public List<string> Paths { get; } = new();

    // bound and never listening, for the whole test run: a connection to it is refused, and no other listener (nor a
    // connection's own ephemeral end, which can meet itself on a port that was merely freed) can take the port
    private static readonly Lazy<Socket> Refusing = new(() =>
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return socket;
    });

    /// <summary>A port on 127.0.0.1 that refuses connections for as long as the tests run.</summary>
    public static int RefusedPort() => ((IPEndPoint)Refusing.Value.LocalEndPoint!).Port;

    private async Task Accept()
    {
        // The limit counts requests that were read completely, not accepted connections, because
        // Serve raises the counter.
        while (!_stop.IsCancellationRequested && Volatile.Read(ref _requests) < _maxRequests)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a handler that stalls does not keep other connections waiting.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        // Closes the connection however the method ends, so each connection carries one request.
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request is null) return;
            var (path, body) = request.Value;
            // Counted and recorded before the handler runs, so the request shows up even if the
            // handler throws or hangs up.
            Interlocked.Increment(ref _requests);
            lock (Paths) Paths.Add(path);
            await _handler(path, stream, body, _stop.Token);
            await stream.FlushAsync();
        }
        catch (Exception)
        {
            // the client went away, or the server is stopping
        }
    }

    /// <summary>
    /// Gives null when the client closes too early, the head grows too large or the request line
    /// has no path; Serve then closes the connection without an answer.
    /// </summary>
    private async Task<(string Path, byte[] Body)?> ReadRequest(Stream stream)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int end;
        while ((end = IndexOfHeadEnd(buffer)) < 0)
        {
            var n = await stream.ReadAsync(chunk, _stop.Token);
            // The size is checked before the new chunk is added, so the buffer can reach at most
            // 65536 + 8192 bytes.
            if (n == 0 || buffer.Length > 65536) return null;
            buffer.Write(chunk, 0, n);
        }
        var all = buffer.ToArray();
        var head = Encoding.ASCII.GetString(all, 0, end).Split("\r\n");
        // "GET /a HTTP/1.1" splits into three parts, and the second is the path.
        var first = head[0].Split(' ');
        if (first.Length < 2) return null;
        // Stays 0 without a Content-Length header, and the body is then just whatever arrived
        // together with the head.
        var length = 0;
        foreach (var line in head)
            if (line.StartsWith("content-length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(line[15..].Trim());
        var body = new MemoryStream();
        // The read that completed the head may already hold part of the body, which starts after
        // the four bytes of the blank line.
        body.Write(all, end + 4, all.Length - end - 4);
        while (body.Length < length)
        {
            var n = await stream.ReadAsync(chunk, _stop.Token);
            if (n == 0) return null;
            body.Write(chunk, 0, n);
        }
        return (first[1], body.ToArray());
    }

    /// <summary>
    /// Searches the stream's own buffer without copying it, limited to Length because the bytes
    /// beyond that are unused capacity.
    /// </summary>
    private static int IndexOfHeadEnd(MemoryStream buffer) => buffer.GetBuffer().AsSpan(0, (int)buffer.Length).IndexOf("\r\n\r\n"u8);

    /// <summary>
    /// A contentLength of -1 sends the true length, null leaves the header out, and any other
    /// number is sent as given, so a test can claim 100 bytes and send 10. Each line in
    /// extraHeaders must end with its own line break.
    /// </summary>
    public static async Task Answer(Stream s, int code, string reason, byte[] body, string type = "application/octet-stream", long? contentLength = -1, string? extraHeaders = null)
    {
        var head = new StringBuilder($"HTTP/1.1 {code} {reason}\r\nContent-Type: {type}\r\nConnection: close\r\n");
        if (contentLength == -1) head.Append($"Content-Length: {body.Length}\r\n");
        else if (contentLength is { } claimed) head.Append($"Content-Length: {claimed}\r\n");
        if (extraHeaders is not null) head.Append(extraHeaders);
        head.Append("\r\n");
        await s.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
        await s.WriteAsync(body);
    }

    public static Task Redirect(Stream s, string location, int code = 302) =>
        Answer(s, code, "Found", [], extraHeaders: $"Location: {location}\r\n");

    /// <summary>
    /// Cancelling comes first so that the accept loop and pending reads can finish. Only the accept
    /// loop is waited for, at most two seconds; connection tasks end by themselves.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        try { _loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        _stop.Dispose();
    }
}

/// <summary>Pictures made by the tests: real PNG files of any size, and damaged ones.</summary>
internal static class TestPictures
{
    public static byte[] Png(int width, int height, Func<int, int, (byte R, byte G, byte B)>? pixel = null)
    {
        // The default gradient makes neighbouring pixels differ, so the picture is not one flat
        // colour.
        pixel ??= (x, y) => ((byte)(x * 7), (byte)(y * 5), 128);
        var raw = new MemoryStream();
        for (var y = 0; y < height; y++)
        {
            // Each PNG row starts with a filter byte, and 0 means unfiltered. A 2 by 2 picture
            // therefore has 2 * (1 + 2 * 4) = 18 raw bytes.
            raw.WriteByte(0);
            for (var x = 0; x < width; x++)
            {
                var (r, g, b) = pixel(x, y);
                raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(255);
            }
        }
        var packed = new MemoryStream();
        // The stream has to be disposed before packed is read, as that writes the last compressed
        // bytes and the checksum; leaveOpen keeps packed usable.
        using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            raw.WriteTo(z);
        return Assemble(width, height, packed.ToArray());
    }

    /// <summary>A PNG whose header claims a size, with a few bytes of image data that do not matter.</summary>
    public static byte[] PngHeaderOnly(int width, int height) => Assemble(width, height, [0x78, 0x9C, 0x03, 0x00]);

    private static byte[] Assemble(int width, int height, byte[] idat)
    {
        var o = new MemoryStream();
        o.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BigEndian(ihdr, 0, (uint)width);
        BigEndian(ihdr, 4, (uint)height);
        // Eight bits per channel and colour type 6, red, green, blue and alpha, which matches the
        // four bytes per pixel written by Png. The last three header bytes stay 0: standard
        // compression and filtering, no interlacing.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(o, "IHDR", ihdr);
        Chunk(o, "IDAT", idat);
        Chunk(o, "IEND", []);
        return o.ToArray();
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers type and data together. An empty
    /// IEND chunk is thus 4 + 4 + 0 + 4 = 12 bytes.
    /// </summary>
    private static void Chunk(Stream o, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        o.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        o.Write(typed);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc32(typed));
        o.Write(crc);
    }

    /// <summary>
    /// Highest byte first, as PNG requires: 320 is written as 00 00 01 40.
    /// </summary>
    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    /// <summary>
    /// The standard CRC-32 worked out bit by bit without a table, which is fast enough for small
    /// test pictures.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// A well-formed picture that is neither PNG nor JPEG.
    /// </summary>
    public static readonly byte[] Svg = Encoding.UTF8.GetBytes("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"10\" height=\"10\"/></svg>");
}
