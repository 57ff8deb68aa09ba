namespace Tamsyrn.Engine.Platform;

/// <summary>Which links the game may hand to the browser: absolute http and https addresses only.</summary>
public static class LinkFilter
{
    /// <summary>Null when <paramref name="url"/> may be opened; otherwise why not.</summary>
    public static string? Refusal(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return "empty address";
        if (url.Length > 8192) return "address too long";
        foreach (var ch in url)
            if (char.IsControl(ch) || char.IsWhiteSpace(ch)) return "address contains spaces or control characters";
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return "not an absolute address";
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return $"scheme \"{uri.Scheme}\" is not http or https";
        if (string.IsNullOrEmpty(uri.Host)) return "address has no host";
        return null;
    }

    public static bool IsOpenable(string? url) => Refusal(url) is null;
}
