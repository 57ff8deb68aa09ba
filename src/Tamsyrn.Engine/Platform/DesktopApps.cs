namespace Tamsyrn.Engine.Platform;

/// <summary>
/// Where the desktop keeps its application entries: the data home, the data folders and the Flatpak exports,
/// each holding <c>applications/&lt;id&gt;.desktop</c> files. Built from the environment by the window host;
/// script runs give their own folders and read nothing from the process environment.
/// </summary>
public sealed class DesktopDataRoots
{
    public DesktopDataRoots(IReadOnlyList<string> roots) => Roots = roots;

    /// <summary>Folders searched in order, each without its "applications" part.</summary>
    public IReadOnlyList<string> Roots { get; }

    /// <summary>
    /// The folders the base-directory rules give: <c>$XDG_DATA_HOME</c> (default <c>~/.local/share</c>), each entry
    /// of <c>$XDG_DATA_DIRS</c> (default <c>/usr/local/share:/usr/share</c>), then the system and user Flatpak exports.
    /// Relative entries are ignored, as those rules ask.
    /// </summary>
    public static DesktopDataRoots FromEnvironment(Func<string, string?> environment)
    {
        var roots = new List<string>();
        void Add(string? path)
        {
            if (string.IsNullOrEmpty(path) || !Path.IsPathRooted(path) || roots.Contains(path)) return;
            roots.Add(path);
        }
        var home = environment("HOME");
        var homeOk = !string.IsNullOrEmpty(home) && Path.IsPathRooted(home);
        var dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome)) Add(dataHome);
        else if (homeOk) Add(Path.Combine(home!, ".local", "share"));
        var dataDirs = environment("XDG_DATA_DIRS");
        if (string.IsNullOrEmpty(dataDirs)) dataDirs = "/usr/local/share:/usr/share";
        foreach (var dir in dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries)) Add(dir);
        Add("/var/lib/flatpak/exports/share");
        if (homeOk) Add(Path.Combine(home!, ".local", "share", "flatpak", "exports", "share"));
        return new DesktopDataRoots(roots);
    }
}

/// <summary>
/// An application counts as installed when a desktop entry named after its id exists under one of the data
/// roots. The first root holding the entry decides: an entry there whose "[Desktop Entry]" group says
/// <c>Hidden=true</c> is one the user deleted, so the application is not installed, whatever later roots hold.
/// The id is a desktop-file id: letters, digits, '-', '_' and '.', not starting with a dot, no "..";
/// anything else (and an empty id) is not installed and touches no file. Errors read as not installed.
/// </summary>
public sealed class DesktopEntryApps : IInstalledApps
{
    public const int MaxIdLength = 255;

    private readonly Func<DesktopDataRoots> _roots;

    public DesktopEntryApps(Func<DesktopDataRoots> roots) => _roots = roots;

    public DesktopEntryApps(DesktopDataRoots roots) : this(() => roots) { }

    public static bool IsValidId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxIdLength || id[0] == '.' || id.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var ch in id)
            if (!(ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_' or '.')) return false;
        return true;
    }

    public bool IsInstalled(string packageName)
    {
        if (!IsValidId(packageName)) return false;
        try
        {
            foreach (var root in _roots().Roots)
            {
                var entry = Path.Combine(root, "applications", packageName + ".desktop");
                if (File.Exists(entry)) return !IsHidden(Core.BoundedFile.Read(entry, Core.BoundedFile.SmallLimit));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        return false;
    }

    /// <summary>True when the entry's "[Desktop Entry]" group holds <c>Hidden=true</c>.</summary>
    internal static bool IsHidden(ReadOnlySpan<byte> entry)
    {
        var inMain = false;
        foreach (var raw in System.Text.Encoding.UTF8.GetString(entry).Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith('['))
            {
                inMain = line == "[Desktop Entry]";
                continue;
            }
            if (!inMain) continue;
            var equals = line.IndexOf('=');
            if (equals > 0 && line[..equals].TrimEnd() == "Hidden") return line[(equals + 1)..].Trim() == "true";
        }
        return false;
    }
}
