/*
 * Runs seven state-changing handlers on game fixtures and checks that each raises the preference
 * store's save counter by one and alters just the expected keys. Prepare brings a game to the
 * moment before the change and returns it with the action still to run and the names of those
 * keys. The theory then takes a snapshot, runs the action and compares. Whatever Prepare itself
 * writes falls before the snapshot, so it does not count.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Menus;
using Tamsyrn.Game.Missions;
using Tamsyrn.Game.Shops;

namespace Tamsyrn.Tests.Menus;

/// <summary>
/// A purchase, a reward or the gift changes several keys that only make sense together, so each is saved as one:
/// a game killed halfway through keeps the price and the thing bought, or neither.
/// </summary>
public sealed class PurchaseSavesTests
{
    /// <summary>
    /// Each name selects a case in Prepare. The tutorial end has no label there and is reached
    /// through the default case, so a new name needs a case of its own or it runs as the tutorial.
    /// </summary>
    public static TheoryData<string> Handlers => ["rifle purchase", "pack purchase", "gift", "mission reward", "doubled reward", "rewarded-ad reward", "tutorial end"];

    [Theory]
    [MemberData(nameof(Handlers))]
    public void each_change_of_several_keys_is_saved_once_and_whole(string handler)
    {
        var (game, act, changed) = Prepare(handler);
        using (game)
        {
            var before = game.Prefs.Snapshot();
            var saves = game.Prefs.Saves;
            act();
            Assert.Equal(1, game.Prefs.Saves - saves);
            // Except drops the entries that are equal in both snapshots, so a key is listed when
            // it is new or its value differs. A key rewritten with its old value does not appear,
            // which is why each case starts from values the action really alters.
            var after = game.Prefs.Snapshot().Except(before).Select(p => p.Key).Order(StringComparer.Ordinal);
            Assert.Equal(changed.Order(StringComparer.Ordinal), after);
        }
    }

    private static (GameFixture Game, Action Act, string[] Changed) Prepare(string handler)
    {
        switch (handler)
        {
            case "rifle purchase":
                {
                    // Index 4 is the rifle whose ownership key is Sniper5: the table counts from
                    // 0, the keys from 1. The balances equal its price, so both fall to 0.
                    var rifle = ShopWeapons.Table.Rifles[4];
                    var game = GameFixture.Menus();
                    (game["SP"], game["GOLD"]) = (rifle.Credit, rifle.Gold);
                    game.Load("MainMenu");
                    game.Press(game.Get<MainMenu_NewScript>().Store);
                    var shop = game.Get<Sniper_Script>();
                    game.Press(shop.AZ_Shocker);
                    return (game, () => game.Press(shop.Buy), ["SP", "GOLD", "Sniper5", "Select", "Select_Hand"]);
                }
            case "pack purchase":
                {
                    var game = GameFixture.Menus();
                    game["Money"] = 90000;
                    game.Load("Weapon");
                    var shop = game.Get<WeaponPack>();
                    // This press only opens the purchase and records it in the Gun key. That
                    // happens before the snapshot, so Gun is not among the expected keys.
                    game.Press(shop.Buy_MP5);
                    return (game, () => game.Press(shop.ConfirmCash_Accepted), ["Money", "UnlockCar3"]);
                }
            case "gift":
                {
                    var game = GameFixture.Menus();
                    game.Load("MainMenu");
                    game.Press(game.Get<MainMenu_NewScript>().Main_DeActive);
                    // The hub adds the grenades of the visit in this frame. Left out, they could
                    // mix with the gift's own change to Grenade.
                    game.Frames(1);
                    var hub = game.Get<GameMain>();
                    return (game, () => game.Press(hub.Claim), ["Money", "Grenade", "Health", "WB"]);
                }
            case "mission reward":
            case "doubled reward":
                {
                    LevelComplete? reward = null;
                    var game = GameFixture.WithScenes(("T", scene =>
                    {
                        var o = scene.Create("Reward");
                        // The object is inactive while the component is added, so the reward is
                        // paid when the test activates it and not when the scene loads.
                        o.SetActive(false);
                        reward = o.Add(new LevelComplete { ScoreStart = 100, ScoreEnd = 200, gold = 5, LevelCompleteButton = new SceneObject(scene, "Double", o) });
                    }
                    ));
                    game.Swap("T");
                    // Here the activation and its frame are the measured action. For the doubled
                    // reward they run beforehand, so that only the extra payment is measured.
                    if (handler == "mission reward")
                        return (game, () => { reward!.Owner.SetActive(true); game.Frames(1); }, ["SP", "GOLD"]);
                    reward!.Owner.SetActive(true);
                    game.Frames(1);
                    return (game, reward.Reward, ["SP", "GOLD"]);
                }
            case "rewarded-ad reward":
                {
                    Admob? offers = null;
                    var game = GameFixture.WithScenes(("T", scene => offers = scene.Create("Offers").Add(new Admob())));
                    game.Swap("T");
                    game["Currency"] = 3;
                    return (game, offers!.Reward, ["SP", "Currency"]);
                }
            default:
                {
                    var game = GameFixture.WithScenes(("T", scene =>
                    {
                        var o = scene.Create("End");
                        o.SetActive(false);
                        o.Add(new TutorialFinish());
                    }
                    ));
                    game.Swap("T");
                    var end = game.Runtime.FindAll<TutorialFinish>().Single();
                    return (game, () => end.Owner.SetActive(true), ["Sniper2", "Select_Gun", "Select", "Select_Hand"]);
                }
        }
    }
}
