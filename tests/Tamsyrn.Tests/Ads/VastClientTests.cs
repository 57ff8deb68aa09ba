/*
 * Runs the VAST client against small ad documents served from temporary folders on loopback. Serve
 * writes the files and starts a server, Client builds a client with chosen time limits, and Load
 * walks from the first tag through its wrappers to the media. Errors the client reports are
 * gathered in one list as address and code, which the tests compare with the wrappers passed on
 * the way. Choosing a media file, sending a ping and filling macros are tested on their own,
 * without a served folder. The test framework makes a new instance per test, so the lists start
 * empty.
 */
using System.Text.RegularExpressions;
using Tamsyrn.Engine.Platform.RemoteConfig;
using Tamsyrn.Game.Ads.Vast;

namespace Tamsyrn.Tests.Ads;

/// <summary>The VAST client against folders served on loopback: wrapper chains, their limits and every error code it sends.</summary>
public sealed class VastClientTests : IDisposable
{
    /// <summary>
    /// Read from beside the test output folder when the class is first used; if the file is
    /// missing, no test in the class can run.
    /// </summary>
    private static readonly byte[] Png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "..", "config-examples", "vast", "creative-640x360.png"));

    private readonly List<string> _folders = new();
    private readonly List<LoopbackConfigServer> _servers = new();
    /// <summary>
    /// Filled from the client's error callback, which may run on another thread, hence the lock
    /// taken there.
    /// </summary>
    private readonly List<(string Address, int Code)> _errors = new();

    /// <summary>
    /// Stops the servers before deleting the folders they were set up from. A folder that cannot be
    /// removed because of an I/O error is left behind instead of failing the test.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in _servers) s.Dispose();
        foreach (var f in _folders)
            try { Directory.Delete(f, recursive: true); } catch (IOException) { }
    }

    /// <summary>Serves <paramref name="files"/> (name, text or bytes) on a new loopback server; returns its address.</summary>
    private string Serve(params (string Name, object Body)[] files) => Serve(0, files);

    /// <summary>
    /// A delay of 0 also turns off DelayEverything, so ordinary servers answer at once. A body must
    /// be a string or a byte array, since anything else fails the cast.
    /// </summary>
    private string Serve(double delaySeconds, params (string Name, object Body)[] files)
    {
        var dir = Directory.CreateTempSubdirectory("tamsyrn-vast-").FullName;
        _folders.Add(dir);
        foreach (var (name, body) in files)
        {
            if (body is string text) File.WriteAllText(Path.Combine(dir, name), text);
            else File.WriteAllBytes(Path.Combine(dir, name), (byte[])body);
        }
        var (folder, error) = VastFolder.Read(dir);
        // Passes the reader's own error text as the message, so a folder it refuses explains
        // itself.
        Assert.True(folder is not null, error);
        var server = new LoopbackConfigServer { DelaySeconds = delaySeconds, DelayEverything = delaySeconds > 0 };
        _servers.Add(server);
        folder!.ServeOn(server);
        // The closing slash is cut because callers append names such as "/w1.xml".
        return server.Address.ToString().TrimEnd('/');
    }

    /// <summary>
    /// A client that gives the slow server a tenth of a second, and every other answer a minute: a loopback answer
    /// can take longer than the real limits on a busy machine, and only the slow server is here to run out of time.
    /// </summary>
    private VastClient Client(bool video = false, string? slow = null) =>
        new((uri, _) => new CancellationTokenSource(TimeSpan.FromSeconds(slow is not null && uri.ToString().StartsWith(slow, StringComparison.Ordinal) ? 0.1 : 60)).Token,
            (a, c) => { lock (_errors) _errors.Add((a, c)); }, _ => { })
        {
            // Decides whether Choose may pick a video file; when false, an ad that offers only
            // video ends with NoSupportedMedia.
            VideoPlayable = video,
        };

    /// <summary>
    /// These strings are not interpolated, so {base} stays in the file as literal text and reaches
    /// the client as the server's own address. The from value tells the tests which document an
    /// error address came from.
    /// </summary>
    private static string StillAd(string errors = "<Error><![CDATA[{base}/track/error?code=[ERRORCODE]&from=inline]]></Error>", string media = VastXml.Media) =>
        VastXml.InLine(errors: errors, mediaFiles: "<MediaFiles>" + media + "</MediaFiles>");

    /// <summary>
    /// Builds w1 to wN, where each wrapper points at the next and the last at the inline ad: for 2,
    /// w1 leads to w2 and w2 to inline.xml. For 0 the loop adds nothing and only the ad and its
    /// picture are served.
    /// </summary>
    private static (string, object)[] Chain(int wrappers)
    {
        var files = new List<(string, object)> { ("inline.xml", StillAd()), ("still.png", Png) };
        for (var i = 1; i <= wrappers; i++)
            files.Add(($"w{i}.xml", VastXml.Wrapper(i == wrappers ? "{base}/inline.xml" : $"{{base}}/w{i + 1}.xml", id: $"w{i}")));
        return [.. files];
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public async Task a_chain_of_up_to_five_wrappers_loads_with_the_tracking_of_every_step(int wrappers)
    {
        var at = Serve(Chain(wrappers));
        var load = await Client().Load(at + (wrappers == 0 ? "/inline.xml" : "/w1.xml"), CancellationToken.None);
        var creative = load.Creative;
        Assert.True(creative is not null, load.Why);
        // The document declares the picture as 1280 wide, so 640 can only come from the downloaded
        // image itself.
        Assert.Equal(640, creative!.Picture!.Width);
        Assert.Equal(8, creative.DurationSeconds);
        // One impression per wrapper and one from the ad: five wrappers give 6. The error
        // addresses count the same way, so the root-level Error that these documents also carry is
        // not among them.
        Assert.Equal(wrappers + 1, creative.Impressions.Count);
        Assert.Equal(wrappers + 1, creative.Tracking.Count(t => t.Event == "start"));
        Assert.Equal(wrappers + 1, creative.Errors.Count);
        Assert.Equal("https://example.org/x", creative.ClickThrough);
        Assert.Empty(_errors);
    }

    [Fact]
    public async Task a_sixth_wrapper_is_error_302_at_every_error_address_of_the_chain()
    {
        var at = Serve(Chain(6));
        var load = await Client().Load(at + "/w1.xml", CancellationToken.None);
        Assert.Null(load.Creative);
        Assert.Equal(VastErrors.WrapperLimit, load.Error);
        // The six wrappers that were read are told, in order from the outside in, and the inline
        // ad is not, as it was never reached. The addresses still hold [ERRORCODE], because the
        // callback gets the code beside them.
        Assert.Equal(Enumerable.Range(1, 6).Select(i => $"{at}/track/error?code=[ERRORCODE]&from=w{i}"), _errors.Select(e => e.Address));
        Assert.All(_errors, e => Assert.Equal(302, e.Code));
    }

    /// <summary>
    /// An address is told only once its document has been read. A first tag that fails tells no
    /// one, even when it is a valid document without ads, while the same document behind a wrapper
    /// adds its root address after the wrapper's.
    /// </summary>
    public static TheoryData<string, int, string[]> Failures => new()
    {
        // name, error code, the error addresses it went to (by "from")
        { "top tag not found", VastErrors.WrapperGeneral, [] },
        { "no ad at the top", VastErrors.NoAdAfterWrapper, [] },
        { "wrapper to a missing tag", VastErrors.WrapperGeneral, ["w"] },
        { "wrapper to no ad", VastErrors.NoAdAfterWrapper, ["w", "root"] },
        { "wrapper to broken XML", VastErrors.XmlParsing, ["w"] },
        { "wrapper to a slow tag", VastErrors.WrapperTimeout, ["w"] },
        { "only video without ffmpeg", VastErrors.NoSupportedMedia, ["inline"] },
        { "media not found", VastErrors.MediaNotFound, ["inline"] },
        { "media that is no picture", VastErrors.MediaNotDisplayable, ["inline"] },
        { "media too slow", VastErrors.MediaTimeout, ["inline"] },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task each_failure_sends_its_code_to_the_error_addresses_of_the_chain_so_far(string name, int code, string[] from)
    {
        // Answers after three seconds, against the tenth of a second the client allows for this
        // address, so the timeout cases do not depend on how fast the machine is.
        var slow = Serve(3, ("slow.xml", StillAd()), ("slow.png", Png));
        const string video = """<MediaFile delivery="progressive" type="video/mp4" width="1280" height="720"><![CDATA[{base}/v.mp4]]></MediaFile>""";
        var at = Serve(
            ("noad.xml", VastXml.Vast("4.2")),
            ("broken.xml", "<VAST version=\"4.2\"><Ad>"),
            ("w-missing.xml", VastXml.Wrapper("{base}/gone.xml")),
            ("w-noad.xml", VastXml.Wrapper("{base}/noad.xml")),
            ("w-broken.xml", VastXml.Wrapper("{base}/broken.xml")),
            ("w-slow.xml", VastXml.Wrapper(slow + "/slow.xml")),
            ("video.xml", StillAd(media: video)),
            ("media-missing.xml", StillAd(media: VastXml.Media.Replace("still.png", "gone.png", StringComparison.Ordinal))),
            ("media-junk.xml", StillAd(media: VastXml.Media.Replace("still.png", "junk.png", StringComparison.Ordinal))),
            ("media-slow.xml", StillAd(media: VastXml.Media.Replace("{base}/still.png", slow + "/slow.png", StringComparison.Ordinal))),
            ("junk.png", new byte[] { 1, 2, 3, 4 }));
        // Maps the case name to its first document. The last arm also catches unknown names, so a
        // new row in Failures needs its own arm here.
        var tag = name switch
        {
            "top tag not found" => "/gone.xml",
            "no ad at the top" => "/noad.xml",
            "wrapper to a missing tag" => "/w-missing.xml",
            "wrapper to no ad" => "/w-noad.xml",
            "wrapper to broken XML" => "/w-broken.xml",
            "wrapper to a slow tag" => "/w-slow.xml",
            "only video without ffmpeg" => "/video.xml",
            "media not found" => "/media-missing.xml",
            "media that is no picture" => "/media-junk.xml",
            _ => "/media-slow.xml",
        };
        var load = await Client(slow: slow).Load(at + tag, CancellationToken.None);
        Assert.Null(load.Creative);
        Assert.Equal(code, load.Error);
        // Compares the from values as a sequence, so the order of the reports counts too: w before
        // root.
        Assert.Equal(from, _errors.Select(e => Regex.Match(e.Address, "from=([a-z]+)").Groups[1].Value));
        Assert.All(_errors, e => Assert.Equal(code, e.Code));
    }

    /// <summary>
    /// The document offers a video and a still. A client that can play video saves the video to a
    /// file, and one that cannot falls back to the still.
    /// </summary>
    [Fact]
    public async Task a_video_file_is_downloaded_for_the_decoder_when_video_can_play()
    {
        const string video = """<MediaFile delivery="progressive" type="video/webm" width="1280" height="720"><![CDATA[{base}/v.webm]]></MediaFile>""";
        var at = Serve(("video.xml", StillAd(media: video + VastXml.Media)), ("v.webm", new byte[] { 0x1A, 0x45, 0xDF, 0xA3 }), ("still.png", Png));
        var load = await Client(video: true).Load(at + "/video.xml", CancellationToken.None);
        var file = load.Creative!.VideoFile;
        Assert.NotNull(file);
        // The bytes are only compared, not decoded, so four of them are enough. The file outlives
        // the load, and the test deletes it itself.
        Assert.Equal([0x1A, 0x45, 0xDF, 0xA3], File.ReadAllBytes(file!));
        File.Delete(file!);
        // without a decoder the same ad shows its still
        Assert.NotNull((await Client().Load(at + "/video.xml", CancellationToken.None)).Creative!.Picture);
    }

    [Fact]
    public void the_media_file_is_chosen_by_type_then_by_the_size_closest_to_the_window()
    {
        // Hides System.IO.File inside this test, and names the address after the width.
        VastMediaFile File(string type, int w, int h) => new($"http://m/{w}.x", type, w, h, "progressive");
        var files = new[] { File("image/png", 640, 360), File("image/png", 1920, 1080), File("image/jpeg", 1280, 720), File("video/webm", 1280, 720), File("video/mp4", 854, 480) };
        // For a window 800 wide, the 640 picture is 160 away and the next one 480. The 854 video
        // would be closer still, but type comes first and this client cannot play video.
        Assert.Equal(files[0], new VastClient((_, _) => default, (_, _) => { }, _ => { }) { Window = (800, 450) }.Choose(files));
        Assert.Equal(files[4], new VastClient((_, _) => default, (_, _) => { }, _ => { }) { VideoPlayable = true }.Choose(files));
        // Neither entry suits a client without video: one is a video and the other a GIF, so the
        // answer is null rather than the nearest size.
        Assert.Null(Client().Choose([File("video/mp4", 1280, 720), File("image/gif", 1280, 720)]));
    }

    [Fact]
    public async Task a_ping_is_a_bare_get_with_no_header_but_its_host()
    {
        // A bare socket is used because the test needs the exact bytes of the request. Port 0 lets
        // the system pick a free port, read back below.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        // The test does not run this queue, so the request has to go out without waiting for a
        // main-thread turn.
        var queue = new Tamsyrn.Engine.Timing.MainThreadQueue();
        new VastPinger(Client().Http, queue).Ping($"http://127.0.0.1:{port}/track/start?x=1");
        using var client = await listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        var buffer = new byte[4096];
        var text = "";
        // A request may arrive in pieces, so reading goes on until the blank line that ends the
        // headers, or until the other side closes.
        while (!text.Contains("\r\n\r\n"))
        {
            var n = await stream.ReadAsync(buffer);
            if (n == 0) break;
            text += System.Text.Encoding.ASCII.GetString(buffer, 0, n);
        }
        var lines = text.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // An exact match of two lines: one more header, such as a User-Agent, would fail it.
        Assert.Equal(["GET /track/start?x=1 HTTP/1.1", $"Host: 127.0.0.1:{port}"], lines);
    }

    [Fact]
    public void macros_are_filled_as_listed_and_identify_no_one()
    {
        const string address = "http://h/p?e=[ERRORCODE]&c=[CACHEBUSTING]&t=[TIMESTAMP]&p=[CONTENTPLAYHEAD]&a=[ASSETURI]&l=[LIMITADTRACKING]&i=[IFA]&g=[GDPRCONSENT]&u=[DEVICEUA]&r=[REGULATIONS]";
        var at = new DateTime(2027, 1, 2, 14, 5, 6, 789, DateTimeKind.Utc);
        var filled = VastMacros.Fill(address, 303, 62.5, "http://m/a b.png", at, new Random(7));
        // The playhead of 62.5 seconds becomes 00:01:02.500 with its colons escaped, and the space
        // in the asset address becomes %20. The cache-busting number is checked only for its eight
        // digits. The two macros at the end are left in their brackets, not emptied.
        Assert.Matches(new Regex(@"^http://h/p\?e=303&c=\d{8}&t=2027-01-02T14%3A05%3A06\.789Z&p=00%3A01%3A02\.500&a=http%3A%2F%2Fm%2Fa%20b\.png&l=1&i=-2&g=-1&u=\[DEVICEUA\]&r=\[REGULATIONS\]$"), filled);
        // Without an error code or an asset address, the macro is filled with -1.
        Assert.Contains("e=-1", VastMacros.Fill(address, null, 0, null, at, new Random(7)));
        Assert.Contains("a=-1", VastMacros.Fill(address, null, 0, null, at, new Random(7)));
    }
}
