/*
 * Builds the objective card on its own canvas, inactive, and returns the parts that change with
 * the mission. The texts, button and script are created first because several components refer to
 * the same instances; the tree then places them, and the script and the button's click are linked
 * last. Continue goes through PressOnce before it reaches the mission script.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;
using Tamsyrn.Game.Shops;
using static Tamsyrn.Game.Scenes.Areas.UiParts;

namespace Tamsyrn.Game.Scenes;

/// <summary>
/// Panel is the inactive root to activate, backdrop included. The four texts start blank and are
/// here so that a caller can fill them for the mission.
/// </summary>
internal sealed record ObjectivePanel(SceneObject Panel, UiText MissionNo, UiText Objective, UiText Title, UiText Brief, Button Continue, MissionScript Script);

/// <summary>The objective card shown before each mission starts.</summary>
internal static class ObjectivePanelBuilder
{
    private const int SortOrder = 10, DialogPriority = 2;
    private static readonly Color RuleColor = new(60, 70, 84);
    private static readonly Vector2 CardSize = new(780, 470);
    /// <summary>
    /// Spots are offsets from the card's centre. The card is 470 high, so its top edge is at -235,
    /// and the stripe at -229 with height 6 lies just inside it.
    /// </summary>
    private static readonly Vector2 StripeSpot = new(0, -229), StripeSize = new(780, 6);
    private static readonly Vector2 MissionWordSpot = new(-300, -190), MissionWordSize = new(140, 30);
    private static readonly Vector2 NumberSpot = new(-230, -190), NumberSize = new(80, 44);
    private static readonly Vector2 TitleSpot = new(60, -190), TitleSize = new(520, 44);
    private static readonly Vector2 BriefSpot = new(0, -140), BriefSize = new(700, 26);
    private static readonly Vector2 RuleSpot = new(0, -116), RuleSize = new(700, 2);
    private static readonly Vector2 ObjectiveSize = new(700, 210);
    private static readonly Vector2 ContinueSpot = new(0, 168), ContinueSize = new(300, 64);
    private static readonly Vector2 InHandSpot = new(0, 112), InHandSize = new(700, 24);
    private static readonly Vector2 HintSpot = new(0, 214), HintSize = new(300, 20);
    private const float CardRadius = 16f, MissionWordFont = 22f, NumberFont = 40f, TitleFont = 34f, BriefFont = 19f, ObjectiveFont = 24f;
    private const float ContinueFont = 26f, InHandFont = 17f, HintFont = 15f;

    public static ObjectivePanel Build(Scene scene)
    {
        var no = Text("", NumberSpot, NumberSize, NumberFont, Accent, TextAlign.Left, bold: true);
        var title = Text("", TitleSpot, TitleSize, TitleFont, TextLight, TextAlign.Left, bold: true);
        var brief = Text("", BriefSpot, BriefSize, BriefFont, TextMuted, TextAlign.Left);
        // The one text that wraps, as an objective may run over several lines; the others have a
        // single line's height.
        var text = Text("", Vector2.Zero, ObjectiveSize, ObjectiveFont, TextLight, TextAlign.Left, wrap: true);
        // the weapon the mission starts with, and the one a switch reaches
        var loadout = Text("", InHandSpot, InHandSize, InHandFont, TextMuted);
        var enter = Text("", HintSpot, HintSize, HintFont, TextMuted);
        // Made ahead of the tree because PressOnce targets it and the dialog takes it as its first
        // focus.
        var go = new Button();
        var once = new PressOnce { Target = go };
        var script = new MissionScript();
        Node panel;
        new Node("Objective_Canvas")
        {
            new Canvas { SortOrder = SortOrder },
            (panel = new Node("Objective_Pannel", active: false)
            {
                FullScreen(Backdrop, hits: true),
                new UiModal(),
                script,
                new UiDialog { FirstFocus = go, Priority = DialogPriority },
                new Node("Card")
                {
                    Panel(Center, Vector2.Zero, CardSize, Card, radius: CardRadius),
                    new Node("Stripe") { Image(StripeSpot, StripeSize, Accent) },
                    new Node("MissionWord") { Text("MISSION", MissionWordSpot, MissionWordSize, MissionWordFont, TextMuted, TextAlign.Left, bold: true) },
                    new Node("Mission_No") { no },
                    new Node("Title") { title },
                    new Node("Brief") { brief },
                    new Node("Rule") { Image(RuleSpot, RuleSize, RuleColor) },
                    // the mission's objective may name controls: they are the player's own
                    new Node("Mission_Objective") { text, new BoundKeyText { Text = text } },
                    AddTo(Button("Continue", go, "CONTINUE", ContinueSpot, ContinueSize, primary: true, fontSize: ContinueFont), once),
                    new Node("InHand") { loadout, new Shops.LoadoutNote { Text = loadout } },
                    new Node("Hint") { enter, new BoundKeyText { Text = enter, Template = "{Confirm}" } },
                },
            }),
        }.Build(scene);
        // The script sits on the panel it is given here, so the panel has to be built first.
        script.Objective_Pannel = panel.Built;
        // Lock is registered ahead of Objective_Continue so that the button is locked before the
        // mission moves on. Keep this order, or a second press could get in while the first is
        // being handled.
        go.OnClick.Call(once.Lock).Call(script.Objective_Continue);
        return new ObjectivePanel(panel.Built!, no, text, title, brief, go, script);
    }

    /// <summary>
    /// Adds a component and gives the node back, so that the button can be extended in the middle
    /// of the tree's initializer without a separate variable.
    /// </summary>
    private static Node AddTo(Node node, Component component)
    {
        node.Add(component);
        return node;
    }
}
