/*
 * Fetches feature flags from a server and publishes them as the current configuration. Fetch
 * settles the missing-address and unreachable cases at once; otherwise it captures the request
 * body and cached ETag on the calling thread and hands SendAsync to the pool. SendAsync turns the
 * answer into flags and updates the cache file, while Fallback supplies the cached flags, or empty
 * values, with a reason for the failure. These routes end in Complete, run from the queue, which
 * replaces Config and then raises the event. The cache file is shared between queue callbacks and
 * pool threads, so access to it goes through one lock.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Tamsyrn.Engine.Timing;

namespace Tamsyrn.Engine.Platform.RemoteConfig;

/// <summary>
/// Remote configuration over the OpenFeature remote evaluation protocol: <c>POST {base}/ofrep/v1/evaluate/flags</c>
/// with the evaluation context, <c>If-None-Match</c> with the last ETag. A good answer is kept on disk (written
/// whole, then renamed) and a failed fetch falls back to it.
/// </summary>
/// <remarks>
/// The request runs on the thread pool; its completion (or its timeout, counted on the wall clock, or on the
/// frame clock for a server the run started itself) reaches the subscribers at the start of a frame through
/// the main-thread queue.
/// </remarks>
public sealed class OfrepClient : IRemoteConfig
{
    /// <summary>
    /// Bounds both the downloaded answer and the cache file read back. Exactly 1,048,576 bytes is
    /// still accepted; one more is refused.
    /// </summary>
    public const int MaxBodyBytes = 1024 * 1024;
    public const double TimeoutSeconds = 5;
    public const string EvaluatePath = "ofrep/v1/evaluate/flags";

    // why a fetch with no answer in time failed
    private static readonly string NoAnswer = $"no answer within {TimeoutSeconds:0} s";

    /// <summary>
    /// Shared by the instances so that connections are reused. The client's own timeout is off
    /// because each fetch brings a token that ends it. With redirects off, a 302 reaches the status
    /// check in SendAsync and counts as a failure. Connections are renewed after a minute, so a
    /// changed DNS entry is noticed.
    /// </summary>
    private static readonly Lazy<HttpClient> Http = new(() => new HttpClient(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseProxy = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(1),
    })
    { Timeout = Timeout.InfiniteTimeSpan });

    /// <summary>
    /// Static because two clients may be given the same cache path; a per-instance lock would not
    /// keep them apart.
    /// </summary>
    private static readonly object CacheGate = new();

    private readonly MainThreadQueue _queue;
    /// <summary>
    /// Null when no address was given; Fetch then completes with empty values and sends nothing.
    /// </summary>
    private readonly Uri? _endpoint;
    /// <summary>
    /// Null turns the disk cache off: reads find nothing and writes are skipped, so no ETag is sent
    /// and a failed fetch yields empty values.
    /// </summary>
    private readonly string? _cachePath;
    private readonly Func<bool> _reachable;
    private readonly Action<string>? _log;
    private readonly bool _timeOnGameClock;

    public OfrepClient(MainThreadQueue queue, Uri? address, string? cachePath, Func<bool> reachable, Action<string>? log = null, bool timeOnGameClock = true)
    {
        _timeOnGameClock = timeOnGameClock;
        _queue = queue;
        _endpoint = address is null ? null : Endpoint(address);
        _cachePath = cachePath;
        _reachable = reachable;
        _log = log;
    }

    public event Action<ConfigResponse>? FetchCompleted;

    public string CustomUserId { get; set; } = "";

    public string EnvironmentId { get; set; } = "";

    public ConfigValues Config { get; private set; } = ConfigValues.Empty;

    /// <summary>Requests sent so far (for tests and benchmarks).</summary>
    public int RequestsSent => Volatile.Read(ref _sent);

    private int _sent;

    /// <summary>The evaluation URL for a base address: its path with "/ofrep/v1/evaluate/flags" appended.</summary>
    public static Uri Endpoint(Uri address)
    {
        var text = address.GetLeftPart(UriPartial.Path).TrimEnd('/');
        return new Uri(text + "/" + EvaluatePath);
    }

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsUsableAddress(string? text, out Uri? address)
    {
        // Stays null on each false return, so callers may use the address only after true.
        // Addresses carrying a user name are refused as well.
        address = null;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host)) return false;
        if (!string.IsNullOrEmpty(uri.UserInfo)) return false;
        address = uri;
        return true;
    }

    /// <summary>
    /// Starts one fetch and returns without waiting for the network. Overlapping calls are
    /// independent: each has its own InFlight and completes once, and the completion that runs last
    /// decides Config.
    /// </summary>
    public void Fetch(IReadOnlyDictionary<string, bool> userAttributes)
    {
        if (_endpoint is null)
        {
            // Posted rather than called directly, so this outcome reaches subscribers by the same
            // route as a real answer. Complete logs nothing for a missing address.
            _queue.Post(() => Complete(new ConfigResponse(ConfigOrigin.Default, ConfigValues.Empty, "no address")));
            return;
        }
        if (!_reachable())
        {
            _queue.Post(() => Complete(Fallback("offline")));
            return;
        }
        // Body and ETag are built before the pool takes over, so a later change to the user id,
        // environment id or attributes does not affect a request already started.
        var body = RequestBody(userAttributes);
        var etag = ReadCache()?.ETag;
        var fetch = new InFlight();
        if (_timeOnGameClock)
        {
            // This timer and the posted answer race; whichever runs first sets Done and the other
            // returns. Done is set before the cancellation, so the cancelled request's own
            // completion finds the fetch settled and subscribers hear of it once.
            _queue.PostAt(_queue.NowSeconds + TimeoutSeconds, () =>
            {
                if (fetch.Done) return;
                fetch.Done = true;
                fetch.Cancel.Cancel();
                Complete(Fallback(NoAnswer));
            });
        }
        else
        {
            // On the wall clock nothing is posted here: the token aborts the request, and the
            // catch below turns the cancellation into the timeout reason.
            fetch.Cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        }
        _queue.BeginWork();
        Interlocked.Increment(ref _sent);
        _ = Task.Run(async () =>
        {
            ConfigResponse? answer;
            try
            {
                answer = await SendAsync(body, etag, fetch.Cancel.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or JsonException or InvalidOperationException)
            {
                answer = null;
                // A cancellation means the timeout only on the wall clock. On the game clock the
                // timer has already reported the timeout before it cancels, so the text chosen
                // here is not delivered for it.
                fetch.Failure = e switch
                {
                    OperationCanceledException => _timeOnGameClock ? "cancelled" : NoAnswer,
                    JsonException => $"malformed answer: {e.Message}",
                    _ => e.Message,
                };
            }
            // Posted before EndWork, so the work is not marked as ended while its result is still
            // unqueued. A null answer with no Failure comes from a 304 whose cached copy could not
            // be read, hence the last reason text.
            _queue.Post(() =>
            {
                if (fetch.Done) return;
                fetch.Done = true;
                Complete(answer ?? Fallback(fetch.Failure ?? "the plan was unchanged, but no copy of it is kept"));
            });
            _queue.EndWork();
        });
    }

    private byte[] RequestBody(IReadOnlyDictionary<string, bool> userAttributes)
    {
        var request = new OfrepRequest();
        request.Context["targetingKey"] = JsonSerializer.SerializeToElement(CustomUserId, OfrepJsonContext.Default.String);
        request.Context["environmentId"] = JsonSerializer.SerializeToElement(EnvironmentId, OfrepJsonContext.Default.String);
        // Attributes go in after the two fixed entries, so an attribute named "targetingKey" or
        // "environmentId" would replace the one set above.
        foreach (var (key, value) in userAttributes)
            request.Context[key] = JsonSerializer.SerializeToElement(value, OfrepJsonContext.Default.Boolean);
        return JsonSerializer.SerializeToUtf8Bytes(request, OfrepJsonContext.Default.OfrepRequest);
    }

    /// <summary>
    /// Returns null only for a 304 without a readable cache; other failures are thrown for Fetch to
    /// turn into a reason.
    /// </summary>
    private async Task<ConfigResponse?> SendAsync(byte[] body, string? etag, CancellationToken cancel)
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, _endpoint) { Content = new ByteArrayContent(body) };
        message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // A cached tag that does not parse is left out, which makes the request unconditional and
        // brings a full answer instead of an exception.
        if (etag is not null && EntityTagHeaderValue.TryParse(etag, out var tag)) message.Headers.IfNoneMatch.Add(tag);
        // Returning once the headers are in leaves the body unread, so the size limits apply
        // before it is held in memory.
        using var response = await Http.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (response.StatusCode == HttpStatusCode.NotModified)
        {
            var cached = ReadCache();
            // Counts as Remote although the values come from disk, because the server has just
            // confirmed them as current.
            return cached is null ? null : new ConfigResponse(ConfigOrigin.Remote, Values(cached.Flags));
        }
        if (response.StatusCode != HttpStatusCode.OK) throw new HttpRequestException(Pictures.PictureDownloader.StatusLine(response));
        // Refuses early when the length is declared. A chunked answer declares none and passes
        // here, so ReadBounded counts the bytes itself.
        if (response.Content.Headers.ContentLength is > MaxBodyBytes) throw new InvalidOperationException("answer larger than 1 MiB");
        var bytes = await ReadBounded(response, cancel).ConfigureAwait(false);
        // Parsing comes before the cache write, so a malformed answer throws here and leaves the
        // last good copy in place.
        var flags = Parse(bytes);
        var newTag = response.Headers.ETag?.ToString();
        WriteCache(new OfrepCacheFile { ETag = newTag, Flags = flags });
        return new ConfigResponse(ConfigOrigin.Remote, Values(flags));
    }

    private static async Task<byte[]> ReadBounded(HttpResponseMessage response, CancellationToken cancel)
    {
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (read == 0) break;
            // Checked before the chunk is added, so the buffer does not grow past the limit
            // whatever the server sends.
            if (buffer.Length + read > MaxBodyBytes) throw new InvalidOperationException("answer larger than 1 MiB");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads a bulk answer into key → value. Entries with an error code are left out (their getters read the
    /// default); null entries and entries without a key are skipped. Throws <see cref="JsonException"/> when the
    /// answer is not an object with a "flags" list of flag objects.
    /// </summary>
    public static Dictionary<string, JsonElement> Parse(ReadOnlySpan<byte> body)
    {
        OfrepBulkResponse? answer;
        try
        {
            answer = JsonSerializer.Deserialize(body, OfrepJsonContext.Default.OfrepBulkResponse);
        }
        catch (NotSupportedException e)
        {
            // Converted because Fetch catches JsonException but not NotSupportedException;
            // unconverted, it would escape the pool task before the completion is posted.
            throw new JsonException(e.Message, e);
        }
        if (answer?.Flags is null) throw new JsonException("the answer has no \"flags\" list");
        var flags = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var flag in answer.Flags)
        {
            // An entry without a value has kind Undefined and is skipped. A JSON null has a kind
            // of its own and is kept.
            if (flag?.Key is null || flag.ErrorCode is not null || flag.Value.ValueKind == JsonValueKind.Undefined) continue;
            // Keys are case-sensitive and the last of two equal keys wins. Clone makes the value
            // independent of the lifetime of the parsed document.
            flags[flag.Key] = flag.Value.Clone();
        }
        return flags;
    }

    private static ConfigValues Values(Dictionary<string, JsonElement> flags) => new(flags);

    /// <summary>
    /// Reads the cache anew each time, so it picks up a plan stored by an earlier successful fetch.
    /// An unreadable cache counts as none.
    /// </summary>
    private ConfigResponse Fallback(string reason)
    {
        var cached = ReadCache();
        return cached is null
            ? new ConfigResponse(ConfigOrigin.Default, ConfigValues.Empty, reason)
            : new ConfigResponse(ConfigOrigin.Cached, Values(cached.Flags), reason);
    }

    private void Complete(ConfigResponse response)
    {
        // once per fetch: why it failed, and what the game uses instead
        if (response.FailureReason is { } reason && _endpoint is not null)
            _log?.Invoke($"remote configuration fetch from {_endpoint} failed ({reason}); {(response.Origin == ConfigOrigin.Cached ? "the last good plan is used" : "the defaults are used")}");
        // Replaced on failure too, so without a cached copy the earlier values give way to empty
        // ones. Set before the event, so a subscriber reading Config sees the same values as in
        // the response.
        Config = response.Values;
        FetchCompleted?.Invoke(response);
    }

    private OfrepCacheFile? ReadCache()
    {
        if (_cachePath is null) return null;
        lock (CacheGate)
        {
            try
            {
                // An absent file is normal before the first good answer and returns quietly. A
                // directory at that path is not treated as absent: it goes on to the read, where a
                // failure is logged.
                if (!File.Exists(_cachePath) && !Directory.Exists(_cachePath)) return null;
                var bytes = Core.BoundedFile.Read(_cachePath, MaxBodyBytes);
                return JsonSerializer.Deserialize(bytes, OfrepJsonContext.Default.OfrepCacheFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
            {
                _log?.Invoke($"remote configuration cache {_cachePath} unreadable ({e.Message}); ignored");
                return null;
            }
        }
    }

    private void WriteCache(OfrepCacheFile cache)
    {
        if (_cachePath is null) return;
        lock (CacheGate)
        {
            try
            {
                // GetFullPath comes first because a bare file name such as "plan.json" has an
                // empty directory part, which CreateDirectory rejects.
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_cachePath))!);
                Core.AtomicFile.Write(_cachePath, JsonSerializer.SerializeToUtf8Bytes(cache, OfrepJsonContext.Default.OfrepCacheFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only logged: the answer just fetched is still returned and used, but a later
                // fallback will not find it on disk.
                _log?.Invoke($"remote configuration cache {_cachePath} not written ({e.Message})");
            }
        }
    }

    /// <summary>
    /// State of one fetch, shared by its pool task and queue callbacks. Done is touched only inside
    /// queue callbacks and so has no lock; Failure is written on the pool before the completion
    /// that reads it is posted.
    /// </summary>
    private sealed class InFlight
    {
        public bool Done;
        public string? Failure;
        public readonly CancellationTokenSource Cancel = new();
    }
}
