/*
 * Builds the campaign map as an inactive node tree, then wires it to the LevelSelection it
 * creates. While the pages are made, their buttons, arrows, locks and next markers are gathered in
 * lists shared by the three pages; after the build these supply the click handlers and the objects
 * LevelSelection works on. Pages and missions are walked in ascending order, so a tile or marker
 * sits at its mission number minus one, and a lock at minus two. That order has to survive any
 * change.
 */
using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Progression;
using static Tamsyrn.Game.Scenes.MenuParts;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>The campaign map: all forty missions on three pages of tiles, each locked until the one before is finished.</summary>
internal static class MainMenuLevelMap
{
    /// <summary>
    /// Both ends are inclusive, giving 14, 14 and 12 missions. A page has room for two rows of
    /// seven: a third would start at y 460 and run into the legend. Build also names the panels and
    /// arrow handlers page by page, so a new entry needs code there too.
    /// </summary>
    private static readonly (int First, int Last, string Caption)[] Pages = [(1, 14, "MISSIONS 1 – 14"), (15, 28, "MISSIONS 15 – 28"), (29, 40, "MISSIONS 29 – 40")];

    private static readonly Color CoverColor = new(8, 12, 18, 236);
    private static readonly Color HeaderColor = new(10, 13, 18);
    private static readonly Color NextGlow = new(240, 178, 60, 40);
    private static readonly Color TagInk = new(28, 24, 18);
    private static readonly Color LockColor = new(24, 28, 35);
    private static readonly Color LockBorder = new(60, 66, 76);
    private const int MapPriority = 10;

    private static readonly UiRect HeaderBox = new(0, 0, 1280, 64);
    private static readonly UiRect BackBox = new(12, 10, 130, 44);
    private static readonly UiRect TitleBox = new(160, 10, 300, 44);
    private static readonly UiRect TrainingBox = new(1040, 10, 228, 44);
    private const float HeaderFont = 22, TitleFont = 28, TrainingFont = 20;

    private static readonly UiRect PageTitleBox = new(340, 110, 600, 40);
    private static readonly UiRect PageNumberBox = new(340, 150, 600, 28);
    private const float PageTitleFont = 28, PageNumberFont = 18;

    /// <summary>
    /// Tiles take focus orders 11 to 50, after the header's 1 and 2 and before the arrows' 80 and
    /// 81.
    /// </summary>
    private const int TileColumns = 7, TileFocus = 10;
    /// <summary>
    /// Seven tiles span 198 to 1082, centred on a width of 1280 and 16 clear of the arrow boxes on
    /// either side.
    /// </summary>
    private const float TileX = 198, TileY = 200, TileStepX = 128, TileStepY = 130, TileWidth = 116, TileHeight = 112;
    // the marker of the next mission rings its tile, its tag sitting on the ring's top edge
    private const float GlowMargin = 4, GlowRadius = 12, LockRadius = 10;
    /// <summary>
    /// Measured from the ring, not the page: 30 + 32 is the middle of the ring's width of 124, and
    /// y from -14 to 10 straddles its top edge.
    /// </summary>
    private static readonly UiRect TagBox = new(30, -14, 64, 24);
    private const float TagRadius = 8, TagFont = 16;
    /// <summary>
    /// Relative to the lock panel, where 38 + 20 is half the tile's 116. A new tile width means
    /// adjusting this box and the next by hand.
    /// </summary>
    private static readonly UiRect LockIconBox = new(38, 22, 40, 40);
    private static readonly UiRect LockNumberBox = new(0, 70, 116, 30);
    private const float LockNumberFont = 20;

    private static readonly UiRect LeftBox = new(118, 250, 64, 120);
    private static readonly UiRect RightBox = new(1098, 250, 64, 120);
    private const int LeftFocus = 80, RightFocus = 81;
    private const float ArrowFont = 56;

    // clear of the large banner in the bottom-left corner
    private static readonly UiRect LegendBox = new(320, 466, 640, 56);
    private const float LegendFont = 18;

    public static SceneObject Build(SceneObject canvas, Click click, MainMenu_NewScript menu)
    {
        LevelSelection map;
        LevelMapFocus focus;
        UiDialog dialog;
        Button back, training;
        // Filled as the tree enumerates the pages, and read after the build to hand the three
        // panels over.
        var pages = new Node[Pages.Length];
        var tiles = new List<(Button Button, int Mission)>();
        var arrows = new List<(Button Button, int Page, bool Right)>();
        var locks = new List<Node>();
        var yellow = new List<Node>();
        var root = new Node("LevelMap", active: false)
        {
            Cover(CoverColor),
            (map = new LevelSelection()),
            // the large banner sits in the level map's bottom-left corner
            new AdsShow { Medium_Banner = true },
            (focus = new LevelMapFocus()),
            (dialog = new UiDialog { Priority = MapPriority }),
            new Node("Header") { Panel(HeaderBox, HeaderColor, radius: 0) },
            Button("Back", back = new Button { FocusOrder = 1 }, "‹  BACK", BackBox, Style.Quiet, HeaderFont),
            new Node("Title") { Text("CAMPAIGN MAP", TitleBox, TitleFont, TextAlign.Left, Amber, bold: true) },
            Button("Training", training = new Button { FocusOrder = 2 }, "TRAINING FLIGHT", TrainingBox, Style.Normal, TrainingFont),
            Enumerable.Range(0, Pages.Length).Select(pg => pages[pg] = Page(pg, tiles, arrows, locks, yellow)),
            new Node("Legend")
            {
                Text(MissionLegends.Map,
                    LegendBox, LegendFont, TextAlign.Center, Muted, wrap: true),
            },
            parent => map.Loading = LoadingOverlay(parent, "Loading", "Loading mission…",
                "Hold your breath before the shot: the scope steadies.",
                "Head shots end a fight at once.",
                "Health packs heal you fully in a mission.",
                "Auto-fire shoots as soon as the crosshair is on a target."),
        }.Build(canvas);

        back.OnClick.Call(click.Button_Click).Call(menu.Back);
        dialog.OnCancel.Call(menu.Back);
        training.OnClick.Call(click.Button_Click).Call(map.FirstLevel);
        // Level gets the mission number, not the list index: the first tile passes 1.
        foreach (var (button, mission) in tiles) button.OnClick.Call(click.Button_Click).Call(map.Level, mission);
        // Handlers are named after the page being left: right from page 0 is Right_1_14, left from
        // page 2 is Left_29_40. The choice assumes three pages, as any right arrow beyond page 0
        // gets Right_15_28.
        foreach (var (button, page, right) in arrows)
            button.OnClick.Call(click.Button_Click).Call(right ? (page == 0 ? map.Right_1_14 : map.Right_15_28) : (page == 1 ? map.Left_15_28 : map.Left_29_40));
        // Entry 0 is the lock of mission 2, as mission 1 has none, which makes 39 locks against 40
        // markers. Built is filled by the build, so this cannot move above it.
        map.Lock = locks.Select(l => l.Built!).ToList();
        map.Yellow = yellow.Select(y => y.Built!).ToList();
        (map.Panel_1_14, map.Panel_15_28, map.Panel_29_40) = (pages[0].Built, pages[1].Built, pages[2].Built);
        focus.Buttons = tiles.Select(t => t.Button).ToList();
        // Mission 1 lies on the page that starts active, so the first focus is on a tile that can
        // be seen.
        dialog.FirstFocus = tiles[0].Button;
        return root;
    }

    /// <summary>A page of the map: its title, its missions' tiles with their markers and locks, and the arrows to the pages beside it.</summary>
    private static Node Page(int pg, List<(Button, int)> tiles, List<(Button, int, bool)> arrows, List<Node> locks, List<Node> yellow)
    {
        var (first, last, caption) = Pages[pg];
        // The first page alone starts active; its name comes from the range, such as Panel_1_14.
        var page = new Node("Panel_" + first + "_" + last, active: pg == 0)
        {
            Fill(),
            new Node("PageTitle") { Text(caption, PageTitleBox, PageTitleFont, TextAlign.Center, Ink, bold: true) },
            new Node("PageNumber") { Text("PAGE " + (pg + 1) + " OF " + Pages.Length, PageNumberBox, PageNumberFont, TextAlign.Center, Muted) },
        };
        for (var n = first; n <= last; n++)
        {
            // The place within the page, from 0. Mission 23 has k = 8, so column 1 and row 1,
            // which puts its tile at 326, 330.
            var k = n - first;
            var box = new UiRect(TileX + (k % TileColumns) * TileStepX, TileY + (k / TileColumns) * TileStepY, TileWidth, TileHeight);
            // A copy for the lambda below: a for loop's n is one shared variable, and a callback
            // run after the loop would see 15 on every tile of the first page.
            var mission = n;
            Button button;
            // The button's own label stays empty because MissionTile draws the number and caption.
            var tile = Button("Mission" + n, button = new Button { FocusOrder = TileFocus + n }, "", box, Style.Normal);
            tile.Add(parent => MissionTile(parent, mission, withNextTag: false));
            page.Add(tile);
            tiles.Add((button, n));
            // yellow marker i marks the mission after the one last begun ("Progress" = i)
            var mark = new Node("Yellow" + (n - 1), active: false)
            {
                Panel(new UiRect(box.X - GlowMargin, box.Y - GlowMargin, box.Width + 2 * GlowMargin, box.Height + 2 * GlowMargin), NextGlow, takesHits: false, radius: GlowRadius, border: Amber),
                new Node("TagBack") { Panel(TagBox, Amber, takesHits: false, radius: TagRadius) },
                new Node("Tag") { Text("NEXT", TagBox, TagFont, TextAlign.Center, TagInk, bold: true) },
            };
            page.Add(mark);
            yellow.Add(mark);
            // Mission 1 is open from the start, so it gets a tile and a marker but no lock.
            if (n < 2) continue;
            // the lock marker covers the button, so a locked mission cannot be started
            // opaque, so the number and caption of the button under it do not show through
            var lk = new Node("Lock" + n)
            {
                Panel(box, LockColor, takesHits: true, radius: LockRadius, border: LockBorder),
                new Node("Icon") { Image(LockIconBox, Muted, "lock") },
                new Node("Number") { Text(n.ToString(CultureInfo.InvariantCulture), LockNumberBox, LockNumberFont, TextAlign.Center, Muted) },
            };
            // Added after the tile and its marker, keeping the lock the last of the three in the
            // page.
            page.Add(lk);
            locks.Add(lk);
        }
        // The end pages lack the arrow that would lead nowhere, so the arrow list holds four
        // entries, two of them from the middle page.
        if (pg > 0)
        {
            Button left;
            page.Add(Button("Left", left = new Button { FocusOrder = LeftFocus }, "‹", LeftBox, Style.Quiet, ArrowFont));
            arrows.Add((left, pg, false));
        }
        if (pg < Pages.Length - 1)
        {
            Button right;
            page.Add(Button("Right", right = new Button { FocusOrder = RightFocus }, "›", RightBox, Style.Quiet, ArrowFont));
            arrows.Add((right, pg, true));
        }
        return page;
    }
}
