using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Tamsyrn.Engine.Timing;

namespace Tamsyrn.Engine.Platform.RemoteConfig;

/// <summary>
/// A small HTTP server on 127.0.0.1 that answers remote-evaluation requests with a plan file, serves any
/// extra files added by path, and takes pings (GET requests under <see cref="PingPrefix"/>, answered 204 and
/// reported). It answers 503 while failing, holds answers for a set delay, and 304 when the client already has
/// the plan. One request per connection; bodies and headers are bounded.
/// </summary>
/// <remarks>
/// With a <see cref="MainThreadQueue"/> the delay runs on that game's unscaled clock (a held answer parks its
/// request so a script run does not wait on it); without one it runs on the wall clock.
/// </remarks>
public sealed class LoopbackConfigServer : IDisposable
{
    private const int MaxHeaderBytes = 16 * 1024;
    private const int MaxRequestBody = 64 * 1024;

    /// <summary>Written in a plan, replaced by this server's address (no trailing slash) when served; pictures lie at "/NAME".</summary>
    public const string ImagesToken = "{images}";

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly object _gate = new();
    private readonly Dictionary<string, (byte[] Body, string ContentType)> _files = new(StringComparer.Ordinal);
    private byte[]? _plan;
    private string? _planTag;
    private int _requests;

    public LoopbackConfigServer(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start(64);
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    /// <summary>The address to give the game (no trailing slash).</summary>
    public Uri Address => new($"http://127.0.0.1:{Port}");

    /// <summary>The queue whose clock times held answers, and which counts them as parked.</summary>
    public MainThreadQueue? Clock { get; set; }

    /// <summary>Answers 503 to every evaluation while set.</summary>
    public bool Failing { get; set; }

    /// <summary>Seconds an evaluation answer waits after its request.</summary>
    public double DelaySeconds { get; set; }

    /// <summary>Holds the answers of files and pings for <see cref="DelaySeconds"/> too, not only evaluations.</summary>
    public bool DelayEverything { get; set; }

    /// <summary>GET requests whose path starts with this are pings: answered 204 and reported through <see cref="Pinged"/>.</summary>
    public string? PingPrefix { get; set; }

    /// <summary>A ping arrived: its path and query as sent. Raised on a pool thread.</summary>
    public event Action<string>? Pinged;

    /// <summary>Requests answered so far, any path.</summary>
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Serves <paramref name="body"/> (a bulk evaluation answer) from now on; "{images}" is replaced when served.</summary>
    public void SetPlan(byte[]? body)
    {
        lock (_gate)
        {
            _plan = body is null ? null : Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(body).Replace(ImagesToken, $"http://127.0.0.1:{Port}", StringComparison.Ordinal));
            _planTag = _plan is null ? null : "\"" + Convert.ToHexString(SHA256.HashData(_plan))[..16].ToLowerInvariant() + "\"";
        }
    }

    /// <summary>Serves <paramref name="body"/> at <paramref name="path"/> (starting with "/") to GET requests.</summary>
    public void AddFile(string path, byte[] body, string contentType)
    {
        lock (_gate) _files[path] = (body, contentType);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            client.NoDelay = true;
            var stream = client.GetStream();
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            timeout.CancelAfter(TimeSpan.FromSeconds(30));
            var request = await ReadRequest(stream, timeout.Token).ConfigureAwait(false);
            if (request is null) return;
            Interlocked.Increment(ref _requests);
            var (method, path, target, headers) = request.Value;
            if (path == "/" + OfrepClient.EvaluatePath || path.EndsWith("/" + OfrepClient.EvaluatePath, StringComparison.Ordinal))
            {
                if (method != "POST") { await Write(stream, 405, "text/plain", "POST only"u8.ToArray(), null); return; }
                await Hold(client).ConfigureAwait(false);
                byte[]? plan;
                string? tag;
                lock (_gate) { plan = _plan; tag = _planTag; }
                if (Failing || plan is null) { await Write(stream, 503, "text/plain", "unavailable"u8.ToArray(), null); return; }
                if (tag is not null && headers.TryGetValue("if-none-match", out var sent) && sent.Split(',').Any(t => t.Trim() == tag))
                {
                    await Write(stream, 304, null, [], tag);
                    return;
                }
                await Write(stream, 200, "application/json", plan, tag);
                return;
            }
            if (DelayEverything) await Hold(client).ConfigureAwait(false);
            if (PingPrefix is { } prefix && method == "GET" && path.StartsWith(prefix, StringComparison.Ordinal))
            {
                Pinged?.Invoke(target);
                await Write(stream, 204, null, [], null);
                return;
            }
            (byte[] Body, string ContentType) file;
            bool found;
            lock (_gate) found = _files.TryGetValue(path, out file);
            if (!found || method != "GET") { await Write(stream, 404, "text/plain", "not found"u8.ToArray(), null); return; }
            await Write(stream, 200, file.ContentType, file.Body, null);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // the client went away; nothing to answer
        }
    }

    /// <summary>Waits out the delay; on a game clock the request parks meanwhile and stops waiting when the client hangs up.</summary>
    private async Task Hold(TcpClient client)
    {
        var delay = DelaySeconds;
        if (delay <= 0) return;
        var clock = Clock;
        if (clock is null)
        {
            await Task.Delay(TimeSpan.FromSeconds(delay), _stop.Token).ConfigureAwait(false);
            return;
        }
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var parked = 1;
        void Unpark()
        {
            if (Interlocked.Exchange(ref parked, 0) == 1) clock.Unpark();
        }
        // the release is timed before the request parks: until then a stepping host waits for this request, so the
        // clock read here is the one it was sent at (parked first, the host could step on before the time is read)
        clock.RunOnPoolAt(clock.NowSeconds + delay, () =>
        {
            Unpark();
            release.TrySetResult();
        });
        clock.Park();
        try
        {
            while (!release.Task.IsCompleted)
            {
                if (client.Client.Poll(0, SelectMode.SelectRead) && client.Client.Available == 0)
                {
                    Unpark();
                    throw new IOException("client closed the connection");
                }
                await Task.WhenAny(release.Task, Task.Delay(5, _stop.Token)).ConfigureAwait(false);
                _stop.Token.ThrowIfCancellationRequested();
            }
        }
        finally
        {
            Unpark();
        }
    }

    private static async Task<(string Method, string Path, string Target, Dictionary<string, string> Headers)?> ReadRequest(NetworkStream stream, CancellationToken cancel)
    {
        var buffer = new byte[MaxHeaderBytes];
        var length = 0;
        var end = -1;
        while (end < 0)
        {
            if (length == buffer.Length) return null;
            var read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (read == 0) return null;
            length += read;
            end = buffer.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
        }
        var head = Encoding.ASCII.GetString(buffer, 0, end).Split("\r\n");
        var parts = head[0].Split(' ');
        if (parts.Length != 3) return null;
        var headers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in head.Skip(1))
        {
            var colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim().ToLowerInvariant()] = line[(colon + 1)..].Trim();
        }
        var bodyLength = headers.TryGetValue("content-length", out var cl) && int.TryParse(cl, out var n) ? n : 0;
        if (bodyLength is < 0 or > MaxRequestBody) return null;
        var have = length - end - 4;
        var remaining = bodyLength - have;
        var sink = new byte[4096];
        while (remaining > 0)
        {
            var read = await stream.ReadAsync(sink.AsMemory(0, Math.Min(sink.Length, remaining)), cancel).ConfigureAwait(false);
            if (read == 0) return null;
            remaining -= read;
        }
        var path = parts[1];
        var query = path.IndexOf('?');
        if (query >= 0) path = path[..query];
        return (parts[0], path, parts[1], headers);
    }

    private static async Task Write(NetworkStream stream, int status, string? contentType, byte[] body, string? etag)
    {
        var reason = status switch { 200 => "OK", 204 => "No Content", 304 => "Not Modified", 404 => "Not Found", 405 => "Method Not Allowed", _ => "Service Unavailable" };
        var head = new StringBuilder().Append("HTTP/1.1 ").Append(status).Append(' ').Append(reason).Append("\r\n");
        if (contentType is not null) head.Append("Content-Type: ").Append(contentType).Append("\r\n");
        if (etag is not null) head.Append("ETag: ").Append(etag).Append("\r\n");
        head.Append("Content-Length: ").Append(body.Length).Append("\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString())).ConfigureAwait(false);
        if (body.Length > 0) await stream.WriteAsync(body).ConfigureAwait(false);
        await stream.FlushAsync().ConfigureAwait(false);
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
