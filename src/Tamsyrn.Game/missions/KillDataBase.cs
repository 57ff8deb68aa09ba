using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// The kill tally of a mission scene: counts enemy deaths against the kill target, unlocks the next mission on
/// the kill that makes the count equal the target, and shows the reward screen two seconds later.
/// </summary>
public sealed class KillDataBase : Component
{
    private static readonly InstanceSlot<KillDataBase> Slot = new(InstancePolicy.LastWins);

    /// <summary>The kill tally created last, while it is alive.</summary>
    public static KillDataBase? Instance => Slot.Value;

    /// <summary>Label of the kill count.</summary>
    public UiText? Current;

    /// <summary>Label of the kill target.</summary>
    public UiText? Total;

    /// <summary>Lock key written 1 on completion; the mission start overwrites it with its own.</summary>
    public string UnlockLevel = "";

    /// <summary>The reward screen, switched on two seconds after completion.</summary>
    public SceneObject? LevelComplete;

    /// <summary>Raised when the kill that completes the mission has been counted (after the unlock is written).</summary>
    public event Action? Completed;

    // the count and the target as last read from the store
#pragma warning disable IDE1006 // the design's own names for these fields
    private int Start;
    private int End;
#pragma warning restore IDE1006

    private bool _wonReported;

    protected override void OnCreated()
    {
        using var batch = Prefs.Batch();
        Slot.Set(this);
        Prefs.DeleteKey(Keys.Kill);
        Prefs.DeleteKey(Keys.TotalKill);
    }

    /// <summary>Counts one enemy death, then runs the completion check.</summary>
    public void OnceKill()
    {
        Prefs.SetInt(Keys.Kill, Prefs.GetInt(Keys.Kill) + 1);
        if (Current is not null) Current.Text = Prefs.GetInt(Keys.Kill).ToString(CultureInfo.InvariantCulture);
        Start = Prefs.GetInt(Keys.Kill);
        CheckComplete();
    }

    /// <summary>Takes the kill target from the store, then runs the completion check.</summary>
    public void TotalKill()
    {
        if (Total is not null) Total.Text = Prefs.GetInt(Keys.TotalKill).ToString(CultureInfo.InvariantCulture);
        End = Prefs.GetInt(Keys.TotalKill);
        CheckComplete();
    }

    /// <summary>
    /// Reports the check ("level_complete" at every check), and completes the mission when the count equals the
    /// target; the first completion of this tally also reports "level_won".
    /// </summary>
    public void CheckComplete()
    {
        MissionEvents.Send(Runtime, "level_complete");
        if (Start != End) return;
        if (!_wonReported)
        {
            _wonReported = true;
            MissionEvents.Send(Runtime, "level_won");
        }
        Prefs.SetInt(UnlockLevel, 1);
        // a won mission cannot turn into a death: the scene's builder has the survivors stop shooting here
        Completed?.Invoke();
        Invoke(T1, 2f);
    }

    private void T1() => LevelComplete?.SetActive(true);
}
