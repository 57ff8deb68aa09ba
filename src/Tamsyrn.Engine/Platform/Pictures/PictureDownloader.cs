using System.Net;
using System.Net.Sockets;

namespace Tamsyrn.Engine.Platform.Pictures;

/// <summary>Loads a picture from an address; the outcome arrives on a pool thread, decoded or with one failure line.</summary>
public interface IPictureSource
{
    /// <summary>Loads the picture, refusing one of more than <paramref name="maxPixels"/> pixels before decoding it.</summary>
    Task<PictureOutcome> Load(string address, CancellationToken cancel, long maxPixels = PictureCheck.MaxPixels);
}

/// <summary>
/// Downloads pictures over http and https only. Redirects are followed by hand, at most <see cref="MaxRedirects"/>,
/// and only to http or https; the whole download has <see cref="Timeout"/>; the body is read through the size cap
/// of <see cref="PictureCheck"/> whatever Content-Length says; decoding runs on the pool, never on the main thread.
/// </summary>
public sealed class PictureDownloader : IPictureSource
{
    public const int MaxRedirects = 3;
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    private static readonly Lazy<HttpClient> Http = new(() => new HttpClient(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseProxy = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
        MaxResponseHeadersLength = 64,
        PooledConnectionLifetime = TimeSpan.FromMinutes(1),
    })
    { Timeout = System.Threading.Timeout.InfiniteTimeSpan });

    private readonly Func<bool> _reachable;
    private readonly HttpClient _http;

    public PictureDownloader(Func<bool>? reachable = null, TimeSpan? timeout = null, HttpClient? http = null)
    {
        _reachable = reachable ?? (() => true);
        Timeout = timeout ?? DefaultTimeout;
        _http = http ?? Http.Value;
    }

    public TimeSpan Timeout { get; }

    /// <summary>True for an absolute http or https address with a host and no user name.</summary>
    public static bool IsHttp(Uri uri) =>
        (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host) && string.IsNullOrEmpty(uri.UserInfo);

    public Task<PictureOutcome> Load(string address, CancellationToken cancel, long maxPixels = PictureCheck.MaxPixels) =>
        Task.Run(() => LoadAsync(address, cancel, maxPixels), CancellationToken.None);

    private async Task<PictureOutcome> LoadAsync(string address, CancellationToken cancel, long maxPixels)
    {
        if (!Uri.TryCreate(address?.Trim(), UriKind.Absolute, out var uri) || !IsHttp(uri))
            return PictureOutcome.Failed(PictureErrors.CannotConnect);
        if (!_reachable()) return PictureOutcome.Failed(PictureErrors.CannotConnect);
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(Timeout);
        try
        {
            for (var hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                request.Headers.Accept.ParseAdd("image/png, image/jpeg");
                using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
                var code = (int)response.StatusCode;
                if (code is 301 or 302 or 303 or 307 or 308 && response.Headers.Location is { } location && hop < MaxRedirects)
                {
                    var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                    if (!IsHttp(next)) return PictureOutcome.Failed(PictureErrors.NonHttpRedirect);
                    uri = next;
                    continue;
                }
                if (code < 200 || code > 299) return PictureOutcome.Failed(StatusLine(response));
                if (response.Content.Headers.ContentLength is > PictureCheck.MaxBytes) return PictureOutcome.Failed(PictureErrors.TooLarge);
                await using var body = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
                var read = await PictureCheck.ReadCapped(body, limit.Token).ConfigureAwait(false);
                if (read is not { } bytes) return PictureOutcome.Failed(PictureErrors.TooLarge);
                if (cancel.IsCancellationRequested) return PictureOutcome.Cancelled;
                return PictureCheck.Decode(bytes.Data, bytes.Length, maxPixels);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return PictureOutcome.Cancelled;
        }
        catch (OperationCanceledException)
        {
            return PictureOutcome.Failed(PictureErrors.Timeout);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or SocketException or InvalidOperationException)
        {
            return PictureOutcome.Failed(PictureErrors.CannotConnect);
        }
    }

    /// <summary>"HTTP/1.1 404 Not Found", from the answer's own version, code and reason.</summary>
    public static string StatusLine(HttpResponseMessage response)
    {
        var reason = string.IsNullOrWhiteSpace(response.ReasonPhrase) ? StandardReason(response.StatusCode) : response.ReasonPhrase.Trim();
        foreach (var ch in reason)
            if (char.IsControl(ch)) { reason = StandardReason(response.StatusCode); break; }
        if (reason.Length > 100) reason = reason[..100];
        return $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode} {reason}";
    }

    /// <summary>"Not Found" for 404: the status's name with its words apart; the bare number for a code without a name.</summary>
    private static string StandardReason(HttpStatusCode code)
    {
        var name = code.ToString();
        if (name.Length == 0 || char.IsDigit(name[0])) return "";
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (var i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) text.Append(' ');
            text.Append(name[i]);
        }
        return text.ToString();
    }
}
