using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Progression;
using Tamsyrn.Game.Promo;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>The main menu's own panel: the title with the campaign's stars, the column of the menu's ways on, and the studio's links along the foot.</summary>
internal static class MainMenuPanel
{
    private static readonly UiRect TitleBox = new(40, 80, 424, 90);
    private static readonly UiRect SubtitleBox = new(44, 166, 420, 36);
    // the shadows sit a few pixels right of and below their titles
    private const float TitleShadowX = 3, TitleShadowY = 4, SubtitleShadowX = 2, SubtitleShadowY = 2;
    private const float TitleFont = 80, SubtitleFont = 28;

    private static readonly Color ColumnColor = new(10, 14, 20, 170);
    private static readonly UiRect ColumnBox = new(910, 70, 350, 614);
    private const float ColumnRadius = 18;
    private const float RowX = 930, RowY = 90, RowStep = 66, RowWidth = 310, RowHeight = 56, RowFont = 26;

    // the campaign's stars under the title
    private static readonly UiRect StarsPillBox = new(44, 214, 270, 44);
    private static readonly UiRect StarsIconBox = new(12, 9, 26, 26);
    private static readonly UiRect StarsValueBox = new(46, 4, 110, 36);
    private static readonly UiRect StarsWordBox = new(150, 4, 110, 36);
    private static readonly Color StarsPillColor = new(12, 16, 22, 210);
    private const float StarsValueFont = 24, StarsWordFont = 18;

    private const float LinkX = 330, LinkStep = 144, LinkY = 660, LinkWidth = 136, LinkHeight = 44, LinkFont = 20;
    private const int LinkFocus = 20;

    private static readonly (string Name, string Label, Style Style)[] Rows =
    [
        ("Tutorial", "TUTORIAL", Style.Primary),
        // each label says where it leads: the hub (gift, weapon shop, mission picker), the campaign's rifle page and map
        ("Play", "FIELD HUB", Style.Primary),
        ("Missions", "CAMPAIGN", Style.Normal),
        ("Store", "STORE", Style.Normal),
        // the videos there pay credit, gold and health packs, never cash
        ("FreeCash", "FREE CREDIT & GOLD", Style.Normal),
        ("Settings", "SETTINGS", Style.Quiet),
        ("About", "ABOUT", Style.Quiet),
        ("Record", "SERVICE RECORD", Style.Quiet),
        ("Exit", "EXIT", Style.Danger),
    ];

    public static void Build(SceneObject panel, Click click, MainMenu_NewScript menu, PrivacyPanel privacy, SceneObject hub, SceneObject about,
        ServiceRecordPage serviceRecord, string rateUsLink, string moreGamesLink)
    {
        (string Name, string Label, Action Handler, string Address)[] links =
        [
            ("RateUs", "RATE US", menu.RateUs_, rateUsLink),
            ("MoreGames", "MORE GAMES", menu.MoreByUs_, moreGamesLink),
            // the privacy text opens in the game, its address beside it
            ("Privacy", "PRIVACY", privacy.Open, "privacy text"),
            ("Share", "SHARE", menu.shareText, rateUsLink),
        ];
        var rows = new Button[Rows.Length];
        UiText stars = null!;
        var linkButtons = new Button[links.Length];
        Node[] nodes =
        [
            // a soft shadow keeps the title readable against the bright sky
            new("TitleShadow") { Text("TAMSYRN", TitleBox with { X = TitleBox.X + TitleShadowX, Y = TitleBox.Y + TitleShadowY }, TitleFont, TextAlign.Left, Shadow, bold: true) },
            new("Title") { Text("TAMSYRN", TitleBox, TitleFont, TextAlign.Left, Ink, bold: true) },
            new("SubtitleShadow") { Text("SNIPER MISSIONS", SubtitleBox with { X = SubtitleBox.X + SubtitleShadowX, Y = SubtitleBox.Y + SubtitleShadowY }, SubtitleFont, TextAlign.Left, Shadow, bold: true) },
            new("Subtitle") { Text("SNIPER MISSIONS", SubtitleBox, SubtitleFont, TextAlign.Left, Amber, bold: true) },
            new("StarsTotal")
            {
                Panel(StarsPillBox, StarsPillColor, takesHits: false, radius: StarsPillBox.Height / 2),
                new Node("Icon") { Image(StarsIconBox, MenuParts.StarLit, "star") },
                new Node("Value") { (stars = Text("", StarsValueBox, StarsValueFont, TextAlign.Left, Ink, bold: true)), new StarsTotal { Label = stars } },
                new Node("Word") { Text("STARS", StarsWordBox, StarsWordFont, TextAlign.Right, Muted, bold: true) },
            },
            new("Column") { Panel(ColumnBox, ColumnColor, takesHits: false, radius: ColumnRadius) },
            .. Rows.Select((row, i) => Button(row.Name, rows[i] = new Button { FocusOrder = 1 + i }, row.Label,
                new UiRect(RowX, RowY + i * RowStep, RowWidth, RowHeight), row.Style, RowFont)),
            .. links.Select((link, i) => MainMenuDialogs.With(
                Button(link.Name, linkButtons[i] = new Button { FocusOrder = LinkFocus + i }, link.Label, new UiRect(LinkX + i * LinkStep, LinkY, LinkWidth, LinkHeight), Style.Quiet, LinkFont),
                new HiddenWithoutAddress { Address = link.Address })),
        ];
        foreach (var node in nodes) node.Build(panel);

        foreach (var row in rows) row.OnClick.Call(click.Button_Click);
        var (tutorial, play, missions, store, freeCash, settings, aboutButton, record, exit) = (rows[0], rows[1], rows[2], rows[3], rows[4], rows[5], rows[6], rows[7], rows[8]);
        tutorial.OnClick.Call(menu.PlayGame_Tutorial);
        menu.Tutorial_Game = tutorial.Owner;
        play.OnClick.Call(menu.Main_DeActive).Switch(hub, true);
        // the store covers the whole screen, so the menu behind it goes until the store's back button
        missions.OnClick.Call(menu.Sniper).Call(menu.Shop_Snipers).Switch(panel, false);
        store.OnClick.Call(menu.Store).Call(menu.Shop_Snipers).Switch(panel, false);
        freeCash.OnClick.Call(menu.Shop_FreeCash).Switch(panel, false);
        record.OnClick.Call(serviceRecord.Open);
        settings.OnClick.Call(menu.Setting);
        aboutButton.OnClick.Call(menu.AboutUs).Switch(about, true);
        exit.OnClick.Call(menu.Exit);
        for (var i = 0; i < links.Length; i++) linkButtons[i].OnClick.Call(click.Button_Click).Call(links[i].Handler);

        // the tutorial leads while it is offered; otherwise play
        panel.Add(new FirstShownFocus { Candidates = [tutorial, play] });
        var dialog = panel.Add(new UiDialog { Priority = 0, FirstFocus = tutorial });
        dialog.OnCancel.Call(menu.Exit);
    }
}
