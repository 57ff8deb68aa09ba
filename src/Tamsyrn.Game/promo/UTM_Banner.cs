using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Game.Menus;

namespace Tamsyrn.Game.Promo;

/// <summary>
/// A banner for one app of ours: hidden while that app is installed (checked each time it becomes active),
/// and its button opens the app's page.
/// </summary>
public sealed class UTM_Banner : Component
{
    /// <summary>The banner itself.</summary>
    public SceneObject? Banner;

    /// <summary>The advertised app's desktop-file id ("org.tamsyrn.Ridgeline").</summary>
    public string PackageName = "";

    /// <summary>The advertised app's page.</summary>
    public string Link = "";

    protected override void OnEnabled()
    {
        if (Banner is { IsDestroyed: false } banner) banner.SetActive(!CheckAppInstallation(PackageName));
    }

    /// <summary>Opens <see cref="Link"/>; only http and https addresses leave the game.</summary>
    public void Install()
    {
        if (LinkFilter.IsOpenable(Link)) LinkOpening.Open(Runtime, Link);
    }

    /// <summary>
    /// True when the app is installed. An id that is empty or not a desktop-file id is not installed and no file is
    /// looked at; any error while looking counts as not installed.
    /// </summary>
    public bool CheckAppInstallation(string bundleId)
    {
        if (!DesktopEntryApps.IsValidId(bundleId)) return false;
        try
        {
            return Runtime.Services.InstalledApps.IsInstalled(bundleId);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // whatever goes wrong while looking, the banner shows
            return false;
        }
    }
}
