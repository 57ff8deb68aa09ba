/*
 * Builds the reward screen as one node tree under its own canvas and hands back what the caller
 * needs to fill and show it. The components and texts that several places share are made first,
 * then placed in the tree, and the tree is built into the scene. Only after that are the objects
 * behind the buttons used, to wire clicks and to link the double-reward offer and the tutorial's
 * end to their components. Small helpers supply the pay lines, the stars, the campaign bar and the
 * tutorial part, and the constants at the top fix where it all stands. Spots are offsets from a
 * centre, with y growing downwards.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Missions;
using Tamsyrn.Game.Shops;
using static Tamsyrn.Game.Scenes.Areas.UiParts;

namespace Tamsyrn.Game.Scenes;

/// <summary>
/// The handles left open after building: Screen starts inactive, Title starts empty, and Next and
/// NextLast stand on the same spot, so whoever shows the screen has to fill the title and choose
/// between the two buttons.
/// </summary>
internal sealed record RewardScreen(SceneObject Screen, LevelComplete Component, SceneObject Next, SceneObject NextLast, UiText Title, RewardStars Stars);

/// <summary>The reward screen after a won mission: the stars, the pay lines, campaign progress, the double-reward offer and the ways on.</summary>
internal static class RewardScreenBuilder
{
    /// <summary>The reward card sits this far below the centre: its top at 70 px, under the banner's 60.</summary>
    private const float RewardCardDrop = 30f;

    private const int SortOrder = 20, DialogPriority = 3;
    private static readonly Color RuleColor = new(70, 80, 94);
    private static readonly Color GoldColor = new(250, 210, 80);
    private static readonly Color CashColor = new(120, 200, 120);
    private static readonly Color TrackColor = new(50, 58, 70);
    private static readonly Color TwiceColor = new(46, 110, 70, 240);
    private static readonly Color TwiceHover = new(60, 140, 90, 250);
    private static readonly Vector2 CardSize = new(860, 620);
    /// <summary>
    /// The stripe is flush with the card's top edge: the card is 620 high, so its top is at -310,
    /// and a 6 high stripe centred on -307 covers -310 to -304.
    /// </summary>
    private static readonly Vector2 StripeSpot = new(0, -307), StripeSize = new(860, 6);
    private static readonly Vector2 HeadingSpot = new(0, -264), HeadingSize = new(700, 50);
    private static readonly Vector2 TitleSpot = new(0, -222), TitleSize = new(700, 32);
    private const float CardRadius = 16f, HeadingFont = 42f, TitleFont = 24f;

    // the pay lines: a word on the left, the sum on the right, an icon beside the strong ones
    private const float WordX = -150, SumX = 200, IconX = 310;
    /// <summary>
    /// Boxes are placed by their centres, so the columns follow from spot and width: words run from
    /// -330 to 30, sums from 120 to 280, icons of 26 from 297 to 323. Widening one means checking
    /// its neighbour.
    /// </summary>
    private static readonly Vector2 WordSize = new(360, 36), SumSize = new(160, 36), IconSize = new(26, 26), CashIconSize = new(30, 26);
    private const float WordFont = 24f, StrongWordFont = 27f, SumFont = 26f, StrongSumFont = 30f;
    private const float KilledY = -76, ShotY = -50, TimeY = -24, CreditY = 16, GoldY = 46, CashY = 76;
    private static readonly Vector2 RuleSpot = new(25, -6), RuleSize = new(560, 2);

    // the stars of the win across the card's top, each over what it asks and what the player did
    private const float StarStepX = 260, StarY = -172, AskY = -136, DidY = -112, StarFont = 18f;
    /// <summary>
    /// The texts are 250 wide against a step of 260 between stars, which leaves 10 between
    /// neighbouring columns; a wider text box would run into the next star's.
    /// </summary>
    private static readonly Vector2 StarSize = new(40, 40), StarTextSize = new(250, 24);

    private const float ProgressY = 114, ProgressFont = 20f;
    private static readonly Vector2 ProgressWordSpot = new(-300, ProgressY), ProgressWordSize = new(140, 26);
    private static readonly Vector2 TrackSpot = new(20, ProgressY), TrackSize = new(420, 12);
    private static readonly Vector2 PercentValueSpot = new(290, ProgressY), PercentValueSize = new(70, 26);
    /// <summary>
    /// The number and its sign are separate texts that must read as one: the number is
    /// right-aligned in a box ending at 290 + 35 = 325, and the sign is left-aligned in a box
    /// starting at 336 - 10 = 326.
    /// </summary>
    private static readonly Vector2 PercentSpot = new(336, ProgressY), PercentSize = new(20, 26);
    private const float ProgressWordFont = 19f;

    private static readonly Vector2 TwiceSpot = new(0, 166), TwiceSize = new(460, 50);
    private const float ButtonRowY = 250, TwiceFont = 22f, ButtonFont = 21f, NextFont = 23f;
    /// <summary>
    /// The four buttons fill one row from -390 to 390 with gaps of 8 to 12: restart ends at -210,
    /// the menu runs from -200 to -10, the shop from -2 to 178, and next starts at 190. A wider
    /// button needs its neighbours moved too.
    /// </summary>
    private static readonly Vector2 RestartSpot = new(-300, ButtonRowY), RestartSize = new(180, 58);
    private static readonly Vector2 MenuSpot = new(-105, ButtonRowY), MenuSize = new(190, 58);
    private static readonly Vector2 ShopSpot = new(88, ButtonRowY), ShopSize = new(180, 58);
    private static readonly Vector2 NextSpot = new(290, ButtonRowY), NextSize = new(200, 58);
    /// <summary>
    /// Relative to the next-tutorial button it hangs under, not to the card. That button is at
    /// (290, 250), so the line lands at (0, 205): centred, covering 192 to 218, between the
    /// double-reward button ending at 191 and the button row starting at 221.
    /// </summary>
    private static readonly Vector2 NewsSpot = new(-290, -45), NewsSize = new(800, 26);
    private static readonly Vector2 BadgeSpot = new(-330, -264), BadgeSize = new(110, 30);
    private const float NewsFont = 17f, BadgeFont = 16f;
    /// <summary>
    /// The full caption is made from the offer's prefix, so the label's first text, its ready text
    /// and its shorter offer text all change together.
    /// </summary>
    private const string TwiceOffer = "DOUBLE REWARD  ·  ", TwiceCaption = TwiceOffer + "watch an ad";

    public static RewardScreen Build(Scene scene, ButtonsCode buttons)
    {
        // Made before the tree because the same instance is needed three times: its text fields
        // supply the pay lines, it is a component of the screen, and it is returned to the caller.
        var reward = new LevelComplete();
        var title = Text("", TitleSpot, TitleSize, TitleFont, TextMuted);
        Button twice = new() { FocusOrder = 5 }, restart = new() { FocusOrder = 2 }, menu = new() { FocusOrder = 3 }, shop = new() { FocusOrder = 4 };
        Button next = new() { FocusOrder = 1 }, nextLast = new() { FocusOrder = 1 }, nextTutorial = new() { FocusOrder = 0 };
        // The colours are set after the helper has made the node, so nothing the helper puts on
        // the button can override them.
        var twiceNode = Button("DoubleReward", twice, TwiceCaption, TwiceSpot, TwiceSize, fontSize: TwiceFont);
        (twice.Color, twice.HoverColor) = (TwiceColor, TwiceHover);
        var nextLastNode = Button("NextLast", nextLast, "PLAY ON  ▶", NextSpot, NextSize, primary: true, fontSize: NextFont);
        // Starts hidden, since it covers exactly the place of the ordinary next button; both also
        // have focus order 1, so either can take the other's turn.
        nextLastNode.Add(obj => obj.SetActive(false));
        var holder = new TutorialFinish { Next_ = true };
        // the credit comes in three shares of one sum: the lines say so, and claim nothing about kills, shots or time
        reward.KilledBonus_Text = Sum(KilledY, false);
        reward.ShotBonus_Text = Sum(ShotY, false);
        reward.TimeBonus_Text = Sum(TimeY, false);
        reward.Total_Credit = Sum(CreditY, true);
        reward.Total_Gold = Sum(GoldY, true);
        var cash = Sum(CashY, true);
        // Cash has its own component beside the one for credit and gold, so a repeated payment has
        // to be passed on to it, which is done once the tree is built.
        var cashLine = new CashReward { Cash_Text = cash };
        var stars = new RewardStars { Lit = MenuParts.StarLit, Unlit = MenuParts.StarUnlit };
        Node screen;
        new Node("Reward_Canvas")
        {
            new Canvas { SortOrder = SortOrder },
            (screen = new Node("LevelComplete", active: false)
            {
                FullScreen(Backdrop, hits: true),
                new UiModal(),
                reward,
                cashLine,
                new UiDialog { FirstFocus = next, Priority = DialogPriority },
                // the top 60 px stay free for the banner shown over the reward screen
                new Node("Card")
                {
                    Panel(Center, new Vector2(0, RewardCardDrop), CardSize, Card, radius: CardRadius),
                    new Node("Stripe") { Image(StripeSpot, StripeSize, Accent) },
                    new Node("Heading") { Text("MISSION COMPLETE", HeadingSpot, HeadingSize, HeadingFont, Accent, bold: true) },
                    new Node("Title") { title },
                    StarsNode(stars),
                    Line("KilledBonus_Text", "Mission pay", KilledY, false, reward.KilledBonus_Text),
                    Line("ShotBonus_Text", "Field pay", ShotY, false, reward.ShotBonus_Text),
                    Line("TimeBonus_Text", "Flat bonus", TimeY, false, reward.TimeBonus_Text),
                    new Node("Rule") { Image(RuleSpot, RuleSize, RuleColor) },
                    Line("Total_Credit", "Total credit", CreditY, true, reward.Total_Credit),
                    Line("Total_Gold", "Gold", GoldY, true, reward.Total_Gold),
                    new Node("CreditIcon") { Image(new Vector2(IconX, CreditY), IconSize, Accent, "star") },
                    new Node("GoldIcon") { Image(new Vector2(IconX, GoldY), IconSize, GoldColor, "coin") },
                    // cash for the weapon pack shop, paid beside the mission's credit and gold
                    Line("Cash_Text", "Cash", CashY, true, cash),
                    new Node("CashIcon") { Image(new Vector2(IconX, CashY), CashIconSize, CashColor, "cash") },
                    CampaignProgress(),
                    twiceNode,
                    Button("Restart", restart, "RESTART", RestartSpot, RestartSize, fontSize: ButtonFont),
                    Button("MainMenu", menu, "MAIN MENU", MenuSpot, MenuSize, fontSize: ButtonFont),
                    Button("WeaponShop", shop, "WEAPONS", ShopSpot, ShopSize, fontSize: ButtonFont),
                    Button("Next", next, "NEXT  ▶", NextSpot, NextSize, primary: true, fontSize: NextFont),
                    nextLastNode,
                    TutorialEnd(holder, nextTutorial),
                },
            }),
        }.Build(scene);

        // From here on the code reads Owner, the scene object a button belongs to, so these lines
        // must stay after the tree is built.
        holder.Next_Tutorial = nextTutorial.Owner;
        // Doubling the reward doubles the cash as well: without this link a second payment would
        // leave the cash line out.
        reward.PaidAgain += cashLine.PayAgain;
        twice.OnClick.Call(reward.ShowRewardAd);
        // Despite its name, this field receives the double-reward button, not a button that
        // completes the level.
        reward.LevelCompleteButton = twice.Owner;
        // shown whether or not a video can play; it takes a press only when one can
        if (twice.Owner.Find("Label")?.Get<UiText>() is { } twiceLabel)
            twice.Owner.Add(new VideoOfferLabel { Labels = [twiceLabel], Buttons = [twice], Ready = TwiceCaption, Offer = TwiceOffer });
        restart.OnClick.Call(buttons.Restart);
        menu.OnClick.Call(buttons.MainMenu);
        shop.OnClick.Call(buttons.Weapon);
        next.OnClick.Call(buttons.Next);
        nextLast.OnClick.Call(buttons.NextLast);
        nextTutorial.OnClick.Call(buttons.Next_Tutorial);
        return new RewardScreen(screen.Built!, reward, next.Owner, nextLast.Owner, title, stars);
    }

    /// <summary>The win's stars across the card's top, each over what it asks and what the player did.</summary>
    private static Node StarsNode(RewardStars stars)
    {
        var starNodes = new List<Node>();
        for (var i = 0; i < MissionStars.PerMission; i++)
        {
            // Puts the second star in the middle: i = 0, 1, 2 gives -260, 0 and 260. The row is
            // centred for three stars only.
            var x = (i - 1) * StarStepX;
            var (star, ask, did) = (Image(new Vector2(x, StarY), StarSize, MenuParts.StarUnlit, "star"),
                Text("", new Vector2(x, AskY), StarTextSize, StarFont, TextMuted), Text("", new Vector2(x, DidY), StarTextSize, StarFont, TextLight, bold: true));
            // The three lists run in parallel: the same index in each belongs to the same star, so
            // they must be filled together and in order.
            stars.Stars.Add(star);
            stars.Asks.Add(ask);
            stars.Results.Add(did);
            var n = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            starNodes.AddRange([new Node("Star" + n) { star }, new Node("Asks" + n) { ask }, new Node("Did" + n) { did }]);
        }
        return new Node("Stars") { stars, starNodes };
    }

    /// <summary>The campaign's progress as a bar and a percentage.</summary>
    private static Node CampaignProgress()
    {
        // Lies exactly over the track with the same spot and size, and fills horizontally, so the
        // track shows where the bar is not filled. The node for the track therefore comes before
        // the one for the bar.
        var bar = Image(TrackSpot, TrackSize, Accent);
        bar.FillMode = FillMode.Horizontal;
        var percent = Text("0", PercentValueSpot, PercentValueSize, ProgressFont, TextLight, TextAlign.Right, bold: true);
        return new Node("Progress")
        {
            new Progress { MissionsCompleted = percent, Progress_ = bar, Percentage = true },
            new Node("Word") { Text("Campaign", ProgressWordSpot, ProgressWordSize, ProgressWordFont, TextMuted, TextAlign.Left) },
            new Node("Track") { Image(TrackSpot, TrackSize, TrackColor) },
            new Node("Bar") { bar },
            new Node("MissionsCompleted") { percent },
            new Node("Percent") { Text("%", PercentSpot, PercentSize, ProgressFont, TextMuted, TextAlign.Left) },
        };
    }

    /// <summary>The tutorial's end: only in mission 1, its next button on top of the card's.</summary>
    private static Node TutorialEnd(TutorialFinish holder, Button nextTutorial)
    {
        var nextTutorialNode = Button("Next_Tutorial", nextTutorial, "MISSION 2  ▶", NextSpot, NextSize, primary: true, fontSize: NextFont);
        // the first time only: it comes and goes with the next-tutorial button
        // inside the card, between the double-reward offer and the buttons (no toast over the panel)
        nextTutorialNode.Add(new Node("NewRifle")
        {
            new Node("Word") { Text("Training complete: the second sniper rifle is yours. Claim a free gift in the FIELD HUB.", NewsSpot, NewsSize, NewsFont, Good, bold: true) },
        });
        // Starts hidden, and the news line inside it with it. The holder is given this button's
        // object after the build.
        nextTutorialNode.Add(obj => obj.SetActive(false));
        // Three separate TutorialFinish components serve this part, each set up differently; only
        // the one passed in as holder is linked to the next button, so they can't be merged into
        // one.
        return new Node("Tutorial_End")
        {
            new MissionOnly { Mission = 1 },
            new Node("Armoury") { new TutorialFinish() },
            new Node("NextOffer") { holder },
            nextTutorialNode,
            // a tag, not a button: no box (nor the outline a box would get), just a word in the stripe's colour
            new Node("Badge")
            {
                new OutlineEffect(),
                new TutorialFinish { Only_obj = true },
                new Node("Word") { Text("TRAINING", BadgeSpot, BadgeSize, BadgeFont, Accent, bold: true) },
            },
        };
    }

    /// <summary>
    /// Makes the text but puts it in no node; the line of the same name does that. It takes its
    /// height and strength here, so both calls must be given the same y and the same strong flag,
    /// or the sum parts from its word. Right alignment keeps the last digits of the sums in one
    /// column, ending at 280.
    /// </summary>
    private static UiText Sum(float y, bool strong) =>
        Text("0", new Vector2(SumX, y), SumSize, strong ? StrongSumFont : SumFont, TextLight, TextAlign.Right, bold: true);

    /// <summary>
    /// Yields two sibling nodes, the word and the sum. The y and strong flag shape the word alone,
    /// as the sum arrives already placed. The sum may be declared null but must not be: the fields
    /// passed in are filled before the tree is written.
    /// </summary>
    private static IEnumerable<Node> Line(string name, string word, float y, bool strong, UiText? sum)
    {
        yield return new Node(name + "Word") { Text(word, new Vector2(WordX, y), WordSize, strong ? StrongWordFont : WordFont, strong ? TextLight : TextMuted, TextAlign.Left, bold: strong) };
        yield return new Node(name) { sum! };
    }
}
