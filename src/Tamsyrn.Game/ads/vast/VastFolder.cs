using System.Text;
using Tamsyrn.Engine.Platform.Pictures;
using Tamsyrn.Engine.Platform.RemoteConfig;

namespace Tamsyrn.Game.Ads.Vast;

/// <summary>
/// A folder of VAST responses and creatives to serve on 127.0.0.1: regular files only (no links, no
/// subfolders), each within its type's cap. "{base}" in a response becomes the server's address; GET requests
/// under "/track/" are pings: "/track/NAME" counts as NAME, "/track/error?code=N" as "error:N".
/// </summary>
public sealed class VastFolder
{
    /// <summary>In a script's VAST tag: the address of the run's server.</summary>
    public const string ServerToken = "{vast}";

    /// <summary>In a served response: the address of the server serving it.</summary>
    public const string BaseToken = "{base}";

    public const string PingPrefix = "/track/";
    public const int MaxFiles = 200;

    private readonly List<(string Name, byte[] Body, string Type)> _files = new();

    private VastFolder()
    {
    }

    public IReadOnlyList<string> Names => _files.Select(f => f.Name).ToList();

    /// <summary>Files left out, with why.</summary>
    public IReadOnlyList<string> Skipped { get; private set; } = [];

    private static (string Type, int Cap)? Kind(string name) => Path.GetExtension(name).ToLowerInvariant() switch
    {
        ".xml" => ("application/xml", VastParser.MaxBytes),
        ".png" => ("image/png", PictureCheck.MaxBytes),
        ".jpg" or ".jpeg" => ("image/jpeg", PictureCheck.MaxBytes),
        ".mp4" => ("video/mp4", VastClient.MaxVideoBytes),
        ".webm" => ("video/webm", VastClient.MaxVideoBytes),
        _ => null,
    };

    /// <summary>Reads the folder; an error (missing, unreadable, a file over its cap, nothing to serve) says why.</summary>
    public static (VastFolder? Folder, string? Error) Read(string path)
    {
        var folder = new VastFolder();
        var skipped = new List<string>();
        try
        {
            var dir = new DirectoryInfo(path);
            if (!dir.Exists) return (null, $"{path} is not a folder");
            foreach (var entry in dir.EnumerateFileSystemInfos().OrderBy(e => e.Name, StringComparer.Ordinal))
            {
                if (entry is not FileInfo file || entry.LinkTarget is not null) { skipped.Add($"{entry.Name}: not a regular file"); continue; }
                if (Kind(file.Name) is not { } kind) { skipped.Add($"{entry.Name}: not a VAST response or creative (.xml .png .jpg .mp4 .webm)"); continue; }
                if (!file.Name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) { skipped.Add($"{entry.Name}: a name of letters, digits, '-', '_' and '.' only"); continue; }
                if (file.Length > kind.Cap) return (null, $"{file.Name} is larger than {kind.Cap / 1024 / 1024} MiB; the game would refuse it");
                if (folder._files.Count == MaxFiles) return (null, $"{path} holds more than {MaxFiles} files to serve");
                folder._files.Add((file.Name, File.ReadAllBytes(file.FullName), kind.Type));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return (null, $"cannot read {path}: {e.Message}");
        }
        if (folder._files.Count == 0) return (null, $"{path} holds no .xml, .png, .jpg, .mp4 or .webm file");
        folder.Skipped = skipped;
        return (folder, null);
    }

    /// <summary>Serves every file at "/NAME" on <paramref name="server"/>, responses with "{base}" made its address.</summary>
    public void ServeOn(LoopbackConfigServer server)
    {
        var address = server.Address.ToString().TrimEnd('/');
        server.PingPrefix = PingPrefix;
        foreach (var (name, body, type) in _files)
        {
            var served = type == "application/xml" ? Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(body).Replace(BaseToken, address, StringComparison.Ordinal)) : body;
            server.AddFile("/" + name, served, type);
        }
    }

    /// <summary>The name a ping counts under: "/track/start?x" is "start", "/track/error?code=303" is "error:303".</summary>
    public static string PingName(string target)
    {
        var query = target.IndexOf('?');
        var path = query < 0 ? target : target[..query];
        var name = path.StartsWith(PingPrefix, StringComparison.Ordinal) ? path[PingPrefix.Length..] : path;
        if (name != "error" || query < 0) return name;
        foreach (var pair in target[(query + 1)..].Split('&'))
            if (pair.StartsWith("code=", StringComparison.Ordinal)) return "error:" + Uri.UnescapeDataString(pair[5..]);
        return name;
    }
}
