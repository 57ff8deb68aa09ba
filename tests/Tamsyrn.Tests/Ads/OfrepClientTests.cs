using System.Net;
using System.Net.Sockets;
using System.Text;
using Tamsyrn.Engine.Platform.RemoteConfig;
using Tamsyrn.Engine.Timing;

namespace Tamsyrn.Tests.Ads;

/// <summary>The remote configuration client against loopback servers: good, malformed, slow, failing, unchanged and oversized answers.</summary>
public sealed class OfrepClientTests : IDisposable
{
    private const string Plan = """{"flags":[{"key":"11_Small_Banner","value":true,"reason":"STATIC"},{"key":"17_RecessionTime","value":2.5},{"key":"name","value":"Orvik"},{"key":"broken","value":true,"errorCode":"PARSE_ERROR"}]}""";

    private readonly string _folder = Directory.CreateTempSubdirectory("tamsyrn-ofrep-").FullName;
    private readonly MainThreadQueue _queue = new();
    private long _now;

    private string CachePath => Path.Combine(_folder, "remote-config.json");

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>Steps the queue's clock a frame at a time until a fetch completes (at most <paramref name="seconds"/>).</summary>
    private ConfigResponse FetchOnce(OfrepClient client, double seconds = 7)
    {
        ConfigResponse? got = null;
        var count = 0;
        client.FetchCompleted += r => { got = r; count++; };
        client.Fetch(new Dictionary<string, bool> { ["expansionFlag"] = false });
        var frames = (int)(seconds * 60);
        for (var i = 0; i < frames && got is null; i++)
        {
            // work in flight ends or parks before the clock steps; the bound only guards against a hang
            Assert.True(_queue.WaitForDueWork(_now + GameClock.DefaultStepUnits, TimeSpan.FromSeconds(60)), "the fetch neither ended nor parked");
            _now += GameClock.DefaultStepUnits;
            _queue.RunDue(_now, a => a());
        }
        Assert.NotNull(got);
        // one fetch, one completion
        for (var i = 0; i < 30; i++)
        {
            _now += GameClock.DefaultStepUnits;
            _queue.RunDue(_now, a => a());
        }
        Assert.Equal(1, count);
        return got!;
    }

    private readonly List<string> _log = new();

    private OfrepClient Client(Uri? address, bool reachable = true) =>
        new(_queue, address, CachePath, () => reachable, _log.Add) { CustomUserId = "some-user-id", EnvironmentId = "an-env-id" };

    private LoopbackConfigServer Server(string? plan = Plan)
    {
        var server = new LoopbackConfigServer { Clock = _queue };
        if (plan is not null) server.SetPlan(Encoding.UTF8.GetBytes(plan));
        return server;
    }

    [Fact]
    public void a_good_answer_is_remote_with_typed_values_and_is_cached_with_its_etag()
    {
        using var server = Server();
        var response = FetchOnce(Client(server.Address));
        Assert.Equal(ConfigOrigin.Remote, response.Origin);
        var v = response.Values;
        Assert.True(v.GetBool("11_Small_Banner"));
        Assert.Equal(2.5f, v.GetFloat("17_RecessionTime"));
        Assert.Equal("Orvik", v.GetString("name"));
        // wrong kinds and error entries read as the default
        Assert.False(v.GetBool("17_RecessionTime"));
        Assert.Equal(7f, v.GetFloat("name", 7f));
        Assert.Equal("", v.GetString("11_Small_Banner"));
        Assert.True(v.GetBool("broken", fallback: true) && !v.Has("broken"));
        Assert.Contains("\"etag\"", File.ReadAllText(CachePath));

        // the second fetch sends the tag, the server answers 304 and the cached values come back as remote
        var again = FetchOnce(Client(server.Address));
        Assert.Equal(ConfigOrigin.Remote, again.Origin);
        Assert.True(again.Values.GetBool("11_Small_Banner"));
        Assert.Equal(2, server.Requests);
    }

    public static TheoryData<string, string?> BadAnswers() => new()
    {
        { "malformed", "{\"flags\": [ {\"key\": " },
        { "not a list", "{\"flags\": 3}" },
        { "no flags", "{\"other\": []}" },
        { "oversized", "{\"flags\":[{\"key\":\"pad\",\"value\":\"" + new string('x', OfrepClient.MaxBodyBytes) + "\"}]}" },
        { "503", null },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void a_bad_answer_falls_back_to_the_cache_or_the_defaults(string why, string? body)
    {
        using var bad = Server(body);
        if (body is null) bad.Failing = true;
        var first = FetchOnce(Client(bad.Address));
        Assert.True(first.Origin == ConfigOrigin.Default, why);
        Assert.Equal(0, first.Values.Count);

        using var good = Server();
        Assert.Equal(ConfigOrigin.Remote, FetchOnce(Client(good.Address)).Origin);
        var second = FetchOnce(Client(bad.Address));
        Assert.Equal(ConfigOrigin.Cached, second.Origin);
        Assert.True(second.Values.GetBool("11_Small_Banner"));
    }

    [Theory]
    [InlineData(2.0, ConfigOrigin.Remote, 2.0)]
    [InlineData(8.0, ConfigOrigin.Default, 5.0)]
    public void a_slow_answer_arrives_on_the_frame_clock_and_times_out_after_five_seconds(double delay, ConfigOrigin origin, double arrivesAt)
    {
        using var server = Server();
        server.DelaySeconds = delay;
        var start = _now;
        var response = FetchOnce(Client(server.Address), seconds: 10);
        Assert.Equal(origin, response.Origin);
        var seconds = (_now - start) / (double)GameClock.UnitsPerSecond - 30 / 60.0;
        Assert.InRange(seconds, arrivesAt, arrivesAt + 2 / 60.0);
    }

    [Theory]
    [InlineData("malformed", "malformed answer: ")]
    [InlineData("503", "(HTTP/1.1 503 Service Unavailable)")]
    [InlineData("slow", "(no answer within 5 s)")]
    [InlineData("refused", "Connection refused")]
    [InlineData("offline", "(offline)")]
    [InlineData("good", null)]
    public void each_failed_fetch_says_why_in_one_line(string trouble, string? reason)
    {
        using var server = Server(trouble == "malformed" ? "{\"flags\": [" : Plan);
        server.Failing = trouble == "503";
        server.DelaySeconds = trouble == "slow" ? 8 : 0;
        var address = trouble == "refused" ? new Uri($"http://127.0.0.1:{Tamsyrn.Tests.Promo.LoopbackHttp.RefusedPort()}") : server.Address;
        var client = Client(address, reachable: trouble != "offline");
        for (var fetch = 1; fetch <= 2; fetch++)
        {
            FetchOnce(client, seconds: 10);
            var lines = _log.Where(l => l.Contains("fetch", StringComparison.Ordinal)).ToList();
            if (reason is null)
            {
                Assert.Empty(lines);
                continue;
            }
            Assert.Equal(fetch, lines.Count);
            Assert.Contains(reason, lines[^1]);
            Assert.EndsWith("the defaults are used", lines[^1]);
        }
    }

    [Fact]
    public void a_real_servers_answer_is_timed_on_the_wall_clock_however_fast_the_frames_run()
    {
        using var server = Server();
        server.Clock = null;
        server.DelaySeconds = 0.5;
        var client = new OfrepClient(_queue, server.Address, CachePath, () => true, timeOnGameClock: false);
        ConfigResponse? got = null;
        client.FetchCompleted += r => got = r;
        client.Fetch(new Dictionary<string, bool>());
        // a headless run steps a minute of game time for every real second; the answer still counts
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (got is null && guard.Elapsed < TimeSpan.FromSeconds(30))
        {
            _now += GameClock.UnitsPerSecond;
            _queue.RunDue(_now, a => a());
            Thread.Sleep(15);
        }
        Assert.Equal(ConfigOrigin.Remote, got?.Origin);
    }

    [Fact]
    public void offline_or_without_an_address_nothing_is_sent()
    {
        using var server = Server();
        Assert.Equal(ConfigOrigin.Default, FetchOnce(Client(server.Address, reachable: false)).Origin);
        Assert.Equal(ConfigOrigin.Default, FetchOnce(Client(null)).Origin);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void a_refused_connection_is_a_failed_fetch()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Assert.Equal(ConfigOrigin.Default, FetchOnce(Client(new Uri($"http://127.0.0.1:{port}"))).Origin);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080", true)]
    [InlineData("https://config.example/base/", true)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("127.0.0.1:8080", false)]
    [InlineData("http://user:secret@host/", false)]
    [InlineData("", false)]
    public void only_http_and_https_addresses_are_used(string text, bool usable) =>
        Assert.Equal(usable, OfrepClient.IsUsableAddress(text, out _));

    [Fact]
    public void the_request_is_a_bulk_evaluation_with_the_players_context()
    {
        Assert.Equal("http://h/base/ofrep/v1/evaluate/flags", OfrepClient.Endpoint(new Uri("http://h/base/")).ToString());
        using var listener = new HttpListenerProbe();
        FetchOnce(Client(listener.Address));
        Assert.Equal("POST /ofrep/v1/evaluate/flags", listener.RequestLine);
        Assert.Contains("\"targetingKey\":\"some-user-id\"", listener.Body);
        Assert.Contains("\"environmentId\":\"an-env-id\"", listener.Body);
        Assert.Contains("\"expansionFlag\":false", listener.Body);
    }

    /// <summary>A one-request server that records what it was sent and answers 503.</summary>
    private sealed class HttpListenerProbe : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        public HttpListenerProbe()
        {
            _listener.Start();
            Address = new Uri($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}");
            _ = Task.Run(Serve);
        }

        public Uri Address { get; }
        public string RequestLine { get; private set; } = "";
        public string Body { get; private set; } = "";

        private async Task Serve()
        {
            using var client = await _listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new byte[65536];
            var length = 0;
            string text;
            while (true)
            {
                length += await stream.ReadAsync(buffer.AsMemory(length));
                text = Encoding.UTF8.GetString(buffer, 0, length);
                var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                if (end < 0) continue;
                var cl = text.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                var want = cl is null ? 0 : int.Parse(cl["Content-Length:".Length..].Trim());
                if (length - end - 4 >= want) { Body = text[(end + 4)..]; break; }
            }
            var first = text[..text.IndexOf("\r\n", StringComparison.Ordinal)].Split(' ');
            RequestLine = $"{first[0]} {first[1]}";
            await stream.WriteAsync("HTTP/1.1 503 Service Unavailable\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
        }

        public void Dispose() => _listener.Stop();
    }
}
