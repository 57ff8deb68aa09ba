/*
 * Checks how the VAST parser turns bytes into either a response or an error code with a reason.
 * VastXml builds the documents: a good ad by default, of which a case drops or replaces one piece,
 * so that a refusal can be traced to that piece. The parser tests feed these through VastXml.Parse
 * and look at the result, and the client tests serve the same documents over HTTP. The marker
 * {base} is kept as literal text in them, to be filled in when a document is served.
 */
using System.Text;
using Tamsyrn.Game.Ads.Vast;

namespace Tamsyrn.Tests.Ads;

/// <summary>Small VAST documents for tests: an InLine linear ad whose parts a case can leave out or change.</summary>
internal static class VastXml
{
    /// <summary>
    /// The spaces inside the CDATA section are there for a reason: a parser test expects the
    /// address to come out without them.
    /// </summary>
    public const string Media = """<MediaFile delivery="progressive" type="image/png" width="1280" height="720"><![CDATA[ {base}/still.png ]]></MediaFile>""";

    /// <summary>
    /// For the pieces written as elements, null or an empty string leaves the element out. The
    /// exception is creatives, where null means the standard block and an empty string means none;
    /// when it is given, duration, mediaFiles and skip have no effect. Because the text is
    /// interpolated, {base} has to be inserted as a string of its own to survive.
    /// </summary>
    public static string InLine(string version = "4.2", string? adSystem = "<AdSystem>t</AdSystem>", string? impression = "<Impression><![CDATA[{base}/track/impression]]></Impression>",
        string? servingId = "<AdServingId>s-1</AdServingId>", string? title = "<AdTitle>T</AdTitle>", string duration = "<Duration>00:00:08.000</Duration>",
        string mediaFiles = "<MediaFiles>" + Media + "</MediaFiles>", string skip = "", string id = "a", string sequence = "", string? creatives = null, string errors = "") =>
        Vast(version, Ad(id, sequence, $"""
            <InLine>{adSystem}{errors}{impression}{servingId}{title}
              {creatives ?? $"""
              <Creatives><Creative><Linear{skip}>{duration}
                <TrackingEvents>
                  <Tracking event="start"><![CDATA[{"{base}"}/track/start]]></Tracking>
                  <Tracking event="complete"><![CDATA[{"{base}"}/track/complete]]></Tracking>
                </TrackingEvents>
                <VideoClicks><ClickThrough><![CDATA[https://example.org/x]]></ClickThrough><ClickTracking><![CDATA[{"{base}"}/track/click]]></ClickTracking></VideoClicks>
                {mediaFiles}
              </Linear></Creative></Creatives>
              """}
            </InLine>
            """));

    /// <summary>
    /// A null tag builds the address element from next, while an empty one leaves it out and next
    /// goes unused. The id is repeated in the tracking addresses, so a chain of wrappers can be
    /// told apart.
    /// </summary>
    public static string Wrapper(string next, string version = "4.2", string? tag = null, string id = "w") =>
        Vast(version, Ad(id, "", $"""
            <Wrapper><AdSystem>t</AdSystem>
              <Error><![CDATA[{"{base}"}/track/error?code=[ERRORCODE]&from={id}]]></Error>
              <Impression><![CDATA[{"{base}"}/track/impression?from={id}]]></Impression>
              {tag ?? $"<VASTAdTagURI><![CDATA[{next}]]></VASTAdTagURI>"}
              <Creatives><Creative><Linear><TrackingEvents><Tracking event="start"><![CDATA[{"{base}"}/track/start?from={id}]]></Tracking></TrackingEvents></Linear></Creative></Creatives>
            </Wrapper>
            """));

    /// <summary>
    /// An empty sequence leaves the attribute out altogether, which marks the ad as standing alone
    /// rather than as part of a pod.
    /// </summary>
    public static string Ad(string id, string sequence, string body) => $"""<Ad id="{id}"{(sequence.Length > 0 ? $" sequence=\"{sequence}\"" : "")}>{body}</Ad>""";

    /// <summary>
    /// With no ads this is still a well-formed document with a root Error address, which is how the
    /// client tests get their empty answer.
    /// </summary>
    public static string Vast(string version, params string[] ads) =>
        $"""<?xml version="1.0" encoding="UTF-8"?><VAST version="{version}" xmlns="http://www.iab.com/VAST"><Error><![CDATA[{"{base}"}/track/error?code=[ERRORCODE]&from=root]]></Error>{string.Concat(ads)}</VAST>""";

    public static VastParse Parse(string xml) => VastParser.Parse(Encoding.UTF8.GetBytes(xml));
}

public sealed class VastParserTests
{
    /// <summary>
    /// Separates three kinds of refusal. Broken XML and declared entities count as XML errors, and
    /// missing or malformed elements as schema errors. A duration can fail in two ways: 00:61:00 is
    /// malformed because its minutes pass 59, while 0 seconds and a full hour are well written but
    /// not accepted as lengths.
    /// </summary>
    public static TheoryData<string, string, int> Refusals => new()
    {
        { "not XML", "<VAST version=\"4.2\"><Ad>", VastErrors.XmlParsing },
        { "an external entity", """<?xml version="1.0"?><!DOCTYPE VAST [<!ENTITY x SYSTEM "file:///etc/passwd">]><VAST version="4.2">&x;</VAST>""", VastErrors.XmlParsing },
        { "an internal entity", """<?xml version="1.0"?><!DOCTYPE VAST [<!ENTITY a "aaaaaaaa"><!ENTITY b "&a;&a;&a;&a;">]><VAST version="4.2">&b;</VAST>""", VastErrors.XmlParsing },
        { "another root", "<VMAP version=\"1.0\"/>", VastErrors.SchemaValidation },
        { "version 5", VastXml.InLine(version: "5.0"), VastErrors.VersionNotSupported },
        { "version 1", VastXml.InLine(version: "1.0"), VastErrors.VersionNotSupported },
        { "no version", "<VAST/>", VastErrors.VersionNotSupported },
        { "no AdSystem", VastXml.InLine(adSystem: null), VastErrors.SchemaValidation },
        { "no Impression", VastXml.InLine(impression: null), VastErrors.SchemaValidation },
        { "no AdTitle", VastXml.InLine(title: null), VastErrors.SchemaValidation },
        { "no Creatives", VastXml.InLine(creatives: ""), VastErrors.SchemaValidation },
        { "no Duration", VastXml.InLine(duration: ""), VastErrors.SchemaValidation },
        { "a Duration in words", VastXml.InLine(duration: "<Duration>8 seconds</Duration>"), VastErrors.SchemaValidation },
        { "a Duration of 61 minutes past", VastXml.InLine(duration: "<Duration>00:61:00</Duration>"), VastErrors.SchemaValidation },
        { "a Duration of 0", VastXml.InLine(duration: "<Duration>00:00:00.000</Duration>"), VastErrors.UnexpectedDuration },
        { "a Duration of an hour", VastXml.InLine(duration: "<Duration>01:00:00</Duration>"), VastErrors.UnexpectedDuration },
        { "no MediaFiles", VastXml.InLine(mediaFiles: ""), VastErrors.SchemaValidation },
        { "only a non-linear creative", VastXml.InLine(creatives: "<Creatives><Creative><NonLinearAds><NonLinear/></NonLinearAds></Creative></Creatives>"), VastErrors.UnexpectedLinearity },
        { "an Ad with neither InLine nor Wrapper", VastXml.Vast("4.2", "<Ad id=\"x\"/>"), VastErrors.SchemaValidation },
        { "a wrapper without its tag", VastXml.Wrapper("", tag: ""), VastErrors.SchemaValidation },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void a_response_that_fails_its_checks_is_refused_with_its_error_code(string why, string xml, int code)
    {
        var parse = VastXml.Parse(xml);
        Assert.Null(parse.Response);
        // Uses a plain truth check instead of Equal so that the message can name the case and give
        // the parser's reason.
        Assert.True(parse.Error == code, $"{why}: expected {code}, saw {parse.Error} ({parse.Why})");
        Assert.False(string.IsNullOrWhiteSpace(parse.Why));
    }

    [Fact]
    public void a_response_of_one_mebibyte_parses_and_one_byte_more_is_refused()
    {
        var inline = VastXml.InLine();
        // The comment marks take 7 bytes and each x takes one, so subtracting both the document
        // and the marks from the limit gives the exact filler.
        var padding = VastParser.MaxBytes - Encoding.UTF8.GetByteCount(inline) - "<!---->".Length;
        var exact = inline.Replace("<VAST ", "<!--" + new string('x', padding) + "--><VAST ", StringComparison.Ordinal);
        Assert.Equal(VastParser.MaxBytes, Encoding.UTF8.GetByteCount(exact));
        Assert.NotNull(VastXml.Parse(exact).Response);
        // One space inside the comment adds a single byte and changes nothing else, so the size
        // alone causes the refusal.
        var over = VastXml.Parse(exact.Replace("<!--", "<!-- ", StringComparison.Ordinal));
        Assert.Equal(VastErrors.XmlParsing, over.Error);
    }

    /// <summary>
    /// The serving id is left out in each row. Up to 4.0 that passes silently; from 4.1 on the ad
    /// is still accepted, with one note.
    /// </summary>
    [Theory]
    [InlineData("2.0", false)]
    [InlineData("3.0", false)]
    [InlineData("4.0", false)]
    [InlineData("4.1", true)]
    [InlineData("4.3", true)]
    public void linear_ads_of_every_version_read_alike_and_a_missing_serving_id_from_4_1_on_is_one_note(string version, bool noted)
    {
        var response = VastXml.Parse(VastXml.InLine(version, servingId: null)).Response!;
        var ad = Assert.Single(response.Ads);
        Assert.False(ad.IsWrapper);
        Assert.Equal(8, ad.Linear!.Duration!.Value.TotalSeconds);
        // CDATA and the whitespace around an address are dropped
        Assert.Equal("{base}/still.png", Assert.Single(ad.Linear.MediaFiles).Url);
        Assert.Equal(["{base}/track/impression"], ad.Impressions);
        Assert.Equal(["{base}/track/click"], ad.Linear.ClickTracking);
        Assert.Equal(noted ? 1 : 0, response.Notes.Count);
    }

    [Fact]
    public void a_pod_plays_by_sequence_before_the_stand_alone_ads()
    {
        // The ads stand in the file as lone, second, first, so neither file order nor its reverse
        // gives the expected result.
        var xml = VastXml.Vast("4.2",
            VastXml.Ad("lone", "", "<InLine/>"),
            VastXml.Ad("second", "2", "<InLine/>"),
            VastXml.Ad("first", "1", "<InLine/>"));
        // bodies of the three ads are filled in from a good InLine
        var inline = VastXml.InLine();
        // The 9 is the length of the closing tag, so the slice includes it. Replace then puts the
        // same body into the three ads, leaving only id and sequence to differ.
        var body = inline[inline.IndexOf("<InLine>", StringComparison.Ordinal)..(inline.IndexOf("</InLine>", StringComparison.Ordinal) + 9)];
        var response = VastXml.Parse(xml.Replace("<InLine/>", body, StringComparison.Ordinal)).Response!;
        Assert.Equal(["first", "second", "lone"], response.InPlayOrder().Select(a => a.Id));
    }

    [Fact]
    public void no_ad_and_wrapper_responses_read_as_such()
    {
        // An answer without ads is a valid response with an empty list, not a refusal, and its
        // root Error address is kept so that the client can report to it.
        var none = VastXml.Parse("""<VAST version="4.2"><Error><![CDATA[ http://x/e?c=[ERRORCODE] ]]></Error></VAST>""").Response!;
        Assert.Empty(none.Ads);
        Assert.Equal(["http://x/e?c=[ERRORCODE]"], none.Errors);

        var wrapper = Assert.Single(VastXml.Parse(VastXml.Wrapper("{base}/next.xml")).Response!.Ads);
        Assert.True(wrapper.IsWrapper);
        Assert.Equal("{base}/next.xml", wrapper.TagUri);
        Assert.Equal("start", Assert.Single(wrapper.Linear!.Tracking).Event);
    }

    /// <summary>
    /// The ad lasts 8 seconds, so 25% is 2.0 and an offset of one minute is cut to 8.0. Text that
    /// is no time and a share above 100% give null, yet the ad itself is still accepted.
    /// </summary>
    [Theory]
    [InlineData("00:00:05", 5.0)]
    [InlineData("00:00:05.500", 5.5)]
    [InlineData("25%", 2.0)]
    [InlineData("00:01:00", 8.0)]
    [InlineData("five", null)]
    [InlineData("150%", null)]
    public void skipoffset_is_a_time_or_a_share_of_the_duration(string offset, double? seconds)
    {
        // The attribute starts with a space because it is joined directly to the Linear tag name.
        var ad = Assert.Single(VastXml.Parse(VastXml.InLine(skip: $" skipoffset=\"{offset}\"")).Response!.Ads);
        Assert.Equal(seconds, ad.Linear!.SkipSeconds);
    }
}
