using System.Globalization;
using Tamsyrn.Engine.Platform.Pictures;
using Tamsyrn.Engine.Timing;

namespace Tamsyrn.Game.Ads.Vast;

/// <summary>
/// The macros this game fills in an ad server's addresses, and nothing else: the error code, a cache buster, the
/// time, the creative's playhead, the media file's address, and fixed answers that identify no one
/// (<c>[LIMITADTRACKING]</c> 1, <c>[IFA]</c> -2 for "will not share", <c>[GDPRCONSENT]</c> -1 for "not known").
/// Other macros stay as written.
/// </summary>
public static class VastMacros
{
    public static string Fill(string address, int? errorCode, double playheadSeconds, string? assetUri, DateTime utcNow, Random random)
    {
        if (address.IndexOf('[') < 0) return address;
        var cacheBusting = random.Next(10_000_000, 100_000_000).ToString(CultureInfo.InvariantCulture);
        return address
            .Replace("[ERRORCODE]", errorCode is { } code ? code.ToString(CultureInfo.InvariantCulture) : "-1", StringComparison.Ordinal)
            .Replace("[CACHEBUSTING]", cacheBusting, StringComparison.Ordinal)
            .Replace("[TIMESTAMP]", Uri.EscapeDataString(utcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)), StringComparison.Ordinal)
            .Replace("[CONTENTPLAYHEAD]", Uri.EscapeDataString(VastTime.Format(playheadSeconds)), StringComparison.Ordinal)
            .Replace("[ASSETURI]", assetUri is null ? "-1" : Uri.EscapeDataString(assetUri), StringComparison.Ordinal)
            .Replace("[LIMITADTRACKING]", "1", StringComparison.Ordinal)
            .Replace("[IFA]", "-2", StringComparison.Ordinal)
            .Replace("[GDPRCONSENT]", "-1", StringComparison.Ordinal);
    }
}

/// <summary>
/// Sends tracking pings: a GET of each filled-in address on the thread pool, at most 5 s each, never retried;
/// nothing waits for them but a script run, which counts them as open work.
/// </summary>
public sealed class VastPinger
{
    public const double TimeoutSeconds = 5;

    private readonly HttpClient _http;
    private readonly MainThreadQueue _queue;

    public VastPinger(HttpClient http, MainThreadQueue queue)
    {
        _http = http;
        _queue = queue;
    }

    /// <summary>Pings sent so far (each one a request).</summary>
    public int Sent => Volatile.Read(ref _sent);

    private int _sent;

    public void Ping(string address)
    {
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri) || !PictureDownloader.IsHttp(uri)) return;
        Interlocked.Increment(ref _sent);
        _queue.BeginWork();
        _ = Task.Run(async () =>
        {
            try
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds));
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or InvalidOperationException)
            {
                // a lost ping is not sent again
            }
            finally
            {
                _queue.EndWork();
            }
        });
    }
}
