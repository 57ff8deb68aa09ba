using Tamsyrn.Engine;

namespace Tamsyrn.Game.Menus;

/// <summary>
/// Opens a web link for the player; when it cannot be opened (no browser, no opener), a notice says so and the
/// address goes to the clipboard through the share service instead, so the player can still reach it.
/// </summary>
public static class LinkOpening
{
    public const string CannotOpenNotice = "No browser could open the link: its address is copied to the clipboard";

    public static void Open(Runtime runtime, string url)
    {
        if (url.Length == 0) return;
        runtime.Services.Links.Open(url, () => runtime.MainThread.Post(() => CannotOpen(runtime, url)));
    }

    private static void CannotOpen(Runtime runtime, string url)
    {
        runtime.Services.Share.Share(url);
        runtime.Ui.ShowNotice(CannotOpenNotice, 4f);
    }
}
