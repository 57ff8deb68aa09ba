using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;
using Tamsyrn.Game.Missions;
using static Tamsyrn.Game.Scenes.Areas.UiParts;

namespace Tamsyrn.Game.Scenes;

internal sealed record MissionHud(SceneObject Canvas, MissionInputGate Gate, ClosePanel Heads, UiElement Kills, UiElement HeadshotPanel);

/// <summary>The mission HUD: kill count, pause, health pack, grenades, auto-fire, the head-shot panel, and their copies in the scope's band.</summary>
internal static class MissionHudBuilder
{
    public static MissionHud Build(Scene scene, KillDataBase tally, ButtonsCode buttons)
    {
        var canvas = Canvas(scene, "UI_Canvas", 0);
        var gate = canvas.Add(new MissionInputGate { Hud = canvas });
        var heads = canvas.Add(new ClosePanel { sec = 1.6f });
        var group = Group(canvas, "Pause_Panel2");
        buttons.Pause_Panel2 = group;

        var kills = Panel(group, "Kills", Top, new Vector2(0, 46), new Vector2(300, 66), Card);
        Text(kills.Owner, "KillsWord", "KILLS", new Vector2(-88, 0), new Vector2(100, 30), 20f, TextMuted, bold: true);
        tally.Current = Text(kills.Owner, "Current", "0", new Vector2(10, 0), new Vector2(80, 50), 40f, Accent, TextAlign.Right, bold: true);
        Text(kills.Owner, "Slash", "/", new Vector2(64, 0), new Vector2(30, 50), 34f, TextMuted);
        tally.Total = Text(kills.Owner, "Total", "0", new Vector2(110, 0), new Vector2(70, 50), 34f, TextLight, TextAlign.Left, bold: true);

        var pause = Button(group, "Pause", "II", new Vector2(-58, 46), new Vector2(76, 60), anchor: TopRight, fontSize: 30f, focusOrder: 30);
        pause.OnClick.Call(buttons.Pause);
        KeyHint(group, "PauseKey", "{Pause}", new Vector2(-58, 90), 56f, TopRight);
        gate.PauseButton = pause;

        var health = Button(group, "HealthPack", "", new Vector2(100, -122), new Vector2(164, 66), anchor: BottomLeft, focusOrder: 10);
        health.OnClick.Call(buttons.HealthClick);
        Image(health.Owner, "Icon", new Vector2(-46, 0), new Vector2(36, 36), new Color(226, 70, 64), "heart");
        buttons.Health = Text(health.Owner, "Count", "0", new Vector2(24, 0), new Vector2(80, 44), 34f, TextLight, TextAlign.Left, bold: true);
        KeyHint(group, "HealthKey", "{UseHealth}  ·  health pack", new Vector2(100, -166), 150f, BottomLeft);
        gate.HealthButton = health;

        var grenades = Panel(group, "Grenades", BottomLeft, new Vector2(270, -122), new Vector2(150, 66), Card, hits: false);
        Image(grenades.Owner, "Icon", new Vector2(-40, 0), new Vector2(34, 34), new Color(150, 170, 110), "grenade");
        buttons.Grenade = Text(grenades.Owner, "Count", "0", new Vector2(26, 0), new Vector2(80, 44), 34f, TextLight, TextAlign.Left, bold: true);
        grenades.Owner.Add(new KeyCounter { Label = buttons.Grenade, Key = Keys.Grenade });
        KeyHint(group, "GrenadeKey", "{Grenade}  ·  grenade", new Vector2(270, -166), 130f, BottomLeft);

        var auto = Button(group, "AutoFire", "", new Vector2(-126, 144), new Vector2(188, 66), anchor: TopRight, focusOrder: 20);
        var toggle = auto.Owner.Add(new AUTOFIRE());
        auto.OnClick.Call(toggle.Autofire_fire);
        Text(auto.Owner, "Word", "AUTO FIRE", new Vector2(-22, 0), new Vector2(120, 40), 20f, TextLight, bold: true);
        // the switch says what it is in full: "OFF" on the dark lamp, "ON" on the green one that covers it
        var lamp = Image(auto.Owner, "Lamp", new Vector2(62, 0), new Vector2(44, 26), new Color(40, 46, 52), null);
        new SceneObject(scene, "Off", lamp.Owner).Add(new UiText { Size = new Vector2(44, 26), Text = "OFF", FontSize = 15f, Bold = true, Color = new Color(200, 206, 214), TakesHits = false });
        var y = new SceneObject(scene, "Y", auto.Owner);
        y.Add(new UiImage { Position = new Vector2(62, 0), Size = new Vector2(44, 26), Color = Good, CornerRadius = 6f, TakesHits = false });
        new SceneObject(scene, "On", y).Add(new UiText { Size = new Vector2(44, 26), Text = "ON", FontSize = 16f, Bold = true, Color = new Color(16, 40, 16), TakesHits = false });
        toggle.Y = y;
        KeyHint(group, "AutoKey", "{ToggleAutoFire}  ·  auto-fire", new Vector2(-126, 190), 130f, TopRight);
        gate.AutoFireButton = auto;

        var shot = Panel(canvas, "Headshot", Top, new Vector2(0, 150), new Vector2(340, 70), new Color(150, 26, 22, 225), hits: false);
        Image(shot.Owner, "Mark", new Vector2(-128, 0), new Vector2(40, 40), TextLight, "star");
        Text(shot.Owner, "Word", "HEADSHOT", new Vector2(20, 0), new Vector2(240, 50), 36f, TextLight, bold: true);
        shot.Owner.SetActive(false);
        heads.Close_Panel = shot.Owner;

        return new MissionHud(canvas, gate, heads, kills, shot);
    }

    /// <summary>The kill count and the head-shot panel as they show while the scope is up: in the black band left of the lens.</summary>
    public static void BuildLensBand(Scene scene, MissionHud hud, KillDataBase tally, PlayerRigParts rig)
    {
        var band = Canvas(scene, "LensBand", (rig.Hud.Owner.Get<Canvas>()?.SortOrder ?? 0) + 1);
        var bandCanvas = band.Get<Canvas>()!;
        bandCanvas.Enabled = false;
        var kills = Panel(band, "Kills", TopLeft, new Vector2(150, 46), new Vector2(280, 62), Card);
        Text(kills.Owner, "KillsWord", "KILLS", new Vector2(-80, 0), new Vector2(100, 30), 20f, TextMuted, bold: true);
        var current = Text(kills.Owner, "Current", "0", new Vector2(10, 0), new Vector2(80, 50), 38f, Accent, TextAlign.Right, bold: true);
        Text(kills.Owner, "Slash", "/", new Vector2(62, 0), new Vector2(30, 50), 32f, TextMuted);
        var total = Text(kills.Owner, "Total", "0", new Vector2(104, 0), new Vector2(70, 50), 32f, TextLight, TextAlign.Left, bold: true);
        var shot = Panel(band, "Headshot", TopLeft, new Vector2(150, 124), new Vector2(280, 56), new Color(150, 26, 22, 225), hits: false);
        Text(shot.Owner, "Word", "HEADSHOT", Vector2.Zero, new Vector2(240, 44), 30f, TextLight, bold: true);
        shot.Owner.SetActive(false);
        var lens = hud.Canvas.Add(new OutOfTheLens { Scope = rig.Hud.Scope, Band = bandCanvas, StepAside = [hud.Kills, hud.HeadshotPanel] });
        if (tally.Current is { } c) lens.Texts.Add((c, current));
        if (tally.Total is { } t) lens.Texts.Add((t, total));
        lens.Shown.Add((hud.HeadshotPanel.Owner, shot.Owner));
    }

    /// <summary>A key hint on a small dark pill, readable over bright ground.</summary>
    private static void KeyHint(SceneObject parent, string name, string text, Vector2 position, float width, Vector2 anchor)
    {
        var pill = Panel(parent, name, anchor, position, new Vector2(width, 22), new Color(10, 12, 16, 160), hits: false, radius: 6f);
        var label = Text(pill.Owner, "Text", "", Vector2.Zero, new Vector2(width - 8, 20), 15f, new Color(214, 220, 228));
        // the player's own control for it, on the device used last
        label.Owner.Add(new BoundKeyText { Text = label, Template = text });
    }
}
