using Raylib_cs;
using Tamsyrn.Engine.Platform;

namespace Tamsyrn.Desktop.Host.Platform;

/// <summary>Sharing on the desktop: the text goes to the clipboard and a short notice says so.</summary>
internal sealed class RaylibShare(Action<string> notify) : IShareService
{
    public const string Notice = "Copied to the clipboard";

    public void Share(string text)
    {
        Raylib.SetClipboardText(text);
        notify(Notice);
    }
}
