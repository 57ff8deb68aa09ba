using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Missions;
using Tamsyrn.Game.Shops;
using static Tamsyrn.Game.Scenes.Areas.UiParts;

namespace Tamsyrn.Game.Scenes;

internal sealed record RewardScreen(SceneObject Screen, LevelComplete Component, SceneObject Next, SceneObject NextLast, UiText Title);

/// <summary>The reward screen after a won mission: the pay lines, campaign progress, the double-reward offer and the ways on.</summary>
internal static class RewardScreenBuilder
{
    /// <summary>The reward card sits this far below the centre: its top at 70 px, under the banner's 60.</summary>
    private const float RewardCardDrop = 30f;

    public static RewardScreen Build(Scene scene, ButtonsCode buttons)
    {
        var canvas = Canvas(scene, "Reward_Canvas", 20);
        var backdrop = FullScreen(canvas, "LevelComplete", Backdrop, hits: true);
        var screen = backdrop.Owner;
        screen.SetActive(false);
        screen.Add(new UiModal());
        var reward = screen.Add(new LevelComplete());
        // the top 60 px stay free for the banner shown over the reward screen
        var card = Panel(screen, "Card", Center, new Vector2(0, RewardCardDrop), new Vector2(860, 620), Card, radius: 16f);
        Image(card.Owner, "Stripe", new Vector2(0, -307), new Vector2(860, 6), Accent);
        Text(card.Owner, "Heading", "MISSION COMPLETE", new Vector2(0, -264), new Vector2(700, 50), 42f, Accent, bold: true);
        var title = Text(card.Owner, "Title", "", new Vector2(0, -222), new Vector2(700, 32), 24f, TextMuted);

        UiText Line(string name, string word, float y, bool strong = false)
        {
            Text(card.Owner, name + "Word", word, new Vector2(-150, y), new Vector2(360, 36), strong ? 27f : 24f, strong ? TextLight : TextMuted, TextAlign.Left, bold: strong);
            return Text(card.Owner, name, "0", new Vector2(200, y), new Vector2(160, 36), strong ? 30f : 26f, TextLight, TextAlign.Right, bold: true);
        }
        // the credit comes in three shares of one sum: the lines say so, and claim nothing about kills, shots or time
        reward.KilledBonus_Text = Line("KilledBonus_Text", "Mission pay", -168);
        reward.ShotBonus_Text = Line("ShotBonus_Text", "Field pay", -128);
        reward.TimeBonus_Text = Line("TimeBonus_Text", "Flat bonus", -88);
        Image(card.Owner, "Rule", new Vector2(25, -60), new Vector2(560, 2), new Color(70, 80, 94));
        reward.Total_Credit = Line("Total_Credit", "Total credit", -30, strong: true);
        reward.Total_Gold = Line("Total_Gold", "Gold", 10, strong: true);
        Image(card.Owner, "CreditIcon", new Vector2(310, -30), new Vector2(26, 26), Accent, "star");
        Image(card.Owner, "GoldIcon", new Vector2(310, 10), new Vector2(26, 26), new Color(250, 210, 80), "coin");
        // cash for the weapon pack shop, paid beside the mission's credit and gold
        var cash = Line("Cash_Text", "Cash", 50, strong: true);
        Image(card.Owner, "CashIcon", new Vector2(310, 50), new Vector2(30, 26), new Color(120, 200, 120), "cash");
        var cashLine = screen.Add(new CashReward { Cash_Text = cash });
        reward.PaidAgain += cashLine.PayAgain;

        var progress = Group(card.Owner, "Progress");
        Text(progress, "Word", "Campaign", new Vector2(-300, 96), new Vector2(140, 26), 19f, TextMuted, TextAlign.Left);
        Image(progress, "Track", new Vector2(20, 96), new Vector2(420, 12), new Color(50, 58, 70));
        var bar = Image(progress, "Bar", new Vector2(20, 96), new Vector2(420, 12), Accent);
        bar.FillMode = FillMode.Horizontal;
        var percent = Text(progress, "MissionsCompleted", "0", new Vector2(290, 96), new Vector2(70, 26), 20f, TextLight, TextAlign.Right, bold: true);
        Text(progress, "Percent", "%", new Vector2(336, 96), new Vector2(20, 26), 20f, TextMuted, TextAlign.Left);
        progress.Add(new Progress { MissionsCompleted = percent, Progress_ = bar, Percentage = true });

        var twice = Button(card.Owner, "DoubleReward", "DOUBLE REWARD  ·  watch an ad", new Vector2(0, 160), new Vector2(460, 58), fontSize: 22f, focusOrder: 5);
        twice.Color = new Color(46, 110, 70, 240);
        twice.HoverColor = new Color(60, 140, 90, 250);
        twice.OnClick.Call(reward.ShowRewardAd);
        reward.LevelCompleteButton = twice.Owner;

        var restart = Button(card.Owner, "Restart", "RESTART", new Vector2(-300, 250), new Vector2(180, 58), fontSize: 21f, focusOrder: 2);
        restart.OnClick.Call(buttons.Restart);
        var menu = Button(card.Owner, "MainMenu", "MAIN MENU", new Vector2(-105, 250), new Vector2(190, 58), fontSize: 21f, focusOrder: 3);
        menu.OnClick.Call(buttons.MainMenu);
        var shop = Button(card.Owner, "WeaponShop", "WEAPONS", new Vector2(88, 250), new Vector2(180, 58), fontSize: 21f, focusOrder: 4);
        shop.OnClick.Call(buttons.Weapon);
        var next = Button(card.Owner, "Next", "NEXT  ▶", new Vector2(290, 250), new Vector2(200, 58), primary: true, fontSize: 23f, focusOrder: 1);
        next.OnClick.Call(buttons.Next);
        var nextLast = Button(card.Owner, "NextLast", "PLAY ON  ▶", new Vector2(290, 250), new Vector2(200, 58), primary: true, fontSize: 23f, focusOrder: 1);
        nextLast.OnClick.Call(buttons.NextLast);
        nextLast.Owner.SetActive(false);
        var dialog = screen.Add(new UiDialog { FirstFocus = next, Priority = 3 });

        // the tutorial's end: only in mission 1, on top of the next button
        var end = Group(card.Owner, "Tutorial_End");
        end.Add(new MissionOnly { Mission = 1 });
        new SceneObject(scene, "Armoury", end).Add(new TutorialFinish());
        var holder = new SceneObject(scene, "NextOffer", end);
        var nextTutorial = Button(end, "Next_Tutorial", "MISSION 2  ▶", new Vector2(290, 250), new Vector2(200, 58), primary: true, fontSize: 23f, focusOrder: 0);
        nextTutorial.OnClick.Call(buttons.Next_Tutorial);
        nextTutorial.Owner.SetActive(false);
        // the first time only: it comes and goes with the next-tutorial button
        // inside the card, between the double-reward offer and the buttons (no toast over the panel)
        var news = Group(nextTutorial.Owner, "NewRifle");
        Text(news, "Word", "Training complete: the second sniper rifle is yours. Claim a free gift in the FIELD HUB.", new Vector2(-290, -45), new Vector2(800, 26), 17f, Good, bold: true);
        holder.Add(new TutorialFinish { Next_ = true, Next_Tutorial = nextTutorial.Owner });
        // a tag, not a button: no box (nor the outline a box would get), just a word in the stripe's colour
        var badge = Group(end, "Badge");
        Text(badge, "Word", "TRAINING", new Vector2(-330, -264), new Vector2(110, 30), 16f, Accent, bold: true);
        badge.Add(new OutlineEffect());
        badge.Add(new TutorialFinish { Only_obj = true });
        _ = dialog;
        return new RewardScreen(screen, reward, next.Owner, nextLast.Owner, title);
    }
}
