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
    public static SceneObject BuildPanel(Scene scene)
    {
        var canvas = Canvas(scene, "Tutorial_Canvas", 45);
        var screen = FullScreen(canvas, "Tutorial_Panel", new Color(8, 10, 14, 230), hits: true);
        screen.Owner.SetActive(false);
        screen.Owner.Add(new UiModal());
        var card = Panel(screen.Owner, "Card", Center, Vector2.Zero, new Vector2(700, 260), Card, radius: 16f);
        Image(card.Owner, "Stripe", new Vector2(0, -127), new Vector2(700, 6), Good);
        Text(card.Owner, "Word", "TRAINING COMPLETE", new Vector2(0, -60), new Vector2(640, 50), 38f, Good, bold: true);
        Text(card.Owner, "Line", "The second sniper rifle is now in your hands. Mission 2 is loading.", new Vector2(0, 20), new Vector2(620, 70), 22f, TextLight, wrap: true);
        return screen.Owner;
    }

    public static void BuildHints(Scene scene, SceneObject level, SceneObject hud, SceneObject? scope)
    {
        var canvas = Canvas(scene, "Tutorial_Hints", 3, level);
        canvas.Add(new DrawsWithHud { Hud = hud, PlayGroup = hud.Find("Pause_Panel2"), Scope = scope });
        var card = Panel(canvas, "Hints", TopLeft, new Vector2(230, 214), new Vector2(420, 238), new Color(16, 20, 27, 200), hits: false);
        Text(card.Owner, "Head", "TRAINING", new Vector2(0, -96), new Vector2(380, 28), 20f, Accent, TextAlign.Left, bold: true);
        var lines = Text(card.Owner, "Lines", "", new Vector2(0, 14), new Vector2(380, 190), 17f, TextLight, TextAlign.Left, wrap: true);
        lines.Owner.Add(new BoundKeyText
        {
            Text = lines,
            Template = "{PreviousWeapon} / {NextWeapon}: switch to your rifle.\nHold {Scope} to aim; {Zoom} zooms a scope.\nHold {BreathHold} to steady your breath.\n{Fire} fires when the reticle is still.\n" +
                       "Auto-fire (AUTO FIRE, top right) shoots for you once the reticle rests on an enemy, and spends rounds doing it: {ToggleAutoFire} turns it on or off.",
        });
    }
}
