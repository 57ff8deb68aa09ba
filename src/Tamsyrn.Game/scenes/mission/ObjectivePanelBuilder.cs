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

internal sealed record ObjectivePanel(SceneObject Panel, UiText MissionNo, UiText Objective, UiText Title, UiText Brief, Button Continue, MissionScript Script);

/// <summary>The objective card shown before each mission starts.</summary>
internal static class ObjectivePanelBuilder
{
    public static ObjectivePanel Build(Scene scene)
    {
        var canvas = Canvas(scene, "Objective_Canvas", 10);
        var backdrop = FullScreen(canvas, "Objective_Pannel", Backdrop, hits: true);
        var panel = backdrop.Owner;
        panel.SetActive(false);
        panel.Add(new UiModal());
        var script = panel.Add(new MissionScript { Objective_Pannel = panel });
        var card = Panel(panel, "Card", Center, Vector2.Zero, new Vector2(780, 470), Card, radius: 16f);
        Image(card.Owner, "Stripe", new Vector2(0, -229), new Vector2(780, 6), Accent);
        Text(card.Owner, "MissionWord", "MISSION", new Vector2(-300, -190), new Vector2(140, 30), 22f, TextMuted, TextAlign.Left, bold: true);
        var no = Text(card.Owner, "Mission_No", "", new Vector2(-230, -190), new Vector2(80, 44), 40f, Accent, TextAlign.Left, bold: true);
        var title = Text(card.Owner, "Title", "", new Vector2(60, -190), new Vector2(520, 44), 34f, TextLight, TextAlign.Left, bold: true);
        var brief = Text(card.Owner, "Brief", "", new Vector2(0, -140), new Vector2(700, 26), 19f, TextMuted, TextAlign.Left);
        Image(card.Owner, "Rule", new Vector2(0, -116), new Vector2(700, 2), new Color(60, 70, 84));
        var text = Text(card.Owner, "Mission_Objective", "", new Vector2(0, 0), new Vector2(700, 210), 24f, TextLight, TextAlign.Left, wrap: true);
        var go = Button(card.Owner, "Continue", "CONTINUE", new Vector2(0, 168), new Vector2(300, 64), primary: true, fontSize: 26f);
        var once = go.Owner.Add(new PressOnce { Target = go });
        go.OnClick.Call(once.Lock).Call(script.Objective_Continue);
        panel.Add(new UiDialog { FirstFocus = go, Priority = 2 });
        // the weapon the mission starts with, and the one a switch reaches
        var loadout = Text(card.Owner, "InHand", "", new Vector2(0, 112), new Vector2(700, 24), 17f, TextMuted);
        loadout.Owner.Add(new Shops.LoadoutNote { Text = loadout });
        var enter = Text(card.Owner, "Hint", "", new Vector2(0, 214), new Vector2(300, 20), 15f, TextMuted);
        enter.Owner.Add(new BoundKeyText { Text = enter, Template = "{Confirm}" });
        // the mission's objective may name controls: they are the player's own
        text.Owner.Add(new BoundKeyText { Text = text });
        return new ObjectivePanel(panel, no, text, title, brief, go, script);
    }
}
