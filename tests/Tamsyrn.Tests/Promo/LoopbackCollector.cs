/*
 * Stands in for an OpenTelemetry collector, so tests can see what a log exporter sends and choose
 * how each post is answered. LoopbackHttp passes each request to Serve, which numbers the post,
 * asks Answer for a status and delay, and on a 200 decodes the body and stores its records before
 * replying. Decoding is a small protobuf reader: Fields splits a message into numbered parts, and
 * Parse, KeyValue and AnyValue walk the nesting with it. Requests are served on pool threads, so
 * the stored lists are guarded by a lock on the record list.
 */
using System.Text;

namespace Tamsyrn.Tests.Promo;

/// <summary>One log record as a collector saw it.</summary>
internal sealed record CollectedRecord(string Body, ulong TimeUnixNano, Dictionary<string, object> Attributes);

/// <summary>
/// A loopback OpenTelemetry collector for tests: takes OTLP/HTTP protobuf posts at /v1/logs, reads the records
/// out of them and answers as <see cref="Answer"/> says (200 by default).
/// </summary>
internal sealed class LoopbackCollector : IDisposable
{
    private readonly LoopbackHttp _http;
    /// <summary>
    /// Also the lock for the batch sizes, the resource keys and the post counter.
    /// </summary>
    private readonly List<CollectedRecord> _records = new();
    private readonly List<int> _batchSizes = new();
    private readonly List<string> _resourceKeys = new();

    /// <summary>
    /// Raises the server's default limit of 64 requests, after which it would stop accepting
    /// connections.
    /// </summary>
    public LoopbackCollector() => _http = new LoopbackHttp(Serve, maxRequests: 1000);

    /// <summary>Decides the answer to the n-th post (0-based): a status code, and how long to wait before it.</summary>
    public Func<int, (int Status, TimeSpan Delay)> Answer { get; set; } = _ => (200, TimeSpan.Zero);

    /// <summary>The body of a 200 answer (protobuf): empty, a full success, unless a test sets a partial success.</summary>
    public byte[] SuccessBody { get; set; } = [];

    public string Base => _http.Base;
    public int Posts { get; private set; }

    /// <summary>
    /// Hands out a copy made under the lock, so a test can enumerate it while further posts arrive.
    /// </summary>
    public List<CollectedRecord> Records { get { lock (_records) return _records.ToList(); } }
    public List<int> BatchSizes { get { lock (_records) return _batchSizes.ToList(); } }
    public List<string> ResourceKeys { get { lock (_records) return _resourceKeys.ToList(); } }

    private async Task Serve(string path, Stream s, byte[] body, CancellationToken stop)
    {
        int n;
        // Taken under the lock so that posts arriving together get different numbers. Refused
        // posts and those to other paths use up a number too.
        lock (_records) n = Posts++;
        var (status, delay) = Answer(n);
        if (delay > TimeSpan.Zero) await Task.Delay(delay, stop);
        if (path != "/v1/logs") status = 404;
        // Only accepted batches are stored, so a batch refused once and sent again appears once.
        // Storing comes before the reply, so a client that has seen the 200 can rely on the
        // records being here.
        if (status == 200)
        {
            var records = Parse(body, out var resourceKeys);
            lock (_records)
            {
                _records.AddRange(records);
                _batchSizes.Add(records.Count);
                _resourceKeys.AddRange(resourceKeys);
            }
        }
        await LoopbackHttp.Answer(s, status, status == 200 ? "OK" : "Internal Server Error", status == 200 ? SuccessBody : [], "application/x-protobuf");
    }

    // ---------- just enough protobuf to read an ExportLogsServiceRequest ----------

    private static List<CollectedRecord> Parse(byte[] body, out List<string> resourceKeys)
    {
        var list = new List<CollectedRecord>();
        resourceKeys = new List<string>();
        // Follows the OTLP field numbers: request 1 is a resource's logs; in that, 1 is the
        // resource and 2 a scope's logs; in a scope, 2 is a log record. Fields with other numbers
        // are skipped.
        foreach (var (f1, resourceLogs) in Fields(body))
        {
            if (f1 != 1) continue;
            foreach (var (f2, part) in Fields(resourceLogs))
            {
                if (f2 == 1)
                    foreach (var (f, kv) in Fields(part))
                        if (f == 1) resourceKeys.Add(KeyValue(kv).Key);
                if (f2 != 2) continue;
                foreach (var (f3, scopePart) in Fields(part))
                {
                    if (f3 != 2) continue;
                    var attrs = new Dictionary<string, object>();
                    string bodyText = "";
                    ulong time = 0;
                    foreach (var (f4, v) in Fields(scopePart))
                    {
                        // In a log record, 1 is the time as a fixed64, 5 the body and 6 one
                        // attribute, repeated for each. If a key comes twice, the last value wins.
                        if (f4 == 1) time = BitConverter.ToUInt64(v);
                        else if (f4 == 5) bodyText = (string)AnyValue(v);
                        else if (f4 == 6) { var (k, val) = KeyValue(v); attrs[k] = val; }
                    }
                    list.Add(new CollectedRecord(bodyText, time, attrs));
                }
            }
        }
        return list;
    }

    private static (string Key, object Value) KeyValue(byte[] data)
    {
        string key = "";
        object value = "";
        foreach (var (f, v) in Fields(data))
        {
            if (f == 1) key = Encoding.UTF8.GetString(v);
            else if (f == 2) value = AnyValue(v);
        }
        return (key, value);
    }

    private static object AnyValue(byte[] data)
    {
        // Reads string values (1) and integers (3), the cast restoring the sign of negative ones.
        // Other kinds, such as bool or double, come back as an empty string.
        foreach (var (f, v) in Fields(data))
        {
            if (f == 1) return Encoding.UTF8.GetString(v);
            if (f == 3) return (long)BitConverter.ToUInt64(v);
        }
        return "";
    }

    /// <summary>Fields of a message: length-delimited ones as their bytes, varints and fixed64 as 8 little-endian bytes.</summary>
    private static IEnumerable<(int Field, byte[] Value)> Fields(byte[] data)
    {
        var i = 0;
        while (i < data.Length)
        {
            // The low three bits of a tag are the wire type and the rest is the field number: 0x2A
            // is 42, so field 5 with type 2, length-delimited.
            var tag = Varint(data, ref i);
            var field = (int)(tag >> 3);
            switch (tag & 7)
            {
                case 0: yield return (field, BitConverter.GetBytes(Varint(data, ref i))); break;
                case 1: yield return (field, data[i..(i + 8)]); i += 8; break;
                case 2:
                    var len = (int)Varint(data, ref i);
                    // A length that runs past the end makes the slice throw, and LoopbackHttp then
                    // closes the connection without an answer.
                    yield return (field, data[i..(i + len)]);
                    i += len;
                    break;
                // Padded with four zero bytes to the same eight-byte shape as the other numbers.
                case 5: yield return (field, [.. data[i..(i + 4)], 0, 0, 0, 0]); i += 4; break;
                // The size of an unknown wire type cannot be told, so reading of this message
                // stops here.
                default: yield break;
            }
        }
    }

    private static ulong Varint(byte[] data, ref int i)
    {
        // Seven bits per byte, lowest group first, with the high bit set while more follow: 0xAC
        // 0x02 gives 44 + (2 << 7) = 300. Input that ends early returns the bits read so far.
        ulong value = 0;
        for (var shift = 0; i < data.Length; shift += 7)
        {
            var b = data[i++];
            value |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        return value;
    }

    public void Dispose() => _http.Dispose();
}
