/*
 * Tests the path from a picture address to decoded pixels: PictureDownloader fetches over HTTP,
 * and PictureCheck judges format, size and content. Serve is a loopback server with one path for
 * each good or bad behaviour, and the theories pair those paths with the expected error, or with
 * the expected size and request count. Each test starts its own server, so request counts do not
 * mix. The last tests call PictureCheck directly with bytes, to pin down its limits without a
 * network.
 */
using System.Text;
using Tamsyrn.Engine.Platform.Pictures;

namespace Tamsyrn.Tests.Promo;

public sealed class PictureDownloadTests
{
    private static readonly byte[] Good = TestPictures.Png(64, 32);
    /// <summary>
    /// Read from the test output directory, so the picture has to be copied there by the build. The
    /// good-picture table expects it to be 160x90.
    /// </summary>
    private static readonly byte[] Jpeg = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Promo", "pictures", "small.jpg"));

    /// <summary>The server of the bad-download table: one path per way a download can go wrong.</summary>
    private static async Task Serve(string path, Stream s, CancellationToken stop)
    {
        switch (path)
        {
            case "/good.png": await LoopbackHttp.Answer(s, 200, "OK", Good, "image/png"); break;
            case "/good.jpg": await LoopbackHttp.Answer(s, 200, "OK", Jpeg, "image/jpeg"); break;
            // claims to be a PNG by its type and name, but is SVG
            case "/picture.svg": await LoopbackHttp.Answer(s, 200, "OK", TestPictures.Svg, "image/png"); break;
            // Claims 400 million pixels in a file of a few dozen bytes, so only a check of the
            // header can refuse it as too large.
            case "/huge-header.png": await LoopbackHttp.Answer(s, 200, "OK", TestPictures.PngHeaderOnly(20000, 20000), "image/png"); break;
            // The first 400 bytes keep the header whole, so the size check passes and the failure
            // comes from the missing image data.
            case "/truncated.png": await LoopbackHttp.Answer(s, 200, "OK", TestPictures.Png(200, 200)[..400], "image/png"); break;
            case "/missing.png": await LoopbackHttp.Answer(s, 404, "Not Found", Encoding.ASCII.GetBytes("no such picture")); break;
            case "/broken.png": await LoopbackHttp.Answer(s, 500, "Internal Server Error", []); break;
            // no reason phrase at all: the standard one is used
            case "/gone.png": await LoopbackHttp.Answer(s, 410, "", []); break;
            case "/big-chunked.png":
                // no length at all: ten mebibytes until the connection closes
                await LoopbackHttp.Answer(s, 200, "OK", [], "image/png", contentLength: null);
                // Begins with the bytes of a real PNG, so that the amount of data is what is
                // wrong. The loop then sends 160 blocks of 64 KiB, which is 10 MiB.
                await s.WriteAsync(Good[..32], stop);
                var block = new byte[64 * 1024];
                for (var i = 0; i < 160 && !stop.IsCancellationRequested; i++) await s.WriteAsync(block, stop);
                break;
            // Sends only the headers, so the download has to be refused on the announced length
            // and not on bytes received.
            case "/big-honest.png": await LoopbackHttp.Answer(s, 200, "OK", [], "image/png", contentLength: 10L * 1024 * 1024); break;
            case "/big-lying.png":
                // says 1,000 bytes and sends ten mebibytes
                await LoopbackHttp.Answer(s, 200, "OK", [], "image/png", contentLength: 1000);
                // An HTTP client stops at the 1,000 bytes announced, so the outcome is a picture
                // that cannot be decoded, not one that is too large.
                await s.WriteAsync(TestPictures.PngHeaderOnly(100, 100), stop);
                var junk = new byte[64 * 1024];
                for (var i = 0; i < 160 && !stop.IsCancellationRequested; i++) await s.WriteAsync(junk, stop);
                break;
            case "/drip.png":
                // The length is honest and the bytes are good; only the pace is wrong, so the time
                // limit is the one thing that can end it.
                await LoopbackHttp.Answer(s, 200, "OK", [], "image/png", contentLength: Good.Length);
                foreach (var b in Good)
                {
                    await s.WriteAsync(new[] { b }, stop);
                    await s.FlushAsync(stop);
                    await Task.Delay(1000, stop);
                }
                break;
            case "/to-file": await LoopbackHttp.Redirect(s, "file:///etc/passwd"); break;
            case "/to-good": await LoopbackHttp.Redirect(s, "/good.png", 301); break;
            case "/hop1": await LoopbackHttp.Redirect(s, "/hop2"); break;
            case "/hop2": await LoopbackHttp.Redirect(s, "/hop3", 307); break;
            case "/hop3": await LoopbackHttp.Redirect(s, "/good.png", 308); break;
            // Redirects to itself for ever. Once the allowed redirects are used up, the 302 is
            // reported like any other failed status.
            case "/loop": await LoopbackHttp.Redirect(s, "/loop"); break;
            default: await LoopbackHttp.Answer(s, 400, "Bad Request", []); break;
        }
    }

    /// <summary>
    /// Entries starting with a slash are paths on the test's server, "refused" and "offline" are
    /// turned into addresses by the test, and the rest are passed on unchanged.
    /// </summary>
    public static TheoryData<string, string?> BadDownloads => new()
    {
        { "file:///etc/passwd", PictureErrors.CannotConnect },
        { "/to-file", PictureErrors.NonHttpRedirect },
        { "/big-chunked.png", PictureErrors.TooLarge },
        { "/big-honest.png", PictureErrors.TooLarge },
        { "/big-lying.png", PictureErrors.NotDecodable },
        { "/truncated.png", PictureErrors.NotDecodable },
        { "/picture.svg", PictureErrors.NotPngOrJpeg },
        { "/huge-header.png", PictureErrors.TooManyPixels },
        { "/drip.png", PictureErrors.Timeout },
        { "/missing.png", "HTTP/1.1 404 Not Found" },
        { "/broken.png", "HTTP/1.1 500 Internal Server Error" },
        { "/gone.png", "HTTP/1.1 410 Gone" },
        { "/loop", "HTTP/1.1 302 Found" },
        { "refused", PictureErrors.CannotConnect },
        { "offline", PictureErrors.CannotConnect },
        { "", PictureErrors.CannotConnect },
        { "not an address", PictureErrors.CannotConnect },
    };

    [Theory]
    [MemberData(nameof(BadDownloads))]
    public async Task A_bad_download_ends_in_exactly_one_failure_line(string address, string? error)
    {
        using var server = new LoopbackHttp(Serve);
        var offline = address == "offline";
        var url = address switch
        {
            "refused" => $"http://127.0.0.1:{LoopbackHttp.RefusedPort()}/good.png",
            "offline" => server.Base + "/good.png",
            _ when address.StartsWith('/') => server.Base + address,
            _ => address,
        };
        // only the drip, a byte a second for minutes, can reach its short limit; every other row ends by itself, and
        // its long limit only guards against a hang (a busy machine may take seconds over a loopback answer)
        var limit = address == "/drip.png" ? TimeSpan.FromSeconds(1.5) : TimeSpan.FromSeconds(60);
        // The first argument answers whether there is a network. For "offline" the address is a
        // good one on a running server, so zero requests shows that this answer alone stopped the
        // download.
        var downloader = new PictureDownloader(() => !offline, limit);
        var outcome = await downloader.Load(url, CancellationToken.None);
        Assert.Null(outcome.Picture);
        // The outcome holds a single error text, compared whole. For HTTP failures it is the
        // status line, with the standard phrase filled in when the server sends none.
        Assert.Equal(error, outcome.Error);
        if (offline) Assert.Equal(0, server.Requests);
    }

    [Theory]
    [InlineData("/good.png", 64, 32, 1)]
    [InlineData("/good.jpg", 160, 90, 1)]
    [InlineData("/to-good", 64, 32, 2)]
    [InlineData("/hop1", 64, 32, 4)]
    public async Task A_good_picture_arrives_decoded_after_at_most_three_redirects(string path, int width, int height, int requests)
    {
        // The request count is the redirects plus the final answer: /hop1 goes to /hop2, /hop3 and
        // then /good.png, making 4.
        using var server = new LoopbackHttp(Serve);
        var outcome = await new PictureDownloader().Load(server.Base + path, CancellationToken.None);
        Assert.Null(outcome.Error);
        Assert.Equal((width, height), (outcome.Picture!.Width, outcome.Picture.Height));
        // Four bytes per pixel whichever format came in: the 160x90 JPEG gives 57,600.
        Assert.Equal(width * height * 4, outcome.Picture.Rgba.Length);
        Assert.Equal(requests, server.Requests);
    }

    [Fact]
    public async Task A_cancelled_download_reports_nothing()
    {
        // the server has begun the answer, and holds the rest back until the download gives up
        var answering = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackHttp(async (_, s, stop) =>
        {
            // Announces the full length but sends eight bytes, so the client has to go on waiting
            // for the rest.
            await LoopbackHttp.Answer(s, 200, "OK", [], "image/png", contentLength: Good.Length);
            await s.WriteAsync(Good[..8], stop);
            await s.FlushAsync(stop);
            answering.TrySetResult();
            await Task.Delay(Timeout.Infinite, stop);
        });
        using var cancel = new CancellationTokenSource();
        var load = new PictureDownloader().Load(server.Base + "/drip.png", cancel.Token);
        // Cancelling only after the answer has begun puts the cancellation in the middle of a
        // transfer and not before the connection. The ten seconds turn a hang into a failure.
        await answering.Task.WaitAsync(TimeSpan.FromSeconds(10));
        cancel.Cancel();
        var outcome = await load;
        // Cancellation comes back as an outcome, so callers of Load need not catch an exception
        // for it.
        Assert.True(outcome.IsCancelled);
    }

    [Theory]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, "Image is not PNG or JPEG")]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xD9 }, "Image could not be decoded")]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x50, 0x00, 0x00, 0x10 }, "Image is larger than 4096x4096")]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xC0, 0x00, 0x11, 0x08, 0x00 }, "Image could not be decoded")]
    [InlineData(new byte[] { 0x47, 0x49, 0x46, 0x38, 0x39, 0x61 }, "Image is not PNG or JPEG")]
    [InlineData(new byte[0], "Image is not PNG or JPEG")]
    public void Headers_are_checked_before_any_decoding(byte[] data, string error)
    {
        // The expected messages are written out in the table and not taken from PictureErrors, so
        // a change of wording shows up here. Empty data must give an error too, not an exception.
        Assert.Equal(error, PictureCheck.Decode(data, data.Length).Error);
    }

    [Theory]
    [InlineData(4096, 4096, PictureErrors.TooLargeForSlot)]
    [InlineData(601, 400, PictureErrors.TooLargeForSlot)]
    [InlineData(600, 400, null)]
    public void A_picture_is_decoded_only_up_to_four_times_the_pixels_of_its_slot(int width, int height, string? error)
    {
        // a 300x200 slot takes pictures of up to 240,000 pixels; a bigger one is refused before any pixel is decoded
        var maxPixels = PictureCheck.SlotPixels(300, 200);
        // Refused rows carry no usable image data, so they would fail as undecodable if decoding
        // came before the slot check. The accepted row needs a complete picture.
        var data = error is null ? TestPictures.Png(width, height) : TestPictures.PngHeaderOnly(width, height);
        var outcome = PictureCheck.Decode(data, data.Length, maxPixels);
        Assert.Equal(error, outcome.Error);
        Assert.Equal(error is null ? width : null, outcome.Picture?.Width);
        // without a slot only the 4096x4096 bound holds
        Assert.Equal(PictureCheck.MaxPixels, PictureCheck.SlotPixels(0, 0));
    }

    [Fact]
    public void A_png_header_of_exactly_the_limit_passes_the_size_check()
    {
        var header = TestPictures.PngHeaderOnly(4096, 4096);
        Assert.Equal((4096, 4096), PictureCheck.HeaderSize(header, PictureCheck.Format.Png));
        // 4097x1 has only 4,097 pixels and is still refused, so the limit holds for each side and
        // not just for the total.
        Assert.Equal(PictureErrors.TooManyPixels, PictureCheck.Decode(TestPictures.PngHeaderOnly(4097, 1), 45).Error);
    }
}
