/*
 * Runs the mission selection screen from its buttons. Each public mission handler goes through
 * Press, which schedules that mission's private method; after the delay this calls Go, which
 * stores the number and changes scene. Right and Left instead choose between the two page objects,
 * sharing SwitchCount as their position. The saved page number is read once, on the first frame,
 * and sets the page without touching that counter.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Progression;

/// <summary>
/// The mission picker of the scene "LevelSelection": missions 1 to 28 on two pages. A press shows the loading
/// overlay and, a second later, records the mission and loads the mission scene at once.
/// </summary>
public sealed class SelectLevel : Component
{
    /// <summary>
    /// Nothing in this class ties the constant to the handlers: a further mission also needs its
    /// public handler, its private method and its entry in LevelHandlers.
    /// </summary>
    public const int Missions = 28;

    /// <summary>Click sound clip.</summary>
    public string? Click { get; set; }

    /// <summary>
    /// Both page objects are optional; Pages skips one that is null.
    /// </summary>
    public SceneObject? Start_Levels1 { get; set; }
    public SceneObject? End_Levels { get; set; }
    public SceneObject? LoadingPannel { get; set; }

#pragma warning disable IDE1006 // the design's own names for these fields
    /// <summary>
    /// Ranges from 0 to 2 between presses: Right leaves 1 or 2, Left leaves 0 or 1. In both, 0
    /// selects the second page and 1 the first.
    /// </summary>
    private int SwitchCount;
#pragma warning restore IDE1006

    protected override void OnFirstFrame()
    {
        Runtime.Clock.TimeScale = 1f;
        // A saved 1 opens the second page and 2 the first; any other value leaves both pages as
        // the scene set them.
        var page = Prefs.GetInt(Keys.LevelsNumber);
        if (page == 1) Pages(false, true);
        else if (page == 2) Pages(true, false);
    }

    public void Level1() => Press(Le1);
    public void Level2() => Press(Le2);
    public void Level3() => Press(Le3);
    public void Level4() => Press(Le4);
    public void Level5() => Press(Le5);
    public void Level6() => Press(Le6);
    public void Level7() => Press(Le7);
    public void Level8() => Press(Le8);
    public void Level9() => Press(Le9);
    public void Level10() => Press(Le10);
    public void Level11() => Press(Le11);
    public void Level12() => Press(Le12);
    public void Level13() => Press(Le13);
    public void Level14() => Press(Le14);
    public void Level15() => Press(Le15);
    public void Level16() => Press(Le16);
    public void Level17() => Press(Le17);
    public void Level18() => Press(Le18);
    public void Level19() => Press(Le19);
    public void Level20() => Press(Le20);
    public void Level21() => Press(Le21);
    public void Level22() => Press(Le22);
    public void Level23() => Press(Le23);
    public void Level24() => Press(Le24);
    public void Level25() => Press(Le25);
    public void Level26() => Press(Le26);
    public void Level27() => Press(Le27);
    public void Level28() => Press(Le28);

    /// <summary>The 28 mission handlers in mission order, for scene builders that bind them in a loop.</summary>
    public IReadOnlyList<Action> LevelHandlers() =>
    [
        Level1, Level2, Level3, Level4, Level5, Level6, Level7, Level8, Level9, Level10, Level11, Level12, Level13, Level14,
        Level15, Level16, Level17, Level18, Level19, Level20, Level21, Level22, Level23, Level24, Level25, Level26, Level27, Level28,
    ];

    public void Back()
    {
        PlayClick();
        Runtime.Scenes.Load(SceneNames.Weapon);
    }

    /// <summary>
    /// Chooses the page before counting up, so from 0 the presses give second page (count 1), first
    /// page (count 2), then wrap to 0 and show the second again.
    /// </summary>
    public void Right()
    {
        PlayClick();
        if (SwitchCount >= 2) SwitchCount = 0;
        if (SwitchCount == 0) Pages(false, true);
        else if (SwitchCount == 1) Pages(true, false);
        SwitchCount++;
    }

    /// <summary>
    /// Counts down before choosing: from 0 it reaches -1, wraps to 1 and shows the first page.
    /// </summary>
    public void Left()
    {
        PlayClick();
        SwitchCount--;
        if (SwitchCount < 0) SwitchCount = 1;
        if (SwitchCount == 1) Pages(true, false);
        else if (SwitchCount == 0) Pages(false, true);
    }

    /// <summary>
    /// One method without parameters per mission, because the delayed call takes a plain Action
    /// that cannot carry the number.
    /// </summary>
    private void Le1() => Go(1);
    private void Le2() => Go(2);
    private void Le3() => Go(3);
    private void Le4() => Go(4);
    private void Le5() => Go(5);
    private void Le6() => Go(6);
    private void Le7() => Go(7);
    private void Le8() => Go(8);
    private void Le9() => Go(9);
    private void Le10() => Go(10);
    private void Le11() => Go(11);
    private void Le12() => Go(12);
    private void Le13() => Go(13);
    private void Le14() => Go(14);
    private void Le15() => Go(15);
    private void Le16() => Go(16);
    private void Le17() => Go(17);
    private void Le18() => Go(18);
    private void Le19() => Go(19);
    private void Le20() => Go(20);
    private void Le21() => Go(21);
    private void Le22() => Go(22);
    private void Le23() => Go(23);
    private void Le24() => Go(24);
    private void Le25() => Go(25);
    private void Le26() => Go(26);
    private void Le27() => Go(27);
    private void Le28() => Go(28);

    /// <summary>
    /// Restart1 is cleared at the press, while the mission number is written only when the delayed
    /// action runs.
    /// </summary>
    private void Press(Action delayed)
    {
        PlayClick();
        Prefs.SetInt(Keys.Restart1, 0);
        Invoke(delayed, 1f);
        LoadingPannel?.SetActive(true);
    }

    /// <summary>
    /// Stores the number before asking for the scene, so it is already in place when loading
    /// begins.
    /// </summary>
    private void Go(int mission)
    {
        Prefs.SetInt(Keys.CLevel, mission);
        Runtime.Scenes.Load(SceneNames.Environment);
    }

    private void Pages(bool first, bool second)
    {
        Start_Levels1?.SetActive(first);
        End_Levels?.SetActive(second);
    }

    private void PlayClick()
    {
        if (Click is not null) Runtime.Audio.PlayOneShot(Click, Owner.Position);
    }
}
