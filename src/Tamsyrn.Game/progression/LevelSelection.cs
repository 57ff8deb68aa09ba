using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Missions;

namespace Tamsyrn.Game.Progression;

/// <summary>
/// The level map: the campaign's missions (1 to 40) on three pages. Each time it is shown it hides the lock markers of
/// unlocked missions, marks the mission after the last one begun and opens on the first page unless the page
/// rules turn it to the page of the newest unlock (never on the page the player last turned to).
/// </summary>
public sealed class LevelSelection : Component
{
    /// <summary>Loading overlay shown while the mission scene loads.</summary>
    public SceneObject? Loading { get; set; }

    /// <summary>Lock markers of missions 2 to 40: entry i belongs to mission i + 2.</summary>
    public List<SceneObject> Lock { get; set; } = new();

    /// <summary>Yellow markers 0 to 39: entry i shows while "Progress" reads i.</summary>
    public List<SceneObject> Yellow { get; set; } = new();

    public SceneObject? Panel_1_14 { get; set; }
    public SceneObject? Panel_15_28 { get; set; }
    public SceneObject? Panel_29_40 { get; set; }

    protected override void OnEnabled()
    {
        var progress = Prefs.GetInt(Keys.Progress);
        var missions = MissionTable.Count;
        for (var i = 0; i < missions && i < Yellow.Count; i++) Yellow[i].SetActive(progress == i);
        Pages(true, false, false);

        for (var n = 2; n <= missions; n++)
        {
            if (Prefs.GetInt(Keys.Lock(n)) != 1) continue;
            // the three page rules run where their key is read, so the last match wins
            if (n == 15) Runtime.Log.Game("d1");
            if (n == 29) Pages(false, false, true);
            HideMarker(n - 2);
            if (n == 15) Pages(false, true, false);
            if (n == 40) Pages(true, false, false);
        }
    }

    /// <summary>Mission button: records the mission and loads the mission scene a second later.</summary>
    public void Level(int level_num)
    {
        Prefs.SetInt(Keys.CLevel, level_num);
        Loading?.SetActive(true);
        Invoke(Delay, 1f);
    }

    /// <summary>The training button: the intro scene, with "CLevel" left as it is.</summary>
    public void FirstLevel() => Runtime.Scenes.LoadInBackground(SceneNames.Plane);

    public void Right_1_14() => Pages(false, true, false);
    public void Right_15_28() => Pages(false, false, true);
    public void Left_15_28() => Pages(true, false, false);
    public void Left_29_40() => Pages(false, true, false);

    private void Delay() => Runtime.Scenes.LoadInBackground(SceneNames.Environment);

    private void HideMarker(int index)
    {
        if (index < Lock.Count) Lock[index].SetActive(false);
    }

    private void Pages(bool first, bool second, bool third)
    {
        Panel_1_14?.SetActive(first);
        Panel_15_28?.SetActive(second);
        Panel_29_40?.SetActive(third);
    }
}
