using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Tamsyrn.Game.Ads.Vast;

/// <summary>The error codes this client sends to an ad server's error addresses.</summary>
public static class VastErrors
{
    public const int XmlParsing = 100;
    public const int SchemaValidation = 101;
    public const int VersionNotSupported = 102;
    public const int UnexpectedLinearity = 201;
    public const int UnexpectedDuration = 202;
    public const int WrapperGeneral = 300;
    public const int WrapperTimeout = 301;
    public const int WrapperLimit = 302;
    public const int NoAdAfterWrapper = 303;
    public const int MediaNotFound = 401;
    public const int MediaTimeout = 402;
    public const int NoSupportedMedia = 403;
    public const int MediaNotDisplayable = 405;
}

/// <summary>One media file of a linear creative: its address, type and size.</summary>
public sealed record VastMediaFile(string Url, string Type, int Width, int Height, string Delivery);

/// <summary>A tracking address and the event it is for (as the response spells it).</summary>
public sealed record VastTracking(string Event, string Url);

/// <summary>The linear creative of an ad (for a wrapper: the tracking it adds, with no duration or media).</summary>
public sealed class VastLinear
{
    public TimeSpan? Duration { get; init; }

    /// <summary>The raw <c>skipoffset</c>: <c>HH:MM:SS(.mmm)</c> or <c>n%</c>; none when the ad cannot be skipped.</summary>
    public string? SkipOffset { get; init; }

    public IReadOnlyList<VastMediaFile> MediaFiles { get; init; } = [];
    public IReadOnlyList<VastTracking> Tracking { get; init; } = [];
    public string? ClickThrough { get; init; }
    public IReadOnlyList<string> ClickTracking { get; init; } = [];

    /// <summary>Seconds into the creative at which it may be skipped, or null when it may not (or the offset is unreadable).</summary>
    public double? SkipSeconds
    {
        get
        {
            if (SkipOffset is not { } offset || Duration is not { } duration) return null;
            offset = offset.Trim();
            if (offset.EndsWith('%'))
            {
                return double.TryParse(offset[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var percent) && percent is >= 0 and <= 100
                    ? duration.TotalSeconds * percent / 100
                    : null;
            }
            return VastTime.Parse(offset) is { } at ? Math.Min(at.TotalSeconds, duration.TotalSeconds) : null;
        }
    }
}

/// <summary>One <c>Ad</c> of a response: an InLine ad, or a wrapper pointing at the next response.</summary>
public sealed class VastAd
{
    public string? Id { get; init; }

    /// <summary>Its place in an ad pod; none for a stand-alone ad.</summary>
    public int? Sequence { get; init; }

    public bool IsWrapper { get; init; }

    /// <summary>A wrapper's next response.</summary>
    public string? TagUri { get; init; }

    public string? AdTitle { get; init; }
    public string? AdServingId { get; init; }
    public IReadOnlyList<string> Impressions { get; init; } = [];
    public IReadOnlyList<string> Errors { get; init; } = [];

    /// <summary>The ad's linear creative; none in a wrapper that adds no tracking.</summary>
    public VastLinear? Linear { get; init; }
}

/// <summary>A parsed response: its version, its ads (none is a "no ad" answer) and the root's error addresses.</summary>
public sealed class VastResponse
{
    public required string Version { get; init; }
    public IReadOnlyList<VastAd> Ads { get; init; } = [];
    public IReadOnlyList<string> Errors { get; init; } = [];

    /// <summary>Notes worth one log line each (an ad accepted without something servers often omit).</summary>
    public IReadOnlyList<string> Notes { get; init; } = [];

    /// <summary>The ads in the order to try them: a pod by ascending sequence, then the stand-alone ones as written.</summary>
    public IEnumerable<VastAd> InPlayOrder() =>
        Ads.Where(a => a.Sequence is not null).OrderBy(a => a.Sequence).Concat(Ads.Where(a => a.Sequence is null));
}

/// <summary>How a parse ended: a response, or an error code with a line saying why.</summary>
public readonly record struct VastParse(VastResponse? Response, int Error, string? Why)
{
    public static VastParse Failed(int error, string why) => new(null, error, why);
}

/// <summary>VAST times: <c>HH:MM:SS</c> or <c>HH:MM:SS.mmm</c>.</summary>
public static class VastTime
{
    public static TimeSpan? Parse(string? text)
    {
        if (text is null) return null;
        var parts = text.Trim().Split(':');
        if (parts.Length != 3) return null;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var h)) return null;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var m) || m > 59) return null;
        if (!double.TryParse(parts[2], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var s) || s >= 60 || parts[2].Length < 2) return null;
        return TimeSpan.FromHours(h) + TimeSpan.FromMinutes(m) + TimeSpan.FromSeconds(s);
    }

    public static string Format(double seconds)
    {
        var t = TimeSpan.FromMilliseconds(Math.Round(Math.Max(0, seconds) * 1000));
        return string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours:00}:{t.Minutes:00}:{t.Seconds:00}.{t.Milliseconds:000}");
    }
}

/// <summary>
/// Reads VAST 2.0 to 4.x responses with System.Xml: no DTD, no external entity, at most <see cref="MaxBytes"/>.
/// Only linear ads are kept; required elements are checked (error 101) and a malformed document is error 100.
/// </summary>
public static class VastParser
{
    public const int MaxBytes = 1024 * 1024;

    /// <summary>Longest creative the game shows, in seconds.</summary>
    public const double MaxDurationSeconds = 300;

    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        MaxCharactersFromEntities = 0,
        MaxCharactersInDocument = MaxBytes,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
    };

    public static VastParse Parse(ReadOnlySpan<byte> data)
    {
        if (data.Length > MaxBytes) return VastParse.Failed(VastErrors.XmlParsing, "the response is larger than 1 MiB");
        XDocument document;
        try
        {
            using var stream = new MemoryStream(data.ToArray(), writable: false);
            using var reader = XmlReader.Create(stream, Settings);
            document = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            return VastParse.Failed(VastErrors.XmlParsing, "the response is not well-formed XML: " + e.Message);
        }
        var root = document.Root!;
        if (root.Name.LocalName != "VAST") return VastParse.Failed(VastErrors.SchemaValidation, $"the root element is <{root.Name.LocalName}>, not <VAST>");
        var version = ((string?)root.Attribute("version"))?.Trim() ?? "";
        if (!SupportedVersion(version, out var minor4)) return VastParse.Failed(VastErrors.VersionNotSupported, $"VAST version \"{version}\" is not supported (2.0 to 4.x)");
        var ads = new List<VastAd>();
        var notes = new List<string>();
        foreach (var ad in Children(root, "Ad"))
        {
            var (parsed, error, why) = ReadAd(ad, version, minor4, notes);
            if (parsed is null) return VastParse.Failed(error, why!);
            ads.Add(parsed);
        }
        return new VastParse(new VastResponse { Version = version, Ads = ads, Errors = Texts(root, "Error"), Notes = notes }, 0, null);
    }

    private static bool SupportedVersion(string version, out int minor4)
    {
        minor4 = -1;
        var parts = version.Split('.');
        if (parts.Length is < 1 or > 3 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var major)) return false;
        var minor = 0;
        if (parts.Length > 1 && !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out minor)) return false;
        if (major == 4) minor4 = minor;
        return major is >= 2 and <= 4;
    }

    private static (VastAd?, int, string?) ReadAd(XElement ad, string version, int minor4, List<string> notes)
    {
        var id = (string?)ad.Attribute("id");
        int? sequence = int.TryParse((string?)ad.Attribute("sequence"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seq) ? seq : null;
        var name = $"ad {id ?? "(no id)"}";
        var inline = Child(ad, "InLine");
        var wrapper = Child(ad, "Wrapper");
        if (inline is null && wrapper is null) return (null, VastErrors.SchemaValidation, $"{name} holds neither InLine nor Wrapper");
        var body = inline ?? wrapper!;
        if (Child(body, "AdSystem") is null) return (null, VastErrors.SchemaValidation, $"{name} has no AdSystem");
        var impressions = Texts(body, "Impression");
        if (!Children(body, "Impression").Any()) return (null, VastErrors.SchemaValidation, $"{name} has no Impression");
        var errors = Texts(body, "Error");
        if (wrapper is not null)
        {
            var tag = Text(Child(wrapper, "VASTAdTagURI"));
            if (string.IsNullOrEmpty(tag)) return (null, VastErrors.SchemaValidation, $"{name} is a wrapper without VASTAdTagURI");
            var added = Child(wrapper, "Creatives") is { } wc ? Children(wc, "Creative").Select(c => Child(c, "Linear")).FirstOrDefault(l => l is not null) : null;
            return (new VastAd
            {
                Id = id,
                Sequence = sequence,
                IsWrapper = true,
                TagUri = tag,
                Impressions = impressions,
                Errors = errors,
                Linear = added is null ? null : ReadLinear(added, duration: null),
            }, 0, null);
        }
        var title = Child(inline!, "AdTitle");
        if (title is null) return (null, VastErrors.SchemaValidation, $"{name} has no AdTitle");
        var creatives = Child(inline!, "Creatives");
        if (creatives is null) return (null, VastErrors.SchemaValidation, $"{name} has no Creatives");
        var all = Children(creatives, "Creative").OrderBy(c => int.TryParse((string?)c.Attribute("sequence"), out var s) ? s : int.MaxValue).ToList();
        var linear = all.Select(c => Child(c, "Linear")).FirstOrDefault(l => l is not null);
        if (linear is null)
        {
            return all.Any(c => Child(c, "NonLinearAds") is not null)
                ? (null, VastErrors.UnexpectedLinearity, $"{name} holds no linear creative")
                : (null, VastErrors.SchemaValidation, $"{name} has no Creative with a Linear");
        }
        var durationText = Text(Child(linear, "Duration"));
        if (durationText is null) return (null, VastErrors.SchemaValidation, $"{name}: its Linear has no Duration");
        if (VastTime.Parse(durationText) is not { } duration) return (null, VastErrors.SchemaValidation, $"{name}: Duration \"{durationText}\" is not HH:MM:SS.mmm");
        if (duration <= TimeSpan.Zero || duration.TotalSeconds > MaxDurationSeconds)
            return (null, VastErrors.UnexpectedDuration, $"{name}: Duration {durationText} is outside 0–5 minutes");
        if (Child(linear, "MediaFiles") is null) return (null, VastErrors.SchemaValidation, $"{name}: its Linear has no MediaFiles");
        var serving = Text(Child(inline!, "AdServingId"));
        if (minor4 >= 1 && string.IsNullOrEmpty(serving)) notes.Add($"VAST {version} {name} has no AdServingId; accepted");
        return (new VastAd
        {
            Id = id,
            Sequence = sequence,
            AdTitle = Text(title) ?? "",
            AdServingId = serving,
            Impressions = impressions,
            Errors = errors,
            Linear = ReadLinear(linear, duration),
        }, 0, null);
    }

    private static VastLinear ReadLinear(XElement linear, TimeSpan? duration)
    {
        var media = new List<VastMediaFile>();
        if (Child(linear, "MediaFiles") is { } files)
        {
            foreach (var file in Children(files, "MediaFile"))
            {
                var url = Text(file);
                if (string.IsNullOrEmpty(url)) continue;
                media.Add(new VastMediaFile(url, ((string?)file.Attribute("type"))?.Trim().ToLowerInvariant() ?? "",
                    Int(file, "width"), Int(file, "height"), ((string?)file.Attribute("delivery"))?.Trim() ?? ""));
            }
        }
        var tracking = new List<VastTracking>();
        if (Child(linear, "TrackingEvents") is { } events)
        {
            foreach (var t in Children(events, "Tracking"))
                if ((string?)t.Attribute("event") is { } name && Text(t) is { Length: > 0 } url) tracking.Add(new VastTracking(name.Trim(), url));
        }
        var clicks = Child(linear, "VideoClicks");
        return new VastLinear
        {
            Duration = duration,
            SkipOffset = (string?)linear.Attribute("skipoffset"),
            MediaFiles = media,
            Tracking = tracking,
            ClickThrough = clicks is null ? null : Text(Child(clicks, "ClickThrough")),
            ClickTracking = clicks is null ? [] : Texts(clicks, "ClickTracking"),
        };
    }

    private static int Int(XElement e, string attribute) =>
        int.TryParse((string?)e.Attribute(attribute), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : 0;

    private static IEnumerable<XElement> Children(XElement e, string name) => e.Elements().Where(c => c.Name.LocalName == name);

    private static XElement? Child(XElement e, string name) => Children(e, name).FirstOrDefault();

    /// <summary>The element's text (CDATA or not), trimmed; null for no element or an empty one.</summary>
    private static string? Text(XElement? e)
    {
        var text = e?.Value.Trim();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    private static IReadOnlyList<string> Texts(XElement e, string name) =>
        Children(e, name).Select(Text).Where(t => t is not null).Select(t => t!).ToList();
}
