using System.Diagnostics;
using Raylib_cs;

namespace Tamsyrn.Desktop.Host.Ui;

/// <summary>
/// The UI's fonts: DejaVu Sans (regular and bold) found through fontconfig, with every character the game's
/// texts use; raylib's built-in font when fontconfig or the files are missing.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Size the glyphs are rasterised at; smaller text is drawn from mipmaps.</summary>
    public const int AtlasSize = 64;

    private bool _ownsRegular, _ownsBold;

    public Font Regular { get; private set; }
    public Font Bold { get; private set; }
    public bool IsFallback { get; private set; }

    /// <summary>ASCII, Latin-1 and the few symbols the texts use (dashes, bullets, quotes, angle quotes, arrows, marks).</summary>
    public static int[] Codepoints { get; } = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        for (var c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2039, 0x203A, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2713, 0x2717, 0x25B2, 0x25BC, 0x25B6, 0x25C0]);
        return list.ToArray();
    }

    /// <summary>Asks fontconfig where a font lives; null when it is not installed or does not answer in time.</summary>
    public static string? FindFontFile(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add(pattern);
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            var path = output.Result.Trim();
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Finds the font files (slow part, may run on a worker thread before the window exists).</summary>
    public static (string? Regular, string? Bold) Locate() => (FindFontFile("DejaVuSans"), FindFontFile("DejaVuSans:bold"));

    /// <summary>Loads the fonts (needs the window).</summary>
    public void Load((string? Regular, string? Bold) files, Action<string> log)
    {
        var fallback = Raylib.GetFontDefault();
        Regular = TryLoad(files.Regular, out _ownsRegular) ?? fallback;
        Bold = TryLoad(files.Bold, out _ownsBold) ?? Regular;
        IsFallback = !_ownsRegular;
        if (IsFallback) log("no TrueType font found through fontconfig (is fonts-dejavu-core installed?); using the built-in font, which lacks accents and symbols");
    }

    private static Font? TryLoad(string? path, out bool owned)
    {
        owned = false;
        if (path is null) return null;
        var font = Raylib.LoadFontEx(path, AtlasSize, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount < 95) return null;
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        font.Texture = texture;
        owned = true;
        return font;
    }

    public void Dispose()
    {
        if (_ownsBold) Raylib.UnloadFont(Bold);
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        _ownsBold = _ownsRegular = false;
    }
}
