using System.Collections;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using OpenTelemetry;
using OpenTelemetry.Exporter;
using OpenTelemetry.Logs;
using OpenTelemetry.Resources;

namespace Tamsyrn.Storage.Export;

/// <summary>Where and how the exporter sends; every value but the endpoint has a default.</summary>
public sealed record ExportOptions
{
    /// <summary>The collector's base address; records are posted to base + "/v1/logs".</summary>
    public required Uri Endpoint { get; init; }

    public required string GameVersion { get; init; }

    public required string InstallId { get; init; }

    public int BatchSize { get; init; } = 512;

    /// <summary>Longest wait for one upload's answer.</summary>
    public TimeSpan UploadTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public TimeSpan FirstRetry { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan LongestRetry { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>Longest time spent sending on quit.</summary>
    public TimeSpan QuitFlush { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>The OTLP/HTTP address the records go to.</summary>
    public Uri LogsAddress => new(Endpoint.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/v1/logs");

    /// <summary>True for an absolute http or https address with a host and no user name.</summary>
    public static bool IsUsableEndpoint(string? text, out Uri? endpoint)
    {
        endpoint = null;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps || string.IsNullOrEmpty(uri.Host) || !string.IsNullOrEmpty(uri.UserInfo)) return false;
        endpoint = uri;
        return true;
    }
}

/// <summary>
/// Sends the queued analytics events to an OpenTelemetry collector as log records over OTLP/HTTP (protobuf), at
/// least once: a row leaves events.db only after the collector acknowledged the batch that carried it.
/// </summary>
/// <remarks>
/// One record per event: the event's name as the body, its integer parameters, its queue id and the queue's
/// generation (together unique per install), the game's version and the install id as attributes, its queued time
/// as the record's time; the resource names the service ("tamsyrn") and its version, and nothing else.
/// Work runs on a thread of its own: batches of at most <see cref="ExportOptions.BatchSize"/>, retries after 1 s
/// doubling to 5 min, nothing sent while <c>enabled</c> reads false. A frame never waits on it.
/// </remarks>
public sealed class AnalyticsExporter : IDisposable
{
    public const string CategoryName = "Tamsyrn.Analytics";
    public const string ServiceName = "tamsyrn";

    // kept out of the quit's time for shutting the processor and the provider down
    private static readonly TimeSpan ClosingTime = TimeSpan.FromMilliseconds(50);
    public const string QueueIdAttribute = "tamsyrn.queue_id";
    public const string VersionAttribute = "tamsyrn.version";
    public const string InstallIdAttribute = "tamsyrn.install_id";
    public const string QueueGenerationAttribute = "tamsyrn.queue_generation";

    private readonly ExportOptions _options;
    private readonly Func<bool> _enabled;
    private int _rounds;
    private readonly Action<string> _log;
    private readonly QueueReader _reader;
    private readonly AckingExporter _acking;
    private readonly BatchLogRecordExportProcessor _processor;
    private readonly ILoggerFactory _factory;
    private readonly ILogger _logger;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly System.Collections.Concurrent.ConcurrentQueue<long> _inFlight = new();
    private readonly HashSet<long> _acked = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private long _sent;
    private int _uploads;

    public AnalyticsExporter(string queuePath, ExportOptions options, Func<bool> enabled, Action<string> log)
    {
        _options = options;
        _enabled = enabled;
        _log = log;
        _reader = new QueueReader(queuePath);
        var timeout = (int)options.UploadTimeout.TotalMilliseconds;
        var otlp = new OtlpLogExporter(new OtlpExporterOptions
        {
            Endpoint = options.LogsAddress,
            Protocol = OtlpExportProtocol.HttpProtobuf,
            TimeoutMilliseconds = timeout,
            HttpClientFactory = () => new HttpClient(new PartialSuccessReader(log) { InnerHandler = new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false, UseCookies = false } })
            {
                Timeout = options.UploadTimeout,
            },
        });
        _acking = new AckingExporter(otlp, _inFlight, _acked);
        // exports happen when the loop flushes a round, not on a timer of the processor's own
        _processor = new BatchLogRecordExportProcessor(_acking, maxQueueSize: options.BatchSize * 2, scheduledDelayMilliseconds: 3_600_000,
            exporterTimeoutMilliseconds: timeout, maxExportBatchSize: options.BatchSize);
        _factory = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(LogLevel.Information);
            builder.AddOpenTelemetry(o =>
            {
                o.IncludeFormattedMessage = false;
                o.IncludeScopes = false;
                o.ParseStateValues = true;
                o.SetResourceBuilder(ResourceBuilder.CreateEmpty().AddService(ServiceName, serviceVersion: options.GameVersion, autoGenerateServiceInstanceId: false));
                o.AddProcessor(new StampingProcessor(_inFlight));
                o.AddProcessor(_processor);
                o.AddProcessor(new ResourceCarrier(otlp));
            });
        });
        _logger = _factory.CreateLogger(CategoryName);
        _loop = Task.Factory.StartNew(Run, TaskCreationOptions.LongRunning).Unwrap();
    }

    /// <summary>Events the collector has acknowledged since start.</summary>
    public long Sent => Interlocked.Read(ref _sent);

    /// <summary>Uploads tried since start.</summary>
    public int Uploads => Volatile.Read(ref _uploads);

    /// <summary>Passes of the upload loop since start, each counted once it has decided what to do (send, wait or retry).</summary>
    public int Rounds => Volatile.Read(ref _rounds);

    /// <summary>New events were queued, or the switch changed: look again now (any thread, never blocks).</summary>
    public void Wake()
    {
        if (_wake.CurrentCount == 0) _wake.Release();
    }

    private async Task Run()
    {
        var retry = _options.FirstRetry;
        var failing = false;
        while (!_stop.IsCancellationRequested)
        {
            RoundOutcome outcome;
            try
            {
                // an upload that runs past its timeout gets a second more to be acknowledged before it counts as failed
                outcome = _enabled() ? Round(_options.UploadTimeout + TimeSpan.FromSeconds(1)) : RoundOutcome.Nothing;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _log($"analytics upload stopped by an error ({e.GetType().Name}: {e.Message}); tried again later");
                outcome = RoundOutcome.Failed;
            }
            Interlocked.Increment(ref _rounds);
            try
            {
                switch (outcome)
                {
                    case RoundOutcome.Sent:
                        if (failing) _log("analytics upload works again");
                        failing = false;
                        retry = _options.FirstRetry;
                        break;
                    case RoundOutcome.Failed:
                        if (!failing) _log($"analytics upload to {_options.LogsAddress} failed; events stay queued and are sent again later");
                        failing = true;
                        await Task.Delay(retry, _stop.Token).ConfigureAwait(false);
                        retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, _options.LongestRetry.Ticks));
                        break;
                    default:
                        await _wake.WaitAsync(TimeSpan.FromSeconds(5), _stop.Token).ConfigureAwait(false);
                        break;
                }
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
    }

    private enum RoundOutcome { Nothing, Sent, Failed }

    /// <summary>
    /// One batch: read the oldest events, log them, flush, delete the acknowledged ones; all of it within
    /// <paramref name="limit"/> (an upload not answered by then is left to finish on its own and counts as failed).
    /// </summary>
    private RoundOutcome Round(TimeSpan limit)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(limit.TotalSeconds * Stopwatch.Frequency);
        List<QueuedEvent> events;
        try
        {
            events = _reader.Oldest(_options.BatchSize);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            _log($"analytics queue could not be read for upload: {e.Message}");
            return RoundOutcome.Failed;
        }
        if (events.Count == 0) return RoundOutcome.Nothing;
        // records leave the processor in the order they entered it; an earlier upload still running finishes first
        if (!Drained(deadline)) return RoundOutcome.Failed;
        lock (_acked) _acked.Clear();
        foreach (var e in events)
        {
            StampingProcessor.Current = e;
            try
            {
                _logger.Log(LogLevel.Information, default, new EventState(e, _options, _reader.Generation), null, static (s, _) => s.Event.Name);
            }
            finally
            {
                StampingProcessor.Current = null;
            }
        }
        Interlocked.Increment(ref _uploads);
        _processor.ForceFlush((int)Math.Max(0, Left(deadline).TotalMilliseconds));
        Drained(deadline);
        List<long> acked;
        lock (_acked) acked = events.Where(e => _acked.Contains(e.Id)).Select(e => e.Id).ToList();
        try
        {
            _reader.Delete(acked);
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            // the rows stay and go out again: duplicates are allowed, losses are not
            _log($"analytics rows not removed after upload: {e.Message}");
        }
        Interlocked.Add(ref _sent, acked.Count);
        return acked.Count == events.Count ? RoundOutcome.Sent : RoundOutcome.Failed;
    }

    /// <summary>Waits until every record handed to the processor has been exported or refused, or until <paramref name="deadline"/>.</summary>
    private bool Drained(long deadline)
    {
        while (!_inFlight.IsEmpty)
        {
            if (Left(deadline) <= TimeSpan.Zero) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    private static TimeSpan Left(long deadline) => TimeSpan.FromSeconds((deadline - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency);

    /// <summary>Stops sending: at most <see cref="ExportOptions.QuitFlush"/> spent on a last batch; unsent rows stay queued.</summary>
    public void Dispose()
    {
        _stop.Cancel();
        var start = Stopwatch.GetTimestamp();
        // the last batch, and an upload still running, share the quit's time; closing the exporter takes the rest
        var budget = _options.QuitFlush - ClosingTime;
        _loop.Wait(budget);
        var left = budget - Stopwatch.GetElapsedTime(start);
        if (_loop.IsCompleted && left > TimeSpan.FromMilliseconds(50) && _enabled())
        {
            try { Round(left); } catch (Exception e) when (e is not OutOfMemoryException) { }
        }
        _processor.Shutdown(0);
        _factory.Dispose();
        _reader.Dispose();
        _wake.Dispose();
    }

    /// <summary>
    /// Ours, in front of the batch processor: gives each record its event's queued time and notes its queue id in
    /// the order records enter the batch.
    /// </summary>
    private sealed class StampingProcessor(System.Collections.Concurrent.ConcurrentQueue<long> inFlight) : BaseProcessor<LogRecord>
    {
        [ThreadStatic] public static QueuedEvent? Current;

        public override void OnEnd(LogRecord data)
        {
            if (Current is not { } e) return;
            data.Timestamp = e.QueuedAt;
            inFlight.Enqueue(e.Id);
        }
    }

    /// <summary>
    /// Reads the collector's answer for records it took but rejected (a partial success): one log line with their
    /// count and the collector's reason. They are not sent again; sending them again would be rejected again.
    /// </summary>
    private sealed class PartialSuccessReader(Action<string> log) : DelegatingHandler
    {
        // an answer is a count and a short message; anything longer is not read for it
        private const int MaxAnswerBytes = 64 * 1024;

        // the exporter sends synchronously
        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var response = base.Send(request, cancellationToken);
            if (!MayHoldPartialSuccess(response)) return response;
            var body = new byte[(int)response.Content.Headers.ContentLength!.Value];
            using (var stream = response.Content.ReadAsStream(cancellationToken))
                stream.ReadAtLeast(body, body.Length, throwOnEndOfStream: false);
            Report(body);
            var buffered = new ByteArrayContent(body);
            foreach (var (name, values) in response.Content.Headers) buffered.Headers.TryAddWithoutValidation(name, values);
            response.Content = buffered;
            return response;
        }

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
            if (!MayHoldPartialSuccess(response)) return response;
            await response.Content.LoadIntoBufferAsync(MaxAnswerBytes, cancellationToken).ConfigureAwait(false);
            Report(await response.Content.ReadAsByteArrayAsync(cancellationToken).ConfigureAwait(false));
            return response;
        }

        private static bool MayHoldPartialSuccess(HttpResponseMessage response) =>
            response.IsSuccessStatusCode && response.Content.Headers.ContentLength is > 0 and <= MaxAnswerBytes
            && response.Content.Headers.ContentType?.MediaType == "application/x-protobuf";

        private void Report(byte[] body)
        {
            if (PartialSuccess.Read(body) is { Rejected: > 0 } partial)
                log($"the collector rejected {partial.Rejected} usage event record(s){(partial.Message.Length > 0 ? $": {partial.Message}" : "")}");
        }
    }

    /// <summary>
    /// Hands the provider (and so the resource) to the OTLP exporter, which sits inside ours and would otherwise send
    /// an empty resource; exports nothing itself.
    /// </summary>
    private sealed class ResourceCarrier(OtlpLogExporter exporter) : BaseExportProcessor<LogRecord>(exporter)
    {
        protected override void OnExport(LogRecord data)
        {
        }

        // the batch processor shuts the exporter down
        protected override bool OnShutdown(int timeoutMilliseconds) => true;
    }

    /// <summary>
    /// The acknowledgement: passes each batch to the OTLP exporter; when it reports success the batch's events count
    /// as taken. Batches leave in the order records came in, so the ids noted on the way in name them.
    /// </summary>
    private sealed class AckingExporter(OtlpLogExporter inner, System.Collections.Concurrent.ConcurrentQueue<long> inFlight, HashSet<long> acked)
        : BaseExporter<LogRecord>
    {
        public override ExportResult Export(in Batch<LogRecord> batch)
        {
            var count = batch.Count;
            var result = inner.Export(batch);
            lock (acked)
                for (var i = 0; i < count && inFlight.TryDequeue(out var id); i++)
                    if (result == ExportResult.Success) acked.Add(id);
            return result;
        }

        protected override bool OnShutdown(int timeoutMilliseconds) => inner.Shutdown(timeoutMilliseconds);

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }

    /// <summary>The attributes of one record, read by the SDK as the log's state.</summary>
    private sealed class EventState : IReadOnlyList<KeyValuePair<string, object?>>
    {
        private readonly KeyValuePair<string, object?>[] _items;

        public EventState(QueuedEvent e, ExportOptions options, int generation)
        {
            Event = e;
            var list = new List<KeyValuePair<string, object?>>(e.Parameters.Count + 5);
            foreach (var (key, value) in e.Parameters) list.Add(new(key, (long)value));
            list.Add(new(QueueIdAttribute, e.Id));
            list.Add(new(QueueGenerationAttribute, (long)generation));
            list.Add(new(VersionAttribute, options.GameVersion));
            list.Add(new(InstallIdAttribute, options.InstallId));
            // the body of the record
            list.Add(new("{OriginalFormat}", e.Name));
            _items = list.ToArray();
        }

        public QueuedEvent Event { get; }
        public int Count => _items.Length;
        public KeyValuePair<string, object?> this[int index] => _items[index];
        public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => ((IEnumerable<KeyValuePair<string, object?>>)_items).GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
        public override string ToString() => Event.Name;
    }
}
