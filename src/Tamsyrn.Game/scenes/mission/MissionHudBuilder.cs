/*
 * Builds the mission HUD as a node tree and wires its buttons, counters and switch to the
 * components that act on them. Build comes first: it makes the parts, puts the count texts into
 * the tally and the buttons object it was given, builds the tree, and only then links what needs
 * finished scene objects. BuildLensBand takes that result and makes a second canvas with copies of
 * the kill count and head-shot panel, then hands originals and copies to one OutOfTheLens
 * component on the HUD canvas. Text shown in both places is therefore paired, not shared.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;
using static Tamsyrn.Game.Scenes.Areas.UiParts;

namespace Tamsyrn.Game.Scenes;

/// <summary>
/// What later steps need from a built HUD. Kills and HeadshotPanel are the two elements that
/// BuildLensBand passes on to step aside for the scope, so they must be the instances in the tree.
/// </summary>
internal sealed record MissionHud(SceneObject Canvas, MissionInputGate Gate, ClosePanel Heads, UiElement Kills, UiElement HeadshotPanel);

/// <summary>The mission HUD: kill count, pause, health pack, grenades, auto-fire, the head-shot panel, and their copies in the scope's band.</summary>
internal static class MissionHudBuilder
{
    private static readonly Color HealthIcon = new(226, 70, 64);
    private static readonly Color GrenadeIcon = new(150, 170, 110);
    private static readonly Color LampOff = new(40, 46, 52);
    private static readonly Color LampOffInk = new(200, 206, 214);
    private static readonly Color LampOnInk = new(16, 40, 16);
    private static readonly Color HeadshotColor = new(150, 26, 22, 225);
    private const float HeadshotSeconds = 1.6f;

    /// <summary>
    /// Kills spots are offsets from the screen's top centre for the box, and from the box's own
    /// centre for its parts, so moving KillsSpot moves the whole counter.
    /// </summary>
    private static readonly Vector2 KillsSpot = new(0, 46), KillsSize = new(300, 66);
    private static readonly Vector2 KillsWordSpot = new(-88, 0), KillsWordSize = new(100, 30);
    private static readonly Vector2 CurrentSpot = new(10, 0), CurrentSize = new(80, 50);
    private static readonly Vector2 SlashSpot = new(64, 0), SlashSize = new(30, 50);
    private static readonly Vector2 TotalSpot = new(110, 0), TotalSize = new(70, 50);
    private const float KillsWordFont = 20f, CurrentFont = 40f, SlashFont = 34f, TotalFont = 34f;

    /// <summary>
    /// A key hint is a sibling of its control, not a child, so the two spots must be moved
    /// together. Hints at the top sit below their control (pause: 46 + 44 = 90) and those at the
    /// bottom sit above it (health: -122 - 44 = -166).
    /// </summary>
    private static readonly Vector2 PauseSpot = new(-58, 46), PauseSize = new(76, 60), PauseKeySpot = new(-58, 90);
    private const float PauseFont = 30f, PauseKeyWidth = 56f;
    private static readonly Vector2 HealthSpot = new(100, -122), HealthSize = new(164, 66), HealthKeySpot = new(100, -166);
    private static readonly Vector2 HealthIconSpot = new(-46, 0), HealthIconSize = new(36, 36);
    private const float HealthKeyWidth = 150f;
    private static readonly Vector2 GrenadesSpot = new(270, -122), GrenadesSize = new(150, 66), GrenadeKeySpot = new(270, -166);
    private static readonly Vector2 GrenadeIconSpot = new(-40, 0), GrenadeIconSize = new(34, 34);
    private const float GrenadeKeyWidth = 130f;
    private static readonly Vector2 CountSize = new(80, 44);
    private const float CountFont = 34f, HealthCountX = 24, GrenadeCountX = 26;
    private static readonly Vector2 AutoSpot = new(-126, 144), AutoSize = new(188, 66), AutoKeySpot = new(-126, 190);
    private static readonly Vector2 AutoWordSpot = new(-22, 0), AutoWordSize = new(120, 40);
    /// <summary>
    /// The dark lamp and the green one share this spot and size, so that the green one covers the
    /// other exactly.
    /// </summary>
    private static readonly Vector2 LampSpot = new(62, 0), LampSize = new(44, 26);
    private const float AutoWordFont = 20f, AutoKeyWidth = 130f, LampOffFont = 15f, LampOnFont = 16f, LampRadius = 6f;
    /// <summary>
    /// Set when the buttons are created, because the node form of Button does not take a focus
    /// order.
    /// </summary>
    private const int HealthFocus = 10, AutoFocus = 20, PauseFocus = 30;

    private static readonly Vector2 HeadshotSpot = new(0, 150), HeadshotSize = new(340, 70);
    private static readonly Vector2 MarkSpot = new(-128, 0), MarkSize = new(40, 40);
    private static readonly Vector2 HeadshotWordSpot = new(20, 0), HeadshotWordSize = new(240, 50);
    private const float HeadshotFont = 36f;

    // the band left of the scope's lens
    private static readonly Vector2 BandKillsSpot = new(150, 46), BandKillsSize = new(280, 62);
    /// <summary>
    /// The band's box is 280 wide against 300, so the word, slash and total are drawn in by a few
    /// units (total: 110 to 104), while the current count keeps its spot. The head-shot panel has
    /// the same x and width as the box, which keeps the two in one column.
    /// </summary>
    private static readonly Vector2 BandKillsWordSpot = new(-80, 0), BandSlashSpot = new(62, 0), BandTotalSpot = new(104, 0);
    private static readonly Vector2 BandHeadshotSpot = new(150, 124), BandHeadshotSize = new(280, 56), BandHeadshotWordSize = new(240, 44);
    private const float BandCurrentFont = 38f, BandTotalFont = 32f, BandHeadshotFont = 30f;

    private static readonly Color HintColor = new(10, 12, 16, 160);
    private static readonly Color HintInk = new(214, 220, 228);
    private const float HintHeight = 22, HintTextHeight = 20, HintInset = 8, HintRadius = 6f, HintFont = 15f;

    /// <summary>
    /// Fills in the text fields of both tally and buttons as a side effect, so neither has its HUD
    /// labels before this has run.
    /// </summary>
    public static MissionHud Build(Scene scene, KillDataBase tally, ButtonsCode buttons)
    {
        var gate = new MissionInputGate();
        var heads = new ClosePanel { sec = HeadshotSeconds };
        Button pause = new() { FocusOrder = PauseFocus }, health = new() { FocusOrder = HealthFocus }, auto = new() { FocusOrder = AutoFocus };
        var toggle = new AUTOFIRE();
        // The current count is right-aligned and the total left-aligned, so both keep their inner
        // edge by the slash and grow outwards when a number gains a digit.
        tally.Current = Text("0", CurrentSpot, CurrentSize, CurrentFont, Accent, TextAlign.Right, bold: true);
        tally.Total = Text("0", TotalSpot, TotalSize, TotalFont, TextLight, TextAlign.Left, bold: true);
        buttons.Health = Text("0", new Vector2(HealthCountX, 0), CountSize, CountFont, TextLight, TextAlign.Left, bold: true);
        buttons.Grenade = Text("0", new Vector2(GrenadeCountX, 0), CountSize, CountFont, TextLight, TextAlign.Left, bold: true);
        var kills = Panel(Top, KillsSpot, KillsSize, Card);
        // Takes no hits, so the panel does not catch a click while it is up.
        var shot = Panel(Top, HeadshotSpot, HeadshotSize, HeadshotColor, hits: false);
        var healthNode = Button("HealthPack", health, "", HealthSpot, HealthSize, anchor: BottomLeft);
        healthNode.Add(new Node("Icon") { Image(HealthIconSpot, HealthIconSize, HealthIcon, "heart") });
        healthNode.Add(new Node("Count") { buttons.Health });
        var autoNode = Button("AutoFire", auto, "", AutoSpot, AutoSize, anchor: TopRight);
        autoNode.Add(toggle);
        autoNode.Add(new Node("Word") { Text("AUTO FIRE", AutoWordSpot, AutoWordSize, AutoWordFont, TextLight, bold: true) });
        // the switch says what it is in full: "OFF" on the dark lamp, "ON" on the green one that covers it
        autoNode.Add(new Node("Lamp")
        {
            Image(LampSpot, LampSize, LampOff, null),
            new Node("Off") { new UiText { Size = LampSize, Text = "OFF", FontSize = LampOffFont, Bold = true, Color = LampOffInk, TakesHits = false } },
        });
        Node y;
        // Comes after the dark lamp in the tree, and neither its image nor its text takes hits, so
        // a click on the switch still reaches the auto-fire button beneath.
        autoNode.Add(y = new Node("Y")
        {
            new UiImage { Position = LampSpot, Size = LampSize, Color = Good, CornerRadius = LampRadius, TakesHits = false },
            new Node("On") { new UiText { Size = LampSize, Text = "ON", FontSize = LampOnFont, Bold = true, Color = LampOnInk, TakesHits = false } },
        });
        // These are assigned inside the initializer below, to be reached once the tree is built.
        // The head-shot node sits beside the group, not in it, so the object given to Pause_Panel2
        // does not include it.
        Node group, headshot;
        var canvas = new Node("UI_Canvas")
        {
            new Canvas { SortOrder = 0 },
            gate,
            heads,
            (group = new Node("Pause_Panel2")
            {
                new Node("Kills")
                {
                    kills,
                    new Node("KillsWord") { Text("KILLS", KillsWordSpot, KillsWordSize, KillsWordFont, TextMuted, bold: true) },
                    new Node("Current") { tally.Current },
                    new Node("Slash") { Text("/", SlashSpot, SlashSize, SlashFont, TextMuted) },
                    new Node("Total") { tally.Total },
                },
                Button("Pause", pause, "II", PauseSpot, PauseSize, anchor: TopRight, fontSize: PauseFont),
                KeyHint("PauseKey", "{Pause}", PauseKeySpot, PauseKeyWidth, TopRight),
                healthNode,
                KeyHint("HealthKey", "{UseHealth}  ·  health pack", HealthKeySpot, HealthKeyWidth, BottomLeft),
                new Node("Grenades")
                {
                    Panel(BottomLeft, GrenadesSpot, GrenadesSize, Card, hits: false),
                    new KeyCounter { Label = buttons.Grenade, Key = Keys.Grenade },
                    new Node("Icon") { Image(GrenadeIconSpot, GrenadeIconSize, GrenadeIcon, "grenade") },
                    new Node("Count") { buttons.Grenade },
                },
                KeyHint("GrenadeKey", "{Grenade}  ·  grenade", GrenadeKeySpot, GrenadeKeyWidth, BottomLeft),
                autoNode,
                KeyHint("AutoKey", "{ToggleAutoFire}  ·  auto-fire", AutoKeySpot, AutoKeyWidth, TopRight),
            }),
            (headshot = new Node("Headshot", active: false)
            {
                shot,
                new Node("Mark") { Image(MarkSpot, MarkSize, TextLight, "star") },
                new Node("Word") { Text("HEADSHOT", HeadshotWordSpot, HeadshotWordSize, HeadshotFont, TextLight, bold: true) },
            }),
        }.Build(scene);

        // The links from here on wait for Build, because a node's Built object is read from it
        // only after the tree has been built.
        gate.Hud = canvas;
        buttons.Pause_Panel2 = group.Built;
        pause.OnClick.Call(buttons.Pause);
        gate.PauseButton = pause;
        health.OnClick.Call(buttons.HealthClick);
        gate.HealthButton = health;
        auto.OnClick.Call(toggle.Autofire_fire);
        toggle.Y = y.Built;
        gate.AutoFireButton = auto;
        // The panel starts inactive, so its timer component sits on the canvas instead of on the
        // panel, with 1.6 seconds as its time.
        heads.Close_Panel = headshot.Built;
        return new MissionHud(canvas, gate, heads, kills, shot);
    }

    /// <summary>The kill count and the head-shot panel as they show while the scope is up: in the black band left of the lens.</summary>
    public static void BuildLensBand(Scene scene, MissionHud hud, KillDataBase tally, PlayerRigParts rig)
    {
        var current = Text("0", CurrentSpot, CurrentSize, BandCurrentFont, Accent, TextAlign.Right, bold: true);
        var total = Text("0", BandTotalSpot, TotalSize, BandTotalFont, TextLight, TextAlign.Left, bold: true);
        // One above the canvas that holds the scope's HUD, so the band is drawn over its black:
        // order 5 gives 6. If that object has no Canvas, 0 is assumed and the band gets 1.
        var bandCanvas = new Canvas { SortOrder = (rig.Hud.Owner.Get<Canvas>()?.SortOrder ?? 0) + 1 };
        Node shotNode;
        new Node("LensBand")
        {
            bandCanvas,
            new Node("Kills")
            {
                Panel(TopLeft, BandKillsSpot, BandKillsSize, Card),
                new Node("KillsWord") { Text("KILLS", BandKillsWordSpot, KillsWordSize, KillsWordFont, TextMuted, bold: true) },
                new Node("Current") { current },
                new Node("Slash") { Text("/", BandSlashSpot, SlashSize, BandTotalFont, TextMuted) },
                new Node("Total") { total },
            },
            (shotNode = new Node("Headshot", active: false)
            {
                Panel(TopLeft, BandHeadshotSpot, BandHeadshotSize, HeadshotColor, hits: false),
                new Node("Word") { Text("HEADSHOT", Vector2.Zero, BandHeadshotWordSize, BandHeadshotFont, TextLight, bold: true) },
            }),
        }.Build(scene);
        // Starts hidden; the canvas is handed to OutOfTheLens together with the scope.
        bandCanvas.Enabled = false;
        var shot = shotNode.Built!;
        // Added to the HUD canvas rather than to the band, so it does not live on the object whose
        // canvas starts disabled.
        var lens = hud.Canvas.Add(new OutOfTheLens { Scope = rig.Hud.Scope, Band = bandCanvas, StepAside = [hud.Kills, hud.HeadshotPanel] });
        // Each pair is the HUD's text followed by its copy in the band. A missing source is
        // skipped, which leaves that copy out of the list, so Build has to have filled the tally
        // first.
        if (tally.Current is { } c) lens.Texts.Add((c, current));
        if (tally.Total is { } t) lens.Texts.Add((t, total));
        // The same pairing for whole objects: the HUD's head-shot panel, then the band's inactive
        // copy.
        lens.Shown.Add((hud.HeadshotPanel.Owner, shot));
    }

    /// <summary>A key hint on a small dark pill, readable over bright ground.</summary>
    private static Node KeyHint(string name, string text, Vector2 position, float width, Vector2 anchor)
    {
        // The text area is 8 narrower than the pill, so a width of 150 leaves 142. The label
        // starts without words; it is the same instance that BoundKeyText gets along with the
        // template, where names in braces stand for controls.
        var label = Text("", Vector2.Zero, new Vector2(width - HintInset, HintTextHeight), HintFont, HintInk);
        return new Node(name)
        {
            Panel(anchor, position, new Vector2(width, HintHeight), HintColor, hits: false, radius: HintRadius),
            // the player's own control for it, on the device used last
            new Node("Text") { label, new BoundKeyText { Text = label, Template = text } },
        };
    }
}
