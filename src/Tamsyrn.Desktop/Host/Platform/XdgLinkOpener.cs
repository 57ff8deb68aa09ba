using System.ComponentModel;
using System.Diagnostics;
using Tamsyrn.Engine.Platform;

namespace Tamsyrn.Desktop.Host.Platform;

/// <summary>
/// Opens web links with the desktop's <c>xdg-open</c>. The address goes to it as one argument, never through
/// a shell, and only when <see cref="LinkFilter"/> lets it pass; anything else is refused with a log line.
/// </summary>
public sealed class XdgLinkOpener : Tamsyrn.Engine.Platform.ILinkOpener
{
    private readonly Action<string> _log;
    private readonly Func<ProcessStartInfo, bool> _start;

    public XdgLinkOpener(Action<string> log, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartDetached;
    }

    public void Open(string url)
    {
        var refusal = LinkFilter.Refusal(url);
        if (refusal is not null)
        {
            _log($"link not opened ({refusal}): {Shorten(url)}");
            return;
        }
        var info = new ProcessStartInfo("xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        if (!_start(info)) _log($"link not opened (xdg-open could not be started): {Shorten(url)}");
    }

    /// <summary>The start info a given address would produce; null when refused (for checks).</summary>
    internal static ProcessStartInfo? StartInfoFor(string url)
    {
        ProcessStartInfo? captured = null;
        new XdgLinkOpener(_ => { }, i => { captured = i; return true; }).Open(url);
        return captured;
    }

    private static bool StartDetached(ProcessStartInfo info)
    {
        try
        {
            var process = Process.Start(info);
            if (process is null) return false;
            // reap it in the background so no zombie is left behind
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) => process.Dispose();
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            return false;
        }
    }

    private static string Shorten(string? url) =>
        url is null ? "(none)" : url.Length <= 200 ? url : url[..200] + "…";
}
