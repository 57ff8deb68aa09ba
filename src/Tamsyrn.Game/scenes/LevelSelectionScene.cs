/*
 * Lays out the mission picker as a tree of nodes, then wires it to the components that run it.
 * Build declares the tree, and Page fills the shared tiles array and lock list as its nodes are
 * made. The wiring for locks, pages and arrows reads objects that the nodes hold once Build(scene)
 * has run, so it has to stay below that call. Mission n sits at tiles[n - 1].
 */
using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Progression;
using static Tamsyrn.Game.Scenes.MenuParts;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>The mission picker: missions 1 to 28 on two pages, locked ones covered by their lock markers.</summary>
internal static class LevelSelectionScene
{
    /// <summary>
    /// 2 × 14 gives the 28 missions, in two rows of 7 on a page. The page titles, the "OF 2" text
    /// and the Start_Levels1 and End_Levels pair are written for two pages, so they change together
    /// with these numbers.
    /// </summary>
    private const int Pages = 2, PerPage = 14, Columns = 7;
    /// <summary>
    /// The seventh column runs from 198 + 6 × 128 = 966 to 1082, short of the right arrow at 1098.
    /// The second row ends at 190 + 130 + 112 = 432, above the legend at 460.
    /// </summary>
    private const float GridX = 198, GridY = 190, CellWidth = 128, CellHeight = 130;
    private const float TileWidth = 116, TileHeight = 112, TileRadius = 10;
    /// <summary>
    /// Missions take 11 to 38, between the back button at 1 and the arrows at 80 and 81, so no two
    /// of these buttons share a number.
    /// </summary>
    private const int TileFocusBase = 10, LeftFocus = 80, RightFocus = 81, BackFocus = 1;

    private static readonly Color ShadeColor = new(8, 12, 18, 200);
    private static readonly Color HeaderColor = new(10, 13, 18);
    private static readonly Color LockColor = new(24, 28, 35);
    private static readonly Color LockBorder = new(60, 66, 76);

    private static readonly UiRect HeaderBox = new(0, 0, 1280, 64);
    private static readonly UiRect BackBox = new(12, 10, 160, 44);
    private static readonly UiRect TitleBox = new(190, 10, 280, 44);
    private static readonly UiRect PageTitleBox = new(340, 100, 600, 40);
    private static readonly UiRect PageNumberBox = new(340, 140, 600, 28);
    /// <summary>
    /// Measured from the tile's corner, not the screen's: (116 - 40) / 2 = 38 centres the icon.
    /// </summary>
    private static readonly UiRect LockIconBox = new(38, 22, 40, 40);
    private static readonly UiRect LockNumberBox = new(0, 70, TileWidth, 30);
    private static readonly UiRect LeftBox = new(118, 240, 64, 120);
    private static readonly UiRect RightBox = new(1098, 240, 64, 120);
    private static readonly UiRect LegendBox = new(190, 460, 900, 50);
    private const float BackSize = 22, TitleSize = 28, PageTitleSize = 28, PageNumberSize = 18, LockNumberSize = 20, ArrowSize = 56, LegendSize = 18;

    private static readonly string[] Tips =
    [
        "Hold your breath before the shot: the scope steadies.",
        "Head shots end a fight at once.",
        "Health packs heal you fully in a mission.",
        "Auto-fire shoots as soon as the crosshair is on a target.",
    ];

    [SceneBuilder(SceneNames.LevelSelection)]
    public static void Build(Scene scene)
    {
        MenuBackdrop.Build(scene);

        SelectLevel picker;
        LevelMapFocus focus;
        Button back, left, right;
        UiDialog dialog;
        LevelsLockCode lockCode;
        PageArrows arrows;
        var tiles = new Button[Pages * PerPage];
        var locks = new List<Node>();
        var pages = new Node[Pages];
        // Stays null until Build(scene) runs the callback that ends the Picker node.
        SceneObject loading = null!;
        new Node("Canvas")
        {
            new Canvas(),
            new Node("Picker")
            {
                Fill(),
                (picker = new SelectLevel { Click = Sounds.Click }),
                // the generic interstitial when the picker opens; the small banner above its header
                new AdsShow { Small_Banner = true, Generic_Interstitial = true },
                (focus = new LevelMapFocus()),
                (lockCode = new LevelsLockCode()),
                (arrows = new PageArrows()),
                (dialog = new UiDialog()),
                new Node("Shade") { Cover(ShadeColor, takesHits: false) },
                new Node("Header") { Panel(HeaderBox, HeaderColor, radius: 0) },
                Button("Back", back = new Button { FocusOrder = BackFocus }, "‹  WEAPONS", BackBox, Style.Quiet, BackSize),
                new Node("Title") { Text("MISSION PICKER", TitleBox, TitleSize, TextAlign.Left, Amber, bold: true) },
                Enumerable.Range(0, Pages).Select(pg => pages[pg] = Page(pg, tiles, locks)),
                Button("Left", left = new Button { FocusOrder = LeftFocus }, "‹", LeftBox, Style.Quiet, ArrowSize),
                Button("Right", right = new Button { FocusOrder = RightFocus }, "›", RightBox, Style.Quiet, ArrowSize),
                new Node("Legend")
                {
                    Text(MissionLegends.Picker,
                        LegendBox, LegendSize, TextAlign.Center, Muted, wrap: true),
                },
                parent => loading = LoadingOverlay(parent, "LoadingPannel", "Loading mission…", Tips),
            },
        }.Build(scene);

        // The list holds missions 2 to 28 in order, so entry 0 is the cover of mission 2.
        lockCode.Lock = locks.Select(l => l.Built!).ToList();
        (picker.Start_Levels1, picker.End_Levels) = (pages[0].Built!, pages[1].Built!);
        picker.LoadingPannel = loading;
        back.OnClick.Call(picker.Back);
        var handlers = picker.LevelHandlers();
        // Needs a handler at each index from 0 to 27; handler and tile are paired by index alone.
        for (var n = 1; n <= tiles.Length; n++)
        {
            tiles[n - 1].OnClick.Call(handlers[n - 1]);
            focus.Buttons.Add(tiles[n - 1]);
        }
        (arrows.Picker, arrows.First, arrows.Last, arrows.Left, arrows.Right) = (picker, picker.Start_Levels1, picker.End_Levels, left.Owner, right.Owner);
        // Keep the order: the arrows' handler is registered second, to follow the page turn.
        left.OnClick.Call(picker.Left).Call(arrows.AfterLeft);
        right.OnClick.Call(picker.Right).Call(arrows.AfterRight);
        // Mission 1 is on the page that starts active and has no lock over it.
        dialog.FirstFocus = tiles[0];
        dialog.OnCancel.Call(picker.Back);
    }

    /// <summary>
    /// Makes one page from its zero-based number, and as a side effect stores its buttons in tiles
    /// and appends its covers to locks. Running it twice for a page would leave duplicate covers in
    /// the list.
    /// </summary>
    private static Node Page(int pg, Button[] tiles, List<Node> locks)
    {
        var page = new Node(pg == 0 ? "Start_Levels1" : "End_Levels", active: pg == 0)
        {
            Fill(),
            new Node("PageTitle") { Text(pg == 0 ? "MISSIONS 1 – 14" : "MISSIONS 15 – 28", PageTitleBox, PageTitleSize, TextAlign.Center, Ink, bold: true) },
            new Node("PageNumber") { Text("PAGE " + (pg + 1) + " OF 2", PageNumberBox, PageNumberSize, TextAlign.Center, Muted) },
        };
        for (var k = 0; k < PerPage; k++)
        {
            // Page 1, k = 9 gives mission 14 + 9 + 1 = 24, in column 2 of row 1, at x = 198 + 256
            // = 454 and y = 190 + 130 = 320.
            var n = pg * PerPage + k + 1;
            var tile = new UiRect(GridX + (k % Columns) * CellWidth, GridY + (k / Columns) * CellHeight, TileWidth, TileHeight);
            var button = Button("Level" + n, tiles[n - 1] = new Button { FocusOrder = TileFocusBase + n }, "", tile);
            // The callback runs later, during the build; n is declared inside the loop, so each
            // tile keeps its own number.
            button.Add(parent => MissionTile(parent, n, withNextTag: true));
            page.Add(button);
            // Mission 1 gets no cover, so there is a mission to start with.
            if (n < 2) continue;
            // opaque, so the number and caption of the button under it do not show through
            Node lk;
            // Added after the button as its sibling, and it takes hits, so a press on a covered
            // tile stops here.
            page.Add(lk = new Node("Lock" + n)
            {
                Panel(tile, LockColor, takesHits: true, radius: TileRadius, border: LockBorder),
                new Node("Icon") { Image(LockIconBox, Muted, "lock") },
                new Node("Number") { Text(n.ToString(CultureInfo.InvariantCulture), LockNumberBox, LockNumberSize, TextAlign.Center, Muted) },
            });
            locks.Add(lk);
        }
        return page;
    }
}
