using System.ComponentModel;
using System.Diagnostics;
using Tamsyrn.Engine.Platform;

namespace Tamsyrn.Desktop.Host.Platform;

/// <summary>
/// Opens web links with the desktop's <c>xdg-open</c>. The address goes to it as one argument, never through
/// a shell, and only when <see cref="LinkFilter"/> lets it pass; anything else is refused with a log line. A link
/// fails when it is refused, when <c>xdg-open</c> cannot be started (not installed), or when it ends in failure
/// (no browser to open the address with).
/// </summary>
public sealed class XdgLinkOpener : Tamsyrn.Engine.Platform.ILinkOpener
{
    private readonly Action<string> _log;
    private readonly Func<ProcessStartInfo, Action, bool> _start;

    /// <param name="start">Starts the opener; its action is for a failure the opener reports when it ends.</param>
    public XdgLinkOpener(Action<string> log, Func<ProcessStartInfo, Action, bool>? start = null)
    {
        _log = log;
        _start = start ?? StartDetached;
    }

    public void Open(string url, Action? failed = null)
    {
        var refusal = LinkFilter.Refusal(url);
        if (refusal is not null)
        {
            _log($"link not opened ({refusal}): {Shorten(url)}");
            failed?.Invoke();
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
        var shown = Shorten(url);
        void EndedInFailure()
        {
            _log($"link not opened (xdg-open found no browser): {shown}");
            failed?.Invoke();
        }
        if (_start(info, EndedInFailure)) return;
        _log($"link not opened (xdg-open could not be started; it comes with xdg-utils): {shown}");
        failed?.Invoke();
    }

    /// <summary>The start info a given address would produce; null when refused (for checks).</summary>
    internal static ProcessStartInfo? StartInfoFor(string url)
    {
        ProcessStartInfo? captured = null;
        new XdgLinkOpener(_ => { }, (i, _) => { captured = i; return true; }).Open(url);
        return captured;
    }

    private static bool StartDetached(ProcessStartInfo info, Action endedInFailure)
    {
        try
        {
            var process = Process.Start(info);
            if (process is null) return false;
            // reap it in the background so no zombie is left behind; a non-zero exit means nothing was opened
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                var failed = process.ExitCode != 0;
                process.Dispose();
                if (failed) endedInFailure();
            };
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
