/*
 * Walks the game from its first launch through menus, campaign maps, a mission, shops and the
 * training flight, and looks for ads that cover something on the way. Walk drives the game and
 * collects findings; at each stop it compares the banners that are up with the expected ones and
 * passes the draw list to Overlaps for each window size. Overlaps relies on the list being in
 * drawing order: whatever comes before an ad lies beneath it. Findings are gathered rather than
 * asserted at once, so one run reports them all at the end.
 */
using System.Globalization;
using Tamsyrn.Desktop.Host.Ui;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Missions;
using Tamsyrn.Game.Progression;
using Tamsyrn.Game.Promo;
using Tamsyrn.Game.Shops;

namespace Tamsyrn.Tests.Ads;

/// <summary>
/// Every screen, with every banner it carries up (and the cross-promotion and event cards), keeps its words,
/// pictures and controls out of the ads' rectangles, in the window sizes players use.
/// </summary>
public sealed class AdRoomTests
{
    /// <summary>
    /// Two sizes are 16:9 and one is 16:10, so the canvas is also checked in a window of another
    /// shape.
    /// </summary>
    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1920, 1080), (1280, 800)];

    /// <summary>The game from a first launch, online, every banner and card allowed and loaded quickly.</summary>
    private sealed class Walk : IDisposable
    {
        public readonly GameFixture Game = GameFixture.Missions(("tutorial", 1), ("UTM", 1), ("WB", 1), ("Lock2", 1), ("Lock3", 1));
        public readonly List<string> Problems = new();
        /// <summary>
        /// Kinds of ad met on the way; the last assertion uses it to prove that the walk had ads to
        /// check at all.
        /// </summary>
        public readonly HashSet<string> Seen = new();
        /// <summary>
        /// Loads take 0.05 seconds, well within the half second that each check waits.
        /// </summary>
        private readonly AdsRunSettings _run = new() { LoadSeconds = 0.05 };

        /// <summary>
        /// The run settings are applied before the first scene loads, while the plan flags have to
        /// wait until that load has produced the manager's instance.
        /// </summary>
        public Walk()
        {
            _run.Apply(Game.Runtime);
            Game.Load(GameApp.FirstScene);
            var ads = Zarvell.Instance!;
            ads.Small_Banner = ads.Large_Banner = ads.GamePlayBanner = ads.UTM_Status = true;
            Until("MainMenu");
            Game.Seconds(1);
        }

        /// <summary>Plays on until <paramref name="scene"/> is the running scene.</summary>
        public void Until(string scene)
        {
            // Gives up after 600 frames, and the assertion then names the scene that was really
            // running. It returns at once if the scene already has that name, so a reload needs a
            // few frames first.
            for (var i = 0; i < 600 && Game.SceneName != scene; i++) Game.Frames(1);
            Assert.Equal(scene, Game.SceneName);
        }

        /// <summary>Lets the screen's placements act, then looks at it in each size.</summary>
        public void Look(string screen, params string[] banners) => Check(screen, banners);

        /// <summary>The same for a panel over another screen, whose banner may stay or go.</summary>
        public void LookOver(string screen) => Check(screen, null);

        private void Check(string screen, string[]? banners)
        {
            // Gives banners time to load and the screen time to place them before anything is
            // judged.
            Game.Seconds(0.5);
            // The filter keeps this order of small, large, gameplay, so a caller expecting several
            // banners must list them the same way.
            var shown = new[] { "small-banner", "large-banner", "gameplay-banner" }.Where(Shown).ToArray();
            // A null list skips this comparison, while an empty one demands that no banner is up.
            if (banners is not null && !shown.SequenceEqual(banners)) Problems.Add($"{screen}: banners up [{string.Join(", ", shown)}], expected [{string.Join(", ", banners)}]");
            foreach (var room in Game.Runtime.Ui.DrawList().Where(IsAdRoot)) Seen.Add(Kind(room));
            // The sizes are worked out from the same draw list through a layout for each, so the
            // game itself is not resized.
            foreach (var (w, h) in Sizes) Problems.AddRange(Overlaps(Game.Runtime.Ui, screen, w, h));
        }

        /// <summary>
        /// Any name other than the first two falls to the gameplay slot, so a new kind of banner
        /// needs its own case here.
        /// </summary>
        private static bool Shown(string kind) => Zarvell.Instance!.BannerShown(kind switch
        {
            "small-banner" => BannerSlot.Small,
            "large-banner" => BannerSlot.Large,
            _ => BannerSlot.Gameplay,
        });

        public void Dispose()
        {
            Game.Dispose();
            _run.Dispose();
        }
    }

    /// <summary>Each drawn ad or card against each text, picture and button drawn before it (beneath it), in window pixels.</summary>
    private static IEnumerable<string> Overlaps(UiSystem ui, string screen, int width, int height)
    {
        var layout = UiLayout.For(width, height, 100);
        // Copied once, because the positions found below are indexes into this very list.
        var drawn = ui.DrawList().ToList();
        var rooms = drawn.Where(IsAdRoot).ToList();
        foreach (var room in rooms)
        {
            var ad = Window(layout, room.Rect);
            var above = drawn.IndexOf(room);
            // what is drawn after the ad lies over it, not under it
            foreach (var e in drawn.Take(above))
            {
                // Skips parts of any ad, not just the current one, as well as full-window ads and
                // elements that show nothing, so two ads overlapping each other are not reported.
                if (rooms.Any(r => Inside(e.Owner, RoomObject(r))) || IsFullWindowAd(e.Owner) || !Counts(e)) continue;
                var r = Window(layout, e.Rect);
                // The shared width is the smaller right edge minus the larger left edge: an ad
                // from 0 to 320 and a text from 300 to 400 share 20. A negative result means they
                // are apart.
                var x = Math.Min(ad.Right, r.Right) - Math.Max(ad.X, r.X);
                var y = Math.Min(ad.Bottom, r.Bottom) - Math.Max(ad.Y, r.Y);
                // Both directions must overlap by more than half a pixel, so touching edges and
                // rounding do not count.
                if (x > 0.5f && y > 0.5f)
                    yield return string.Create(CultureInfo.InvariantCulture, $"{screen} at {width}x{height}: {room.Owner.Path} covers {e.GetType().Name} {e.Owner.Path} {Describe(e)} by {x:0}x{y:0}");
            }
        }
    }

    /// <summary>
    /// Turns a canvas rectangle into window pixels, so both sides of a comparison are in the same
    /// unit.
    /// </summary>
    private static UiRect Window(UiLayout layout, UiRect r)
    {
        var (x, y, w, h) = layout.ToScreen(r);
        return new UiRect(x, y, w, h);
    }

    // a banner creative, a cross-promotion card or an event banner slot
    private static bool IsAdRoot(UiElement e) =>
        e is Button && e.Owner.Name is "SmallBanner" or "GameplayBanner" or "LargeBanner" && e.Owner.Parent?.Name == "SampleAds"
        || e is Button && e.Owner.Parent?.Get<UTM_Banner>() is not null
        || e is UiImage && e.Owner.Name == "BG_Image" && e.Owner.Parent?.Get<OrvikEvents>() is not null;

    /// <summary>
    /// Expects an element that passed IsAdRoot, where an image can only be an event card. These
    /// names are what the final assertion lists, in ordinal order, which puts capitals before small
    /// letters.
    /// </summary>
    private static string Kind(UiElement room) => room is UiImage ? "event card" : room.Owner.Parent?.Name == "SampleAds" ? room.Owner.Name : "cross-promotion card";

    // an event banner's slot holds its picture, name and button besides the frame
    private static SceneObject RoomObject(UiElement room) => room is UiImage ? room.Owner.Parent! : room.Owner;

    private static bool IsFullWindowAd(SceneObject o)
    {
        // Climbs from the object itself to the root, so anything nested at any depth in the
        // full-window ad is recognised.
        for (var p = o; p is not null; p = p.Parent) if (p.Name == "FullWindow" && p.Parent?.Name == "SampleAds") return true;
        return false;
    }

    // words, pictures and controls; not a backdrop that fills the whole canvas
    private static bool Counts(UiElement e)
    {
        var r = e.Rect;
        // Both sides must reach the reference size to be a backdrop; a strip as wide as the canvas
        // but lower still counts.
        if (r.Width >= UiSystem.ReferenceWidth && r.Height >= UiSystem.ReferenceHeight) return false;
        return e switch
        {
            UiText t => t.Color.A > 0 && !string.IsNullOrWhiteSpace(t.Text),
            UiImage i => i.Color.A > 0,
            Button => true,
            _ => false,
        };
    }

    private static bool Inside(SceneObject o, SceneObject ancestor)
    {
        // Starts with the object itself, so an ad's own root counts as inside it.
        for (var p = o; p is not null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static string Describe(UiElement e) => e is UiText t ? $"\"{t.Text}\"" : "";

    [Fact]
    public void no_ad_or_card_covers_words_pictures_or_controls_on_any_screen_in_any_size()
    {
        using var walk = new Walk();
        var game = walk.Game;
        walk.Look("main menu", "small-banner");
        game.Press("MainMenu_NewScript", "Setting");
        // Opened over the main menu, whose banner may stay or go, so only the overlaps are
        // checked.
        walk.LookOver("settings");
        game.Press("MainMenu_NewScript", "Setting_Close");
        game.Press("MainMenu_NewScript", "AboutUs");
        walk.LookOver("about");
        game.Press("MainMenu_NewScript", "AboutUs_Close");
        game.Press("MainMenu_NewScript", "Store");
        walk.Look("rifle page", "small-banner");
        game.Press("MainMenu_NewScript", "Shop_FreeCash");
        walk.Look("free cash page", "small-banner");
        game.Press("MainMenu_NewScript", "Shop_Snipers");
        game.Press("MainMenu_NewScript", "Select_");
        walk.Look("campaign map 1", "large-banner");
        game.Press("LevelSelection", "Right_1_14");
        walk.Look("campaign map 2", "large-banner");
        game.Press("LevelSelection", "Right_15_28");
        walk.Look("campaign map 3", "large-banner");
        // Two steps back lead to the first map again, where mission 3 is picked.
        game.Press("LevelSelection", "Left_29_40");
        game.Press("LevelSelection", "Left_15_28");
        game.Press(game.Get<LevelSelection>().Level, 3);
        // Checked before waiting for the mission scene, while the map is still up with its banner.
        walk.Look("campaign map loading", "large-banner");
        walk.Until("Environment");
        // No banner is named here, which means that none may be up.
        walk.Look("briefing");
        game.Press("MissionScript", "Objective_Continue");
        walk.Look("mission in play");
        game.Press("ButtonsCode", "Pause");
        walk.Look("pause", "gameplay-banner");
        game.Press("ButtonsCode", "Resume");
        var check = CheckLevel.Instance!;
        // Reports as many kills as the mission asks for, which completes it; the reward screen
        // follows after a delay.
        for (var i = 0; i < check.Total_Kill_Value; i++) KillDataBase.Instance!.OnceKill();
        game.Seconds(2.5);
        walk.Look("reward screen", "gameplay-banner");
        game.Press("ButtonsCode", "Restart");
        // The restarted mission has the same scene name, so without these frames the wait below
        // could end on the old scene.
        walk.Game.Frames(2);
        walk.Until("Environment");
        game.Press("MissionScript", "Objective_Continue");
        game.Seconds(0.5);
        // Far more damage than the player survives; the failure panel needs the seconds that
        // follow to appear.
        game.Get<FpsPlayer>().TakeDamage(1000);
        game.Seconds(3);
        walk.Look("failure panel", "gameplay-banner");
        // The remaining scenes are loaded directly, without going through the buttons that lead to
        // them.
        game.Runtime.Scenes.Load("Weapon");
        walk.Until("Weapon");
        walk.Look("weapon shop", "small-banner");
        game.Runtime.Scenes.Load("LevelSelection");
        walk.Until("LevelSelection");
        walk.Look("mission picker 1", "small-banner");
        game.Press("SelectLevel", "Right");
        walk.Look("mission picker 2", "small-banner");
        game.Runtime.Scenes.Load("MainMenu");
        walk.Until("MainMenu");
        walk.Look("hub", "small-banner");
        // the hub's back button: the hub goes, the main panel shows
        var canvas = game.Scene.Find("Canvas")!;
        canvas.Find("Hub")!.SetActive(false);
        canvas.Find("MainMenu")!.SetActive(true);
        walk.Look("main menu from the hub", "small-banner");
        game.Press("MainMenu_NewScript", "Store");
        game.Press("MainMenu_NewScript", "Select_");
        game.Seconds(0.5);
        game.Press("LevelSelection", "FirstLevel");
        walk.Until("Plane");
        walk.Look("training flight");
        // The joined findings become the failure message, one to a line.
        Assert.True(walk.Problems.Count == 0, string.Join("\n", walk.Problems));
        // every kind of ad and card was up somewhere on the way
        Assert.Equal(["GameplayBanner", "LargeBanner", "SmallBanner", "cross-promotion card", "event card"], walk.Seen.Order(StringComparer.Ordinal));
    }
}
