/*
 * Builds two pieces of training UI as node trees and turns them into scene objects with Build.
 * BuildPanel makes a full-screen completion panel that starts inactive and hands it back, so the
 * caller decides when it shows. BuildHints makes a small card under the level object, with text
 * produced from a template of control names. The two methods share no state; the constants above
 * them hold the layout, one block for each method.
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

/// <summary>The training's screens: the end-of-training panel and the hints card of mission 1.</summary>
internal static class TutorialScreensBuilder
{
    /// <summary>
    /// The panel's canvas sorts far above the hints' canvas (45 against 3), so keep that order if
    /// either number changes.
    /// </summary>
    private const int PanelSortOrder = 45, HintsSortOrder = 3;
    private static readonly Color PanelCover = new(8, 10, 14, 230);
    private static readonly Vector2 CardSize = new(700, 260);
    /// <summary>
    /// Offsets are from the card's middle: half of 260 is 130, less half the stripe's 6 gives 127,
    /// so the stripe lies flush with the card's edge. A new card height needs a new offset here.
    /// </summary>
    private static readonly Vector2 StripeSpot = new(0, -127), StripeSize = new(700, 6);
    private static readonly Vector2 WordSpot = new(0, -60), WordSize = new(640, 50);
    private static readonly Vector2 LineSpot = new(0, 20), LineSize = new(620, 70);
    private const float CardRadius = 16f, WordFont = 38f, LineFont = 22f;

    private static readonly Color HintsColor = new(16, 20, 27, 200);
    private static readonly Vector2 HintsSpot = new(230, 214), HintsSize = new(420, 238);
    private static readonly Vector2 HeadSpot = new(0, -96), HeadSize = new(380, 28);
    /// <summary>
    /// The text block spans -81 to 109 (14 plus or minus 95), just clear of the heading, which ends
    /// at -82, and inside the card's half height of 119.
    /// </summary>
    private static readonly Vector2 LinesSpot = new(0, 14), LinesSize = new(380, 190);
    private const float HeadFont = 20f, LinesFont = 17f;

    public static SceneObject BuildPanel(Scene scene)
    {
        // Assigned inside the initializer below, so the inner panel can be returned rather than
        // the canvas node around it.
        Node screen;
        new Node("Tutorial_Canvas")
        {
            new Canvas { SortOrder = PanelSortOrder },
            (screen = new Node("Tutorial_Panel", active: false)
            {
                FullScreen(PanelCover, hits: true),
                new UiModal(),
                new Node("Card")
                {
                    Panel(Center, Vector2.Zero, CardSize, Card, radius: CardRadius),
                    new Node("Stripe") { Image(StripeSpot, StripeSize, Good) },
                    new Node("Word") { Text("TRAINING COMPLETE", WordSpot, WordSize, WordFont, Good, bold: true) },
                    new Node("Line") { Text("The second sniper rifle is now in your hands. Mission 2 is loading.", LineSpot, LineSize, LineFont, TextLight, wrap: true) },
                },
            }),
        }.Build(scene);
        // Built is read only after Build has run on the whole tree; the null-forgiving mark relies
        // on that order.
        return screen.Built!;
    }

    public static void BuildHints(Scene scene, SceneObject level, SceneObject hud, SceneObject? scope)
    {
        // Created ahead of the tree because two places need the same instance: the node that
        // displays it and the BoundKeyText that writes to it. It starts empty, and the template
        // supplies the words.
        var lines = Text("", LinesSpot, LinesSize, LinesFont, TextLight, TextAlign.Left, wrap: true);
        new Node("Tutorial_Hints")
        {
            new Canvas { SortOrder = HintsSortOrder },
            new DrawsWithHud { Hud = hud, PlayGroup = hud.Find("Pause_Panel2"), Scope = scope },
            new Node("Hints")
            {
                Panel(TopLeft, HintsSpot, HintsSize, HintsColor, hits: false),
                new Node("Head") { Text("TRAINING", HeadSpot, HeadSize, HeadFont, Accent, TextAlign.Left, bold: true) },
                new Node("Lines")
                {
                    lines,
                    new BoundKeyText
                    {
                        Text = lines,
                        Template = "{PreviousWeapon} / {NextWeapon}: switch between your rifle and pistol.\nHold {Scope} to aim; {Zoom} zooms a scope.\nHold {BreathHold} to steady your breath.\n{Fire} fires when the reticle is still.\n" +
                                   "Auto-fire (AUTO FIRE, top right) shoots for you once the reticle rests on an enemy, and spends rounds doing it: {ToggleAutoFire} turns it on or off.",
                    },
                },
            },
        }.Build(level);
    }
}
