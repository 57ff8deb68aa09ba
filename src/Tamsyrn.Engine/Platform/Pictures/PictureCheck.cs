using StbImageSharp;

namespace Tamsyrn.Engine.Platform.Pictures;

/// <summary>A decoded picture: RGBA bytes, rows from the top.</summary>
public sealed record DecodedPicture(int Width, int Height, byte[] Rgba);

/// <summary>How a picture load ended: a picture, or exactly one failure line; or cancelled, which reports nothing.</summary>
public readonly record struct PictureOutcome(DecodedPicture? Picture, string? Error)
{
    public static PictureOutcome Cancelled => new(null, null);
    public static PictureOutcome Failed(string error) => new(null, error);
    public bool IsCancelled => Picture is null && Error is null;
}

/// <summary>The failure lines of a picture load, one per outcome.</summary>
public static class PictureErrors
{
    public const string CannotConnect = "Cannot connect to destination host";
    public const string Timeout = "Request timeout";
    public const string NonHttpRedirect = "Redirect to a non-http address";
    public const string TooLarge = "Image is larger than 2 MiB";
    public const string NotPngOrJpeg = "Image is not PNG or JPEG";
    public const string TooManyPixels = "Image is larger than 4096x4096";
    public const string TooLargeForSlot = "Image has more pixels than its slot can show";
    public const string NotDecodable = "Image could not be decoded";
}

/// <summary>
/// What every picture goes through before it is decoded, wherever it came from: a size cap on the bytes, the
/// format known by its first bytes (PNG or JPEG only), and the width and height read from the header and
/// refused above <see cref="MaxSide"/>, or above the pixels its slot can use, before any pixel is decoded.
/// </summary>
public static class PictureCheck
{
    public const int MaxBytes = 2 * 1024 * 1024;
    public const int MaxSide = 4096;

    /// <summary>The most pixels any picture may have (its sides at most <see cref="MaxSide"/>).</summary>
    public const long MaxPixels = (long)MaxSide * MaxSide;

    /// <summary>How many times its slot's pixels a picture may have: enough for a window drawn at twice the layout's size.</summary>
    public const int SlotFactor = 4;

    /// <summary>The most pixels worth decoding for a slot of <paramref name="width"/> x <paramref name="height"/> layout units.</summary>
    public static long SlotPixels(float width, float height) =>
        width > 0 && height > 0 ? Math.Min(MaxPixels, (long)Math.Ceiling(SlotFactor * (double)width * height)) : MaxPixels;

    private static ReadOnlySpan<byte> PngMagic => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public enum Format { Unknown, Png, Jpeg }

    public static Format Sniff(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data[..8].SequenceEqual(PngMagic)) return Format.Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return Format.Jpeg;
        return Format.Unknown;
    }

    /// <summary>Width and height from the header, or null when the header is damaged or missing.</summary>
    public static (int Width, int Height)? HeaderSize(ReadOnlySpan<byte> data, Format format) => format switch
    {
        Format.Png => PngSize(data),
        Format.Jpeg => JpegSize(data),
        _ => null,
    };

    private static (int, int)? PngSize(ReadOnlySpan<byte> d)
    {
        // signature, then the IHDR chunk: length (4), type (4), width (4), height (4)
        if (d.Length < 24 || d[12] != (byte)'I' || d[13] != (byte)'H' || d[14] != (byte)'D' || d[15] != (byte)'R') return null;
        var w = (uint)(d[16] << 24 | d[17] << 16 | d[18] << 8 | d[19]);
        var h = (uint)(d[20] << 24 | d[21] << 16 | d[22] << 8 | d[23]);
        return (Clamp(w), Clamp(h));
    }

    private static (int, int)? JpegSize(ReadOnlySpan<byte> d)
    {
        var i = 2;
        while (i + 1 < d.Length)
        {
            if (d[i] != 0xFF) return null;
            var marker = d[i + 1];
            i += 2;
            if (marker == 0xFF) { i--; continue; }
            // markers without a length
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            if (marker is 0xD9 or 0xDA) return null;
            if (i + 1 >= d.Length) return null;
            var length = d[i] << 8 | d[i + 1];
            if (length < 2) return null;
            var isFrame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (isFrame)
            {
                if (i + 6 >= d.Length || length < 7) return null;
                var h = d[i + 3] << 8 | d[i + 4];
                var w = d[i + 5] << 8 | d[i + 6];
                return (w, h);
            }
            i += length;
        }
        return null;
    }

    private static int Clamp(uint v) => v > int.MaxValue ? int.MaxValue : (int)v;

    /// <summary>
    /// Checks and decodes a whole picture that is within <see cref="MaxBytes"/> and has at most
    /// <paramref name="maxPixels"/> pixels (a 72 KB file can hold a picture that decodes to 64 MB). Runs off the main thread.
    /// </summary>
    public static PictureOutcome Decode(byte[] data, int length, long maxPixels = MaxPixels)
    {
        if (length > MaxBytes) return PictureOutcome.Failed(PictureErrors.TooLarge);
        var span = data.AsSpan(0, length);
        var format = Sniff(span);
        if (format == Format.Unknown) return PictureOutcome.Failed(PictureErrors.NotPngOrJpeg);
        var size = HeaderSize(span, format);
        if (size is not { } s || s.Width <= 0 || s.Height <= 0) return PictureOutcome.Failed(PictureErrors.NotDecodable);
        if (s.Width > MaxSide || s.Height > MaxSide) return PictureOutcome.Failed(PictureErrors.TooManyPixels);
        if ((long)s.Width * s.Height > maxPixels) return PictureOutcome.Failed(PictureErrors.TooLargeForSlot);
        try
        {
            using var stream = new MemoryStream(data, 0, length, writable: false);
            var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            if (image is null || image.Width != s.Width || image.Height != s.Height || image.Data.Length < s.Width * s.Height * 4)
                return PictureOutcome.Failed(PictureErrors.NotDecodable);
            return new PictureOutcome(new DecodedPicture(image.Width, image.Height, image.Data), null);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the decoder reports damage with plain exceptions of several kinds
            return PictureOutcome.Failed(PictureErrors.NotDecodable);
        }
    }

    /// <summary>Reads a stream through the size cap; null when it holds more than <see cref="MaxBytes"/>.</summary>
    public static async Task<(byte[] Data, int Length)?> ReadCapped(Stream stream, CancellationToken cancel)
    {
        var buffer = new byte[64 * 1024];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (buffer.Length > MaxBytes) return null;
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, MaxBytes + 1));
            }
            var read = await stream.ReadAsync(buffer.AsMemory(length), cancel).ConfigureAwait(false);
            if (read == 0) return (buffer, length);
            length += read;
            if (length > MaxBytes) return null;
        }
    }
}
