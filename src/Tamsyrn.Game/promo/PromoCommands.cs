/*
 * Gives test scenarios their words for the cross-promotion banners. The image and apps words
 * prepare what a run serves or counts as installed, while the expect and tap words find a live
 * banner through PromoScript and then inspect or press it. Validate checks the arguments and
 * Execute does the work; both return null for success and a message otherwise. Execute reads its
 * arguments by position without checking them again, so it relies on Validate having accepted
 * them.
 */
using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Scenarios;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;

namespace Tamsyrn.Game.Promo;

/// <summary>What the cross-promotion words share: finding a banner by its app id and an event slot by its number.</summary>
internal static class PromoScript
{
    /// <summary>The app's banner; the layer is brought up to date first, as the next drawn frame would find it.</summary>
    public static UTM_Banner? Banner(ScenarioContext context, string id)
    {
        foreach (var layer in context.Runtime.FindAll<PromoLayer>())
            if (layer.IsAlive) layer.Refresh();
        // The first live banner whose PackageName equals the id exactly, or null; each caller
        // decides what a missing banner means.
        foreach (var b in context.Runtime.FindAll<UTM_Banner>())
            if (b.IsAlive && b.PackageName == id) return b;
        return null;
    }

    /// <summary>
    /// Slots are recognised by their analytics prefix: slot 1 is the live component whose
    /// Analytics_Name is "Event1". Changing that prefix in a scene makes the slot impossible to
    /// find here.
    /// </summary>
    public static OrvikEvents? Slot(ScenarioContext context, int n)
    {
        foreach (var e in context.Runtime.FindAll<OrvikEvents>())
            if (e.IsAlive && e.Analytics_Name == "Event" + n.ToString(CultureInfo.InvariantCulture)) return e;
        return null;
    }

    /// <summary>
    /// Being active is not enough: the object must also exist undestroyed and be drawn according to
    /// the UI.
    /// </summary>
    public static bool Shown(UTM_Banner b) => b.Banner is { IsDestroyed: false } o && o.ActiveInHierarchy && UiSystem.IsDrawn(o);

    /// <summary>
    /// Tests the two things OrvikEvents switches off when created and on again once a picture has
    /// arrived: the background image and the RefreshAD object. A slot still waiting for its first
    /// picture therefore counts as hidden.
    /// </summary>
    public static bool Shown(OrvikEvents e) =>
        e.BG_Image?.Get<UiImage>() is { Enabled: true } image && image.Owner.ActiveInHierarchy && e.RefreshAD is { ActiveInHierarchy: true };

    /// <summary>
    /// Returns null for a valid slot and the error text otherwise. NumberStyles.None takes digits
    /// alone, so "+1" and " 1" are refused. The Execute methods call this again just to obtain n.
    /// </summary>
    public static string? SlotNumber(string text, out int n) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n is 1 or 2 ? null : $"\"{text}\" is not an event-banner slot (1 or 2)";

    /// <summary>Presses a button as a player would: it must be drawn and not covered.</summary>
    public static string? Press(ScenarioContext context, Button? button, string what)
    {
        if (button is null) return $"expected a button on {what}, saw none";
        var rt = context.Runtime;
        // A null reason means the button can be pressed; otherwise the reason becomes the failure
        // message and no click is sent.
        var why = rt.Ui.WhyNotPressable(button);
        if (why is not null) return $"expected a pressable {what}, saw {why}";
        // Clicks the button's centre through the UI instead of calling its handler, so the press
        // takes the route of a real tap. The flush comes before the result is judged, also when
        // nothing was hit.
        var hit = rt.Ui.Click(button.Rect.Center);
        context.Flush();
        return hit is null ? $"expected the tap to hit {what}, saw nothing" : null;
    }

    /// <summary>
    /// Returns the first button collected under the root. A null root and a root without buttons
    /// both give null, which Press reports as a missing button.
    /// </summary>
    public static Button? ButtonIn(SceneObject? root)
    {
        if (root is null) return null;
        var list = new List<Button>();
        root.GetAllInChildren(list);
        return list.Count > 0 ? list[0] : null;
    }
}

/// <summary>The scenario word <c>image serve</c>, described by <see cref="Word"/>.</summary>
internal sealed class ImageServeCommand : RunSettingCommand
{
    public override ScenarioWord? Word { get; } = new(
        "image serve NAME FILE",
        "The run's loopback server serves FILE (beside the script) at `/NAME`.",
        "image serve event-a.png pictures/event-a.png");

    public override IReadOnlyList<string> Name { get; } = ["image", "serve"];

    /// <summary>
    /// The name becomes a single path segment on the server, so a slash is refused along with other
    /// characters. The empty name needs its own test because All is true for an empty string.
    /// </summary>
    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count != 2) return "usage: image serve NAME FILE";
        if (args[0].Length == 0 || !args[0].All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return $"\"{args[0]}\" is not a picture name (letters, digits, '-', '_', '.')";
        var file = context.ScriptFile(args[1]);
        return File.Exists(file) ? null : $"no picture file \"{args[1]}\" (looked for {file})";
    }

    /// <summary>
    /// Reads the file again from disk, since it may have gone or become unreadable after Validate
    /// saw it; an IOException then fails the step with its message.
    /// </summary>
    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var file = context.ScriptFile(args[1]);
        byte[] body;
        try
        {
            body = Engine.Core.BoundedFile.Read(file, Engine.Core.BoundedFile.DocumentLimit);
        }
        catch (IOException e)
        {
            return $"expected to read {file}, saw {e.Message}";
        }
        // The type follows the extension of FILE, not of NAME, and ignores case: "A.PNG" is served
        // as image/png.
        var type = Path.GetExtension(file).ToLowerInvariant() switch
        {
            ".png" => "image/png",
            ".jpg" or ".jpeg" => "image/jpeg",
            ".svg" => "image/svg+xml",
            _ => "application/octet-stream",
        };
        Settings(context).EnsureServer().AddFile("/" + args[0], body, type);
        return null;
    }
}

/// <summary>The apps a script run counts as installed; they survive a relaunch.</summary>
public sealed class PromoRunSettings
{
    public HashSet<string> Installed { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Copies the ids into a new object, so a later change to Installed reaches the running game
    /// only through another call of Apply.
    /// </summary>
    public void Apply(Tamsyrn.Engine.Runtime runtime)
    {
        var apps = new FixedInstalledApps();
        apps.Installed.UnionWith(Installed);
        runtime.Services.InstalledApps = apps;
    }
}

/// <summary>The scenario word <c>apps installed</c>, described by <see cref="Word"/>.</summary>
internal sealed class AppsInstalledCommand : RunSettingCommand, IScenarioLaunchHook
{
    public override ScenarioWord? Word { get; } = new(
        "apps installed ID …",
        "From now on exactly these apps are installed (none without an id).",
        "apps installed org.tamsyrn.HarbourWatch");

    public override IReadOnlyList<string> Name { get; } = ["apps", "installed"];

    /// <summary>
    /// Puts the stored set on the runtime at launch, which is how ids given before the start, or
    /// before a relaunch, take effect.
    /// </summary>
    public void Launched(ScenarioContext context) => context.RunSettings.Get<PromoRunSettings>().Apply(context.Runtime);

    /// <summary>
    /// Any number of ids is accepted, since an empty list is how a script says that nothing is
    /// installed.
    /// </summary>
    public override string? Validate(IReadOnlyList<string> args, ScenarioContext context) => null;

    public override string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        var settings = context.RunSettings.Get<PromoRunSettings>();
        // Clearing first makes the word replace the earlier set instead of adding to it. Before
        // the game has started the set is only stored, and Launched applies it.
        settings.Installed.Clear();
        settings.Installed.UnionWith(args);
        if (context.Started) settings.Apply(context.Runtime);
        return null;
    }
}

/// <summary>The scenario word <c>expect banner</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectBannerCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "expect banner ID shown|hidden",
        "The app's banner is active and drawn, or not.",
        "expect banner org.tamsyrn.Ridgeline shown");

    public IReadOnlyList<string> Name { get; } = ["expect", "banner"];
    public bool IsExpectation => true;

    /// <summary>
    /// The "or" belongs to the pattern, so the count test guards both words and args[1] is read
    /// only when it exists.
    /// </summary>
    public string? Validate(IReadOnlyList<string> args, ScenarioContext context) =>
        args.Count == 2 && args[1] is "shown" or "hidden" ? null : "usage: expect banner ID shown|hidden";

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return ScenarioContext.NotRunning;
        var banner = PromoScript.Banner(context, args[0]);
        // An id without a banner counts as hidden, so expecting "hidden" passes for it; expecting
        // "shown" gets its own message, which tells a missing banner from one that is not visible.
        var saw = banner is not null && PromoScript.Shown(banner) ? "shown" : "hidden";
        if (banner is null && args[1] == "shown") return $"expected banner {args[0]} shown, saw no banner for it";
        return saw == args[1] ? null : $"expected banner {args[0]} {args[1]}, saw {saw}";
    }
}

/// <summary>The scenario word <c>expect event-banner</c>, described by <see cref="Word"/>.</summary>
internal sealed class ExpectEventBannerCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "expect event-banner N shown|hidden | expect event-banner N picture WxH",
        "The event banner of slot N is shown or hidden, or shows a picture of that size.",
        "expect event-banner 1 shown");

    public IReadOnlyList<string> Name { get; } = ["expect", "event-banner"];
    public bool IsExpectation => true;

    public string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        const string usage = "usage: expect event-banner N shown|hidden | expect event-banner N picture WxH";
        if (args.Count == 2 && args[1] is "shown" or "hidden") return PromoScript.SlotNumber(args[0], out _);
        // A bad slot number is reported first; the size is examined only when the slot is valid.
        if (args.Count == 3 && args[1] == "picture") return PromoScript.SlotNumber(args[0], out _) ?? (Size(args[2]) is null ? $"\"{args[2]}\" is not WxH" : null);
        return usage;
    }

    /// <summary>
    /// Splits at the first "x": "320x180" gives (320, 180), while "x180", "320x" and "1x2x3" give
    /// null. The letter must be lower case.
    /// </summary>
    private static (int W, int H)? Size(string text)
    {
        var x = text.IndexOf('x');
        if (x <= 0) return null;
        return int.TryParse(text[..x], NumberStyles.None, CultureInfo.InvariantCulture, out var w) && int.TryParse(text[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            ? (w, h) : null;
    }

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return ScenarioContext.NotRunning;
        PromoScript.SlotNumber(args[0], out var n);
        var slot = PromoScript.Slot(context, n);
        // Compares the texture's size as text with the argument and does not ask whether the
        // banner is shown. A missing slot, image or texture reads as "none", which no valid size
        // equals.
        if (args[1] == "picture")
        {
            var texture = slot?.AD?.Texture;
            var saw = texture is null ? "none" : $"{texture.Width}x{texture.Height}";
            return saw == args[2] ? null : $"expected event-banner {n} picture {args[2]}, saw {saw}";
        }
        // As with app banners, a missing slot satisfies "hidden" but fails "shown" with a message
        // of its own.
        var shown = slot is not null && PromoScript.Shown(slot) ? "shown" : "hidden";
        if (slot is null && args[1] == "shown") return $"expected event-banner {n} shown, saw no such slot";
        return shown == args[1] ? null : $"expected event-banner {n} {args[1]}, saw {shown}";
    }
}

/// <summary>The scenario word <c>tap</c>, described by <see cref="Word"/>.</summary>
internal sealed class TapCommand : IScenarioCommand
{
    public ScenarioWord? Word { get; } = new(
        "tap event-banner N | tap banner ID",
        "Presses the event banner slot's button, or the app's banner.",
        "tap banner org.tamsyrn.Ridgeline");

    public IReadOnlyList<string> Name { get; } = ["tap"];
    public bool IsExpectation => false;

    /// <summary>
    /// Only the slot number can be checked in advance; an app id without a banner fails in Execute.
    /// </summary>
    public string? Validate(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (args.Count == 2 && args[0] == "event-banner") return PromoScript.SlotNumber(args[1], out _);
        if (args.Count == 2 && args[0] == "banner") return null;
        return "usage: tap event-banner N | tap banner ID";
    }

    public string? Execute(IReadOnlyList<string> args, ScenarioContext context)
    {
        if (!context.Started) return ScenarioContext.NotRunning;
        if (args[0] == "banner")
        {
            var banner = PromoScript.Banner(context, args[1]);
            if (banner is null) return $"expected a banner for {args[1]}, saw none";
            return PromoScript.Press(context, PromoScript.ButtonIn(banner.Banner), "banner " + args[1]);
        }
        PromoScript.SlotNumber(args[1], out var n);
        var slot = PromoScript.Slot(context, n);
        if (slot is null) return $"expected event-banner {n}, saw no such slot";
        // Looks for the button under RefreshAD, the object the slot activates once its picture has
        // arrived.
        return PromoScript.Press(context, PromoScript.ButtonIn(slot.RefreshAD), "event-banner " + n);
    }
}
