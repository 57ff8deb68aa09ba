using System.Net;
using System.Net.Sockets;
using Tamsyrn.Engine.Platform.Pictures;

namespace Tamsyrn.Game.Ads.Vast;

/// <summary>A linear creative ready to show: the InLine ad, its chosen media, and every address of its chain to ping.</summary>
public sealed class VastCreative
{
    public required VastAd Ad { get; init; }
    public required VastMediaFile Media { get; init; }
    public required double DurationSeconds { get; init; }

    /// <summary>Seconds after which the close control appears; null when the ad runs its whole duration.</summary>
    public double? SkipSeconds { get; init; }

    /// <summary>The still picture, for an image creative.</summary>
    public DecodedPicture? Picture { get; init; }

    /// <summary>The downloaded video file, for a video creative (deleted when the creative ends).</summary>
    public string? VideoFile { get; init; }

    public IReadOnlyList<string> Impressions { get; init; } = [];
    public IReadOnlyList<string> Errors { get; init; } = [];
    public IReadOnlyList<VastTracking> Tracking { get; init; } = [];
    public IReadOnlyList<string> ClickTracking { get; init; } = [];
    public string? ClickThrough { get; init; }
}

/// <summary>How a load ended: a creative, or an error code (sent to the chain's error addresses already) with why.</summary>
public readonly record struct VastLoad(VastCreative? Creative, int Error, string? Why);

/// <summary>
/// Loads a VAST tag into a creative: the response and every wrapper after it (at most <see cref="MaxWrappers"/>),
/// each within its time limit and size cap; the first playable ad by sequence; the media file of a supported
/// type closest to the window's size, downloaded within its own limit. Failures send their error code to every
/// error address of the chain so far. Runs on the thread pool.
/// </summary>
public sealed class VastClient
{
    public const int MaxWrappers = 5;
    public const double ResponseSeconds = 5;
    public const double MediaSeconds = 8;

    /// <summary>Largest video file the game downloads.</summary>
    public const int MaxVideoBytes = 64 * 1024 * 1024;

    public static readonly string[] StillTypes = ["image/png", "image/jpeg"];
    public static readonly string[] VideoTypes = ["video/mp4", "video/webm"];

    private static readonly Lazy<HttpClient> SharedHttp = new(() => new HttpClient(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 3,
        UseProxy = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(1),
        ActivityHeadersPropagator = null,
    })
    { Timeout = Timeout.InfiniteTimeSpan });

    private readonly HttpClient _http;

    /// <param name="limit">Makes the token of one time limit: seconds for an address (the wall clock, or game time for a server the run started).</param>
    /// <param name="ping">Sends one filled-in error address.</param>
    public VastClient(Func<Uri, double, CancellationToken> limit, Action<string, int> ping, Action<string> log, HttpClient? http = null)
    {
        Limit = limit;
        _ping = ping;
        _log = log;
        _http = http ?? SharedHttp.Value;
    }

    private readonly Action<string, int> _ping;
    private readonly Action<string> _log;

    public Func<Uri, double, CancellationToken> Limit { get; }

    /// <summary>Whether video files may be chosen (ffmpeg is on the system).</summary>
    public bool VideoPlayable { get; init; }

    /// <summary>The size media files are fitted to.</summary>
    public (int Width, int Height) Window { get; init; } = (1280, 720);

    public HttpClient Http => _http;

    public async Task<VastLoad> Load(string tag, CancellationToken cancel)
    {
        var load = await LoadTag(tag, 0, [], [], cancel).ConfigureAwait(false);
        return load;
    }

    private async Task<VastLoad> LoadTag(string tag, int wrappers, IReadOnlyList<VastAd> chain, IReadOnlyList<string> chainErrors, CancellationToken cancel)
    {
        if (!Uri.TryCreate(tag.Trim(), UriKind.Absolute, out var uri) || !PictureDownloader.IsHttp(uri))
            return Fail(VastErrors.WrapperGeneral, $"\"{tag}\" is not an http or https address", chainErrors);
        var (body, failure, timedOut, tooLarge) = await Get(uri, VastParser.MaxBytes, ResponseSeconds, cancel).ConfigureAwait(false);
        if (body is null)
        {
            var code = tooLarge ? VastErrors.XmlParsing : timedOut ? VastErrors.WrapperTimeout : VastErrors.WrapperGeneral;
            return Fail(code, $"{uri}: {failure}", chainErrors);
        }
        var parse = VastParser.Parse(body);
        if (parse.Response is not { } response) return Fail(parse.Error, $"{uri}: {parse.Why}", chainErrors);
        foreach (var note in response.Notes) _log(note);
        if (response.Ads.Count == 0)
        {
            // a "no ad" answer: worth a 303 only after wrappers
            if (wrappers > 0) return Fail(VastErrors.NoAdAfterWrapper, $"{uri}: no ad after {wrappers} wrapper(s)", [.. chainErrors, .. response.Errors]);
            return new VastLoad(null, VastErrors.NoAdAfterWrapper, $"{uri}: no ad");
        }
        var last = new VastLoad(null, VastErrors.NoAdAfterWrapper, $"{uri}: no playable ad");
        foreach (var ad in response.InPlayOrder())
        {
            var errors = chainErrors.Concat(ad.Errors).ToList();
            if (ad.IsWrapper)
            {
                if (wrappers >= MaxWrappers)
                {
                    last = Fail(VastErrors.WrapperLimit, $"{uri}: a wrapper beyond {MaxWrappers}", errors);
                    continue;
                }
                last = await LoadTag(ad.TagUri!, wrappers + 1, [.. chain, ad], errors, cancel).ConfigureAwait(false);
            }
            else
            {
                last = await LoadInline(ad, chain, errors, cancel).ConfigureAwait(false);
            }
            if (last.Creative is not null || cancel.IsCancellationRequested) return last;
        }
        return last;
    }

    private async Task<VastLoad> LoadInline(VastAd ad, IReadOnlyList<VastAd> chain, IReadOnlyList<string> errors, CancellationToken cancel)
    {
        var linear = ad.Linear!;
        var media = Choose(linear.MediaFiles);
        if (media is null) return Fail(VastErrors.NoSupportedMedia, $"ad {ad.Id}: no media file of a type the game plays", errors);
        var all = chain.Append(ad).ToList();
        DecodedPicture? picture = null;
        string? video = null;
        if (!Uri.TryCreate(media.Url, UriKind.Absolute, out var uri) || !PictureDownloader.IsHttp(uri))
            return Fail(VastErrors.MediaNotFound, $"ad {ad.Id}: media address \"{media.Url}\" is not http or https", errors, media.Url);
        if (StillTypes.Contains(media.Type))
        {
            var (body, failure, timedOut, tooLarge) = await Get(uri, PictureCheck.MaxBytes, MediaSeconds, cancel).ConfigureAwait(false);
            if (body is null)
            {
                if (tooLarge) return Fail(VastErrors.MediaNotDisplayable, $"{uri}: {failure}", errors, media.Url);
                return Fail(timedOut ? VastErrors.MediaTimeout : VastErrors.MediaNotFound, $"{uri}: {failure}", errors, media.Url);
            }
            var outcome = PictureCheck.Decode(body, body.Length);
            if (outcome.Picture is null) return Fail(VastErrors.MediaNotDisplayable, $"{uri}: {outcome.Error}", errors, media.Url);
            picture = outcome.Picture;
        }
        else
        {
            var (body, failure, timedOut, _) = await Get(uri, MaxVideoBytes, MediaSeconds, cancel).ConfigureAwait(false);
            if (body is null) return Fail(timedOut ? VastErrors.MediaTimeout : VastErrors.MediaNotFound, $"{uri}: {failure}", errors, media.Url);
            video = Path.Combine(Path.GetTempPath(), $"tamsyrn-ad-{Guid.NewGuid():N}{(media.Type == "video/webm" ? ".webm" : ".mp4")}");
            await File.WriteAllBytesAsync(video, body, CancellationToken.None).ConfigureAwait(false);
        }
        return new VastLoad(new VastCreative
        {
            Ad = ad,
            Media = media,
            DurationSeconds = linear.Duration!.Value.TotalSeconds,
            SkipSeconds = linear.SkipSeconds,
            Picture = picture,
            VideoFile = video,
            Impressions = all.SelectMany(a => a.Impressions).ToList(),
            Errors = errors,
            Tracking = all.SelectMany(a => a.Linear?.Tracking ?? []).ToList(),
            ClickTracking = all.SelectMany(a => a.Linear?.ClickTracking ?? []).ToList(),
            ClickThrough = linear.ClickThrough,
        }, 0, null);
    }

    /// <summary>A supported type (video first when it can play, then stills), then the size closest to the window.</summary>
    public VastMediaFile? Choose(IReadOnlyList<VastMediaFile> files)
    {
        IEnumerable<string> types = VideoPlayable ? [.. VideoTypes, .. StillTypes] : StillTypes;
        foreach (var type in types)
        {
            var best = files.Where(f => f.Type == type)
                .OrderBy(f => Math.Abs(f.Width - Window.Width) + Math.Abs(f.Height - Window.Height))
                .FirstOrDefault();
            if (best is not null) return best;
        }
        return null;
    }

    private VastLoad Fail(int code, string why, IReadOnlyList<string> errors, string? asset = null)
    {
        foreach (var address in errors) _ping(asset is null ? address : address.Replace("[ASSETURI]", Uri.EscapeDataString(asset), StringComparison.Ordinal), code);
        return new VastLoad(null, code, why);
    }

    /// <summary>GETs <paramref name="uri"/> within its time limit, reading at most <paramref name="cap"/> bytes.</summary>
    private readonly record struct Fetched(byte[]? Body, string? Failure, bool TimedOut, bool TooLarge = false);

    private async Task<Fetched> Get(Uri uri, int cap, double seconds, CancellationToken cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel, Limit(uri, seconds));
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            if (code is < 200 or > 299) return new(null, PictureDownloader.StatusLine(response), false);
            if (response.Content.Headers.ContentLength > cap) return TooLarge(cap);
            await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            while (true)
            {
                var read = await body.ReadAsync(chunk, limit.Token).ConfigureAwait(false);
                if (read == 0) break;
                if (buffer.Length + read > cap) return TooLarge(cap);
                buffer.Write(chunk, 0, read);
            }
            return new(buffer.ToArray(), null, false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return new(null, $"no answer within {seconds:0} s", true);
        }
        catch (OperationCanceledException)
        {
            return new(null, "cancelled", false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException or InvalidOperationException)
        {
            return new(null, PictureErrors.CannotConnect, false);
        }
    }

    private static Fetched TooLarge(int cap) =>
        new(null, cap == PictureCheck.MaxBytes ? PictureErrors.TooLarge : $"larger than {cap / 1024 / 1024} MiB", false, TooLarge: true);
}
