using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>Parts that several screens share and that carry the game's own components: the loading overlay and a mission's tile.</summary>
internal static class MenuParts
{
    /// <summary>A loading overlay: it covers everything and its cancel action does nothing, so Esc cannot leave it.</summary>
    public static SceneObject LoadingOverlay(SceneObject parent, string name, string caption, params string[] tips)
    {
        var root = new SceneObject(parent.Scene, name, parent);
        var cover = root.Add(new UiPanel { Color = new Color(8, 10, 14, 245), TakesHits = true, CornerRadius = 0 });
        cover.Stretch();
        root.Add(new UiDialog { Priority = 1000 });
        Image(root, "Crosshair", 600, 230, 80, 80, Amber, "crosshair");
        Text(root, "Caption", caption, 340, 330, 600, 50, 34, TextAlign.Center, Ink, bold: true);
        var track = Image(root, "Track", 440, 400, 400, 8, new Color(255, 255, 255, 40), radius: 4);
        var bar = Image(root, "Progress", 440, 400, 400, 8, Amber, radius: 4);
        bar.FillMode = FillMode.Horizontal;
        bar.Fill = 0;
        root.Add(new Menus.LoadingBar { Bar = bar });
        _ = track;
        if (tips.Length > 0)
        {
            var list = new List<SceneObject>();
            for (var i = 0; i < tips.Length; i++)
            {
                var tip = Text(root, "Tip" + i, "Tip: " + tips[i], 320, 440, 640, 60, 22, TextAlign.Center, Muted, wrap: true);
                tip.Owner.SetActive(false);
                list.Add(tip.Owner);
            }
            root.Add(new Menus.DescriptionRan { Desc = list });
        }
        root.SetActive(false);
        return root;
    }

    // a won mission's best stars stand in a column down the tile's left edge, clear of its number
    private const float TileStarX = 5, TileStarY = 8, TileStarStep = 14, TileStarSize = 12;
    public static readonly Color StarLit = new(250, 210, 80), StarUnlit = new(255, 255, 255, 44);

    /// <summary>
    /// Dresses a mission grid's tile: its number, the mission's name and area, a done mark, its best stars and
    /// (when asked) a "next" tag, so that both grids show a mission the same way.
    /// </summary>
    public static void MissionTile(SceneObject button, int mission, bool withNextTag)
    {
        var row = Missions.MissionTable.Mission(mission);
        Text(button, "Number", mission.ToString(System.Globalization.CultureInfo.InvariantCulture), 0, 4, 116, 46, 38, TextAlign.Center, Ink, bold: true);
        Text(button, "Caption", row.Title, 4, 48, 108, 40, 13, TextAlign.Center, Ink, wrap: true);
        Text(button, "Area", Missions.MissionTable.Area(row.Area).Name, 4, 88, 108, 20, 11, TextAlign.Center, Muted);
        var done = Image(button, "Done", 88, 6, 22, 22, Good, "check");
        SceneObject? next = null;
        if (withNextTag)
        {
            var tag = Panel(button, "NextTag", 26, -12, 64, 22, Amber, takesHits: false, radius: 8);
            Text(tag.Owner, "Tag", "NEXT", 0, 0, 64, 22, 15, TextAlign.Center, new Color(28, 24, 18), bold: true);
            next = tag.Owner;
        }
        var stars = Group(button, "Stars");
        var starImages = Enumerable.Range(0, Missions.MissionStars.PerMission)
            .Select(i => Image(stars, "Star" + (i + 1), TileStarX, TileStarY + i * TileStarStep, TileStarSize, TileStarSize, StarUnlit, "star")).ToList();
        button.Add(new Progression.MissionTileMarks
        {
            Mission = mission,
            Done = done.Owner,
            Next = next,
            StarRow = stars,
            Stars = starImages,
            Lit = StarLit,
            Unlit = StarUnlit,
        });
    }
}
