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
            0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2605, 0x2606, 0x2665, 0x2713, 0x2717, 0x25B2, 0x25BC, 0x25B6, 0x25C0]);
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

    /// <summary>
    /// Finds the font files and rasterises the glyphs into atlas images: the slow part, which needs no window and
    /// so runs on a worker thread while the window opens.
    /// </summary>
    public static (Prepared? Regular, Prepared? Bold) Prepare()
    {
        var bold = Task.Run(() => Prepared.From(FindFontFile("DejaVuSans:bold")));
        var regular = Prepared.From(FindFontFile("DejaVuSans"));
        return (regular, bold.Result);
    }

    /// <summary>Turns the prepared atlases into fonts (needs the window).</summary>
    public void Load((Prepared? Regular, Prepared? Bold) prepared, Action<string> log)
    {
        var fallback = Raylib.GetFontDefault();
        Regular = prepared.Regular?.ToFont() ?? fallback;
        _ownsRegular = prepared.Regular is not null;
        Bold = prepared.Bold?.ToFont() ?? Regular;
        _ownsBold = prepared.Bold is not null;
        IsFallback = !_ownsRegular;
        if (IsFallback) log("no TrueType font found through fontconfig (is fonts-dejavu-core installed?); using the built-in font, which lacks accents and symbols");
    }

    /// <summary>Glyphs of one font file rasterised into an atlas image, waiting for the window to upload it.</summary>
    public sealed unsafe class Prepared
    {
        // the largest system fonts (whole collections of scripts) stay well below this
        private const int MaxFontBytes = 64 << 20;

        private GlyphInfo* _glyphs;
        private Rectangle* _recs;
        private Image _atlas;
        private int _count;

        public static Prepared? From(string? path)
        {
            if (path is null) return null;
            byte[] bytes;
            try
            {
                bytes = Tamsyrn.Engine.Core.BoundedFile.Read(path, MaxFontBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            var prepared = new Prepared { _count = Codepoints.Length };
            fixed (byte* data = bytes)
            fixed (int* codepoints = Codepoints)
            {
                prepared._glyphs = Raylib.LoadFontData(data, bytes.Length, AtlasSize, codepoints, Codepoints.Length, FontType.Default);
            }
            if (prepared._glyphs is null) return null;
            Rectangle* recs = null;
            prepared._atlas = Raylib.GenImageFontAtlas(prepared._glyphs, &recs, prepared._count, AtlasSize, Padding, 0);
            prepared._recs = recs;
            if (prepared._atlas.Data is null)
            {
                Raylib.UnloadFontData(prepared._glyphs, prepared._count);
                return null;
            }
            // smaller text is drawn from the mip levels; made here rather than by the GPU driver at upload
            var atlas = prepared._atlas;
            Raylib.ImageMipmaps(&atlas);
            prepared._atlas = atlas;
            return prepared;
        }

        public Font ToFont()
        {
            var texture = Raylib.LoadTextureFromImage(_atlas);
            Raylib.UnloadImage(_atlas);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return new Font
            {
                BaseSize = AtlasSize,
                GlyphCount = _count,
                GlyphPadding = Padding,
                Texture = texture,
                Recs = _recs,
                Glyphs = _glyphs,
            };
        }
    }

    private const int Padding = 4;

    public void Dispose()
    {
        if (_ownsBold) Raylib.UnloadFont(Bold);
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        _ownsBold = _ownsRegular = false;
    }
}
