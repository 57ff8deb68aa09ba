using System.Security.Cryptography;

namespace Tamsyrn.Storage.Export;

/// <summary>A random id made once per data folder (the file "install-id"); it names no person and no machine.</summary>
public static class InstallId
{
    public const string FileName = "install-id";

    // an id and its newline; anything much longer is not one of ours
    private const int MaxBytes = 4096;

    /// <summary>Reads the id, or makes and keeps a new one when the file is missing or not an id of ours.</summary>
    public static string Get(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path) || Directory.Exists(path))
            {
                var text = System.Text.Encoding.UTF8.GetString(Engine.Core.BoundedFile.Read(path, MaxBytes)).Trim();
                if (IsId(text)) return text;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // made afresh below
        }
        var id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        try
        {
            if (Directory.Exists(path)) return id;
            Engine.Core.AtomicFile.Write(path, System.Text.Encoding.ASCII.GetBytes(id + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the id holds for this run only
        }
        return id;
    }

    private static bool IsId(string text) => text.Length == 32 && text.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
}
