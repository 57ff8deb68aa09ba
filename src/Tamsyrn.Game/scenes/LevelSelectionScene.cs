using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Progression;
using static Tamsyrn.Game.Scenes.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>The mission picker: missions 1 to 28 on two pages, locked ones covered by their lock markers.</summary>
internal static class LevelSelectionScene
{
    [SceneBuilder(SceneNames.LevelSelection)]
    public static void Build(Scene scene)
    {
        MenuBackdrop.Build(scene);
        var canvas = Canvas(scene, "Canvas");
        var root = Group(canvas, "Picker");
        Cover(root, "Shade", new Color(8, 12, 18, 200)).TakesHits = false;
        var picker = root.Add(new SelectLevel { Click = Sounds.Click });
        // the generic interstitial when the picker opens; the small banner above its header
        root.Add(new AdsShow { Small_Banner = true, Generic_Interstitial = true });

        Panel(root, "Header", 0, 0, 1280, 64, new Color(10, 13, 18), radius: 0);
        var back = MenuUi.Button(root, "Back", "‹  WEAPONS", 12, 10, 160, 44, 1, Style.Quiet, 22);
        back.OnClick.Call(picker.Back);
        Text(root, "Title", "MISSION PICKER", 190, 10, 280, 44, 28, TextAlign.Left, Amber, bold: true);

        var focus = root.Add(new Progression.LevelMapFocus());
        var handlers = picker.LevelHandlers();
        var locks = new List<SceneObject>();
        var pages = new SceneObject[2];
        Button? first = null;
        for (var pg = 0; pg < 2; pg++)
        {
            var page = Group(root, pg == 0 ? "Start_Levels1" : "End_Levels", active: pg == 0);
            pages[pg] = page;
            Text(page, "PageTitle", pg == 0 ? "MISSIONS 1 – 14" : "MISSIONS 15 – 28", 340, 100, 600, 40, 28, TextAlign.Center, Ink, bold: true);
            Text(page, "PageNumber", "PAGE " + (pg + 1) + " OF 2", 340, 140, 600, 28, 18, TextAlign.Center, Muted);
            for (var k = 0; k < 14; k++)
            {
                var n = pg * 14 + k + 1;
                var x = 198 + (k % 7) * 128f;
                var y = 190 + (k / 7) * 130f;
                var b = MenuUi.Button(page, "Level" + n, "", x, y, 116, 112, 10 + n);
                b.OnClick.Call(handlers[n - 1]);
                MissionTile(b.Owner, n, withNextTag: true);
                first ??= b;
                focus.Buttons.Add(b);
                if (n < 2) continue;
                // opaque, so the number and caption of the button under it do not show through
                var lk = Panel(page, "Lock" + n, x, y, 116, 112, new Color(24, 28, 35), takesHits: true, radius: 10, border: new Color(60, 66, 76));
                Image(lk.Owner, "Icon", 38, 22, 40, 40, Muted, "lock");
                Text(lk.Owner, "Number", n.ToString(CultureInfo.InvariantCulture), 0, 70, 116, 30, 20, TextAlign.Center, Muted);
                locks.Add(lk.Owner);
            }
        }
        root.Add(new LevelsLockCode { Lock = locks });
        (picker.Start_Levels1, picker.End_Levels) = (pages[0], pages[1]);
        var left = MenuUi.Button(root, "Left", "‹", 118, 240, 64, 120, 80, Style.Quiet, 56);
        left.OnClick.Call(picker.Left);
        var right = MenuUi.Button(root, "Right", "›", 1098, 240, 64, 120, 81, Style.Quiet, 56);
        right.OnClick.Call(picker.Right);
        Text(root, "Legend", "Missions 1 – 28 of the campaign, with the weapon you chose in the shop. Locked missions open as you finish the ones before them; the main menu's CAMPAIGN map has all 40.", 190, 460, 900, 50, 18, TextAlign.Center, Muted, wrap: true);

        picker.LoadingPannel = LoadingOverlay(root, "LoadingPannel", "Loading mission…",
            "Hold your breath before the shot: the scope steadies.",
            "Head shots end a fight at once.",
            "Health packs heal you fully in a mission.",
            "Auto-fire shoots as soon as the crosshair is on a target.");
        var dialog = root.Add(new UiDialog { FirstFocus = first });
        dialog.OnCancel.Call(picker.Back);
    }
}
