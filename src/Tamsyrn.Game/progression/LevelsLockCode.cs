using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Progression;

/// <summary>
/// Lock markers of missions 2 to 50 on a selection screen: for the first second after it starts it hides the
/// marker of every unlocked mission on each frame, then leaves the markers alone.
/// </summary>
public sealed class LevelsLockCode : Component
{
    public const int LastMission = 50;

    /// <summary>Entry i belongs to mission i + 2; a shorter list simply has no markers for the later missions.</summary>
    public List<SceneObject> Lock { get; set; } = new();

#pragma warning disable IDE1006 // the design's own names for these fields
    private bool checkLevels;
#pragma warning restore IDE1006

    protected override void OnFirstFrame() => checkLevels = true;

    protected override void OnFrame()
    {
        if (checkLevels)
        {
            for (var n = 2; n <= LastMission; n++)
            {
                var index = n - 2;
                if (index < Lock.Count && Prefs.GetInt(Keys.Lock(n)) == 1) Lock[index].SetActive(false);
            }
        }
        Invoke(T1, 1f);
    }

    private void T1() => checkLevels = false;
}
