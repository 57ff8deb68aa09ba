/*
 * Builds four modal dialogs and connects their buttons to actions that the caller or the dialog's
 * own component supplies. Each method declares its nodes, builds them under the given parent, and
 * then sets the click handlers, the first focus and the cancel action. Focus starts on the button
 * that closes the dialog or stays in the game, and cancel runs that button's action without the
 * click sound. The service record and privacy dialogs return the component that closes them; the
 * other two return their root object.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Progression;
using Tamsyrn.Game.Promo;
using static Tamsyrn.Game.Ui.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>The main menu's dialogs: about, privacy, the service record (the hub opens it too), and leaving the game (the hub asks the same question).</summary>
internal static class MainMenuDialogs
{
    /// <summary>
    /// Boxes are measured from the dialog's own corner: the close button is centred by (960 - 200)
    /// / 2 = 380.
    /// </summary>
    private const float AboutWidth = 960, AboutHeight = 600;
    /// <summary>
    /// The four dialogs use 20, 25, 40 and 45, so no two of them tie; compare all four before
    /// changing one.
    /// </summary>
    private const int AboutPriority = 20;
    private static readonly UiRect AboutBodyBox = new(40, 60, 880, 60);
    private static readonly UiRect CreditsHeadBox = new(40, 128, 420, 28);
    private static readonly UiRect CreditsBox = new(40, 160, 420, 130);
    private static readonly UiRect ControlsHeadBox = new(500, 128, 420, 28);
    private static readonly UiRect ControlsBox = new(500, 160, 420, 200);
    private static readonly UiRect VersionBox = new(40, 470, 880, 30);
    private static readonly UiRect AboutCloseBox = new(380, 516, 200, 56);
    private const float AboutBodyFont = 19, AboutSmallFont = 17;

    private const float PrivacyWidth = 900, PrivacyHeight = 560;
    private const int PrivacyPriority = 45;
    private static readonly UiRect PrivacyBodyBox = new(40, 64, 820, 360);
    private static readonly UiRect PrivacyAddressBox = new(40, 430, 820, 28);
    /// <summary>
    /// The two buttons and the gap of 20 span 200 to 700, which leaves 200 free on each side of the
    /// 900 width.
    /// </summary>
    private static readonly UiRect PrivacyOpenBox = new(200, 478, 240, 56);
    private static readonly UiRect PrivacyCloseBox = new(460, 478, 240, 56);
    private const float PrivacyBodyFont = 18, PrivacyAddressFont = 17;

    // the service record: its figures down the left, the kills of each weapon on the right
    private const float RecordWidth = 860, RecordHeight = 540;
    private const int RecordPriority = 25;
    /// <summary>
    /// The seventh row starts at 84 + 6 × 46 = 360 and ends at 396, above the note at 412. An
    /// eighth would run from 406 to 442 and cover the note.
    /// </summary>
    private const float RecordRowTop = 84, RecordRowStep = 46, RecordRowHeight = 36, RecordLabelX = 50, RecordLabelWidth = 220;
    private const float RecordValueX = 270, RecordValueWidth = 150, RecordLabelFont = 21, RecordValueFont = 23;
    private static readonly UiRect KillsHeadBox = new(480, 84, 330, 36);
    /// <summary>
    /// Eight rows fit: the last starts at 130 + 7 × 34 = 368 and ends at 398. A ninth would end at
    /// 432, over the note, so ServiceRecordPage.MostWeapons is bound by this step.
    /// </summary>
    private const float KillsTop = 130, KillsStep = 34, KillsHeight = 30, KillsNameX = 480, KillsNameWidth = 230, KillsCountX = 710, KillsCountWidth = 100;
    private const float KillsFont = 20;
    private static readonly UiRect RecordNoteBox = new(50, 412, 760, 28);
    private static readonly UiRect RecordCloseBox = new(330, 460, 200, 56);
    private static readonly Color RecordRule = new(255, 255, 255, 30);
    /// <summary>
    /// Stands halfway between the end of the figures at 270 + 150 = 420 and the start of the kills
    /// at 480.
    /// </summary>
    private static readonly UiRect RecordRuleBox = new(450, 84, 2, 330);

    private const float ExitWidth = 520, ExitHeight = 260;
    private const int ExitPriority = 40;
    private static readonly UiRect ExitBodyBox = new(40, 70, 440, 40);
    private static readonly UiRect ExitYesBox = new(40, 170, 210, 56);
    private static readonly UiRect ExitNoBox = new(270, 170, 210, 56);
    private const float ExitBodyFont = 22;

    /// <summary>
    /// A plain string, not an interpolated one: the names in braces reach BoundKeyText as they
    /// stand, to be replaced by the keys bound to them. A renamed control has to be renamed here
    /// too.
    /// </summary>
    private const string ControlsTemplate =
        "Aim: {Aim}\nFire: {Fire}     Scope: {Scope}\nZoom: {Zoom}     Hold breath: {BreathHold}\n" +
        "Reload: {Reload}     Grenade: {Grenade}\nWeapon: {PreviousWeapon} / {NextWeapon}\n" +
        "Move: {MoveForward} {MoveLeft} {MoveBack} {MoveRight}     Crouch: {Crouch}\n" +
        "Health pack: {UseHealth}     Auto-fire: {ToggleAutoFire}\nPause, back: {Pause}\nMenus: Tab, arrows, {Confirm}\n" +
        "Every control can be changed in Settings.";

    /// <summary>What the game is, who made it, its controls as they are bound now, and its version.</summary>
    public static SceneObject About(SceneObject canvas, Click click, MainMenu_NewScript menu)
    {
        // These are assigned inside the dialog expression below, so that the wiring after it can
        // reach them.
        UiDialog dialog;
        UiText controls;
        Button close;
        var root = Dialog("About", dialog = new UiDialog { Priority = AboutPriority }, "ABOUT TAMSYRN", AboutWidth, AboutHeight,
        [
            new Node("Body")
            {
                Text("Tamsyrn is a sniper mission game: forty missions across valleys, harbours, deserts and snow. " +
                     "Earn credit and gold to buy better rifles, cash for the weapon pack, and clear every mission.",
                    AboutBodyBox, AboutBodyFont, TextAlign.Left, Ink, wrap: true),
            },
            new Node("CreditsHead") { Text("CREDITS", CreditsHeadBox, AboutBodyFont, TextAlign.Left, Amber, bold: true) },
            new Node("Credits")
            {
                Text("Made by the Tamsyrn team.\nWritten in C# on a small engine of its own, drawn with Raylib (zlib licence).\n" +
                     "Text in DejaVu Sans (free licence). Sounds made by the game itself as it starts.\n" +
                     "The other libraries and their licences are listed in THIRD-PARTY-NOTICES.md with the game's source.",
                    CreditsBox, AboutSmallFont, TextAlign.Left, Ink, wrap: true),
            },
            new Node("ControlsHead") { Text("CONTROLS", ControlsHeadBox, AboutBodyFont, TextAlign.Left, Amber, bold: true) },
            new Node("Controls")
            {
                (controls = Text("", ControlsBox, AboutSmallFont, TextAlign.Left, Ink, wrap: true)),
                new BoundKeyText { Text = controls, Template = ControlsTemplate },
            },
            new Node("Version") { Text("Version " + GameVersion.Text, VersionBox, AboutSmallFont, TextAlign.Center, Muted) },
            Button("Close", close = new Button { FocusOrder = 1 }, "CLOSE", AboutCloseBox, Style.Primary),
        ]).Build(canvas);
        // The sound is registered ahead of the closing action, so it comes first.
        close.OnClick.Call(click.Button_Click).Call(menu.AboutUs_Close);
        dialog.FirstFocus = close;
        dialog.OnCancel.Call(menu.AboutUs_Close);
        return root;
    }

    /// <summary>The service record: what the player has done in missions, read from saved state each time it opens.</summary>
    public static ServiceRecordPage ServiceRecord(SceneObject canvas, Click click)
    {
        UiDialog dialog;
        Button close;
        // Made before the tree, because the row binders and the weapon rows hand it their texts
        // while the nodes are being declared.
        var page = new ServiceRecordPage();
        (string Name, string Caption, Action<UiText> Bind)[] rows =
        [
            ("Rounds", "Rounds fired", t => page.Rounds = t),
            ("Hits", "Hits", t => page.Hits = t),
            ("Accuracy", "Accuracy", t => page.Accuracy = t),
            ("HeadShots", "Head shots", t => page.HeadShots = t),
            ("LongestKill", "Longest kill", t => page.LongestKill = t),
            ("MissionsWon", "Missions won", t => page.MissionsWon = t),
            ("Stars", "Stars", t => page.Stars = t),
        ];
        // ToList runs the binders here, once. Left as a lazy query, a second pass would make new
        // texts and bind the page to ones that might not be in the dialog.
        var figures = rows.Select((row, i) =>
        {
            // Accuracy, at i = 2, gets y = 84 + 2 × 46 = 176; caption and value share it, so they
            // line up.
            var y = RecordRowTop + i * RecordRowStep;
            var value = Text("", new UiRect(RecordValueX, y, RecordValueWidth, RecordRowHeight), RecordValueFont, TextAlign.Right, Amber, bold: true);
            // Hands the same text object to the page that goes into the node below, so what the
            // page writes is what the dialog shows.
            row.Bind(value);
            return new Node(row.Name)
            {
                new Node("Caption") { Text(row.Caption, new UiRect(RecordLabelX, y, RecordLabelWidth, RecordRowHeight), RecordLabelFont, TextAlign.Left, Ink) },
                new Node("Value") { value },
            };
        }).ToList();
        var root = Dialog("ServiceRecord", dialog = new UiDialog { Priority = RecordPriority }, "SERVICE RECORD", RecordWidth, RecordHeight,
        [
            .. figures,
            new Node("Rule") { Image(RecordRuleBox, RecordRule) },
            new Node("KillsHead") { Text("KILLS BY WEAPON", KillsHeadBox, RecordLabelFont, TextAlign.Left, Amber, bold: true) },
            .. Enumerable.Range(0, ServiceRecordPage.MostWeapons).Select(i =>
            {
                var y = KillsTop + i * KillsStep;
                // Both start empty; the page fills them through the lists below.
                var (name, kills) = (Text("", new UiRect(KillsNameX, y, KillsNameWidth, KillsHeight), KillsFont, TextAlign.Left, Ink),
                    Text("", new UiRect(KillsCountX, y, KillsCountWidth, KillsHeight), KillsFont, TextAlign.Right, Ink, bold: true));
                // Name and count are appended in the same pass, so one index in both lists means
                // one row. Adding to only one of them would pair weapons with the wrong kills.
                page.WeaponNames.Add(name);
                page.WeaponKills.Add(kills);
                return new Node("Weapon" + (i + 1)) { new Node("Name") { name }, new Node("Kills") { kills } };
            }),
            new Node("Note") { Text("Counted in the campaign's missions.", RecordNoteBox, AboutSmallFont, TextAlign.Left, Muted) },
            Button("Close", close = new Button { FocusOrder = 1 }, "CLOSE", RecordCloseBox, Style.Primary),
        ]);
        // Added before Build, so that the component is built as part of the dialog.
        root.Add(page);
        root.Build(canvas);
        // Closing goes through the page itself and not through a main menu object, which lets the
        // hub use this dialog as well.
        close.OnClick.Call(click.Button_Click).Call(page.Close);
        dialog.FirstFocus = close;
        dialog.OnCancel.Call(page.Close);
        return page;
    }

    /// <summary>The privacy text in the game, its address beside it (and a way to the browser when there is one).</summary>
    public static PrivacyPanel Privacy(SceneObject canvas, Click click, MainMenu_NewScript menu, string address)
    {
        UiDialog dialog;
        PrivacyPanel panel;
        Button open, close;
        // An empty address means there is none: the address line stays blank and
        // HiddenWithoutAddress receives the same empty text for the open button. Null is not
        // accepted, since the length is read here.
        var node = Dialog("Privacy", dialog = new UiDialog { Priority = PrivacyPriority }, "PRIVACY", PrivacyWidth, PrivacyHeight,
        [
            new Node("Body") { Text(StudioLinks.PrivacyText, PrivacyBodyBox, PrivacyBodyFont, TextAlign.Left, Ink, wrap: true) },
            new Node("Address") { Text(address.Length > 0 ? "On the web: " + address : "", PrivacyAddressBox, PrivacyAddressFont, TextAlign.Left, Muted) },
            With(Button("Open", open = new Button { FocusOrder = 2 }, "OPEN IN BROWSER", PrivacyOpenBox), new HiddenWithoutAddress { Address = address }),
            Button("Close", close = new Button { FocusOrder = 1 }, "CLOSE", PrivacyCloseBox, Style.Primary),
        ]);
        node.Add(panel = new PrivacyPanel());
        node.Build(canvas);
        // The address is not passed on here; it only feeds the label and the button's visibility
        // check, while the menu's own method does the opening.
        open.OnClick.Call(click.Button_Click).Call(menu.PrivacyPolicy_);
        close.OnClick.Call(click.Button_Click).Call(panel.Close);
        // The close button carries no address check, so focus does not start on a button that may
        // be hidden.
        dialog.FirstFocus = close;
        dialog.OnCancel.Call(panel.Close);
        return panel;
    }

    /// <summary>
    /// "Leave the game?", with the quit interstitial: the menu's (a click sound first) and the hub's, each under its own name.
    /// </summary>
    public static SceneObject Exit(SceneObject parent, string name, Action yes, Action no, Click? click = null)
    {
        UiDialog dialog;
        Button yesButton, noButton;
        // Only asks the question: leaving, staying and hiding the dialog are left to the yes and
        // no actions.
        var node = Dialog(name, dialog = new UiDialog { Priority = ExitPriority }, "LEAVE THE GAME?", ExitWidth, ExitHeight,
        [
            new Node("Body") { Text("Your progress is saved.", ExitBodyBox, ExitBodyFont, TextAlign.Center, Ink) },
            Button("Yes", yesButton = new Button { FocusOrder = 2 }, "YES, QUIT", ExitYesBox, Style.Danger),
            Button("No", noButton = new Button { FocusOrder = 1 }, "STAY", ExitNoBox, Style.Primary),
        ]);
        node.Add(new AdsShow { Quit_Interstitial = true });
        var root = node.Build(parent);
        // Without a click component the buttons work silently. When there is one, its handler goes
        // on before yes and no, so the sound is started before the action.
        if (click is not null)
        {
            yesButton.OnClick.Call(click.Button_Click);
            noButton.OnClick.Call(click.Button_Click);
        }
        yesButton.OnClick.Call(yes);
        noButton.OnClick.Call(no);
        // Starting on STAY means that a hasty confirm does not quit the game.
        dialog.FirstFocus = noButton;
        dialog.OnCancel.Call(no);
        return root;
    }

    /// <summary>A node with one more component after those it has (a button's address check).</summary>
    internal static Node With(Node node, Component component)
    {
        // Changes the node it was given and returns that same node, so a component can be added in
        // the middle of a list of children.
        node.Add(component);
        return node;
    }
}
