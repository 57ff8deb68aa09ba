using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// The start of one mission, on its level content: raises the objective panel with time stopped, and on continue
/// places the player, hands the kill target and the unlock key to the kill tally and lets the enemies loose.
/// </summary>
public sealed class CheckLevel : Component
{
    private static readonly InstanceSlot<CheckLevel> Slot = new(InstancePolicy.LastWins);

    /// <summary>The mission start created last, while it is alive.</summary>
    public static CheckLevel? Instance => Slot.Value;

    /// <summary>The kit whose look and aim switches this start turns on.</summary>
    public KitContext? Kit;

    /// <summary>The in-mission HUD; its canvas is switched off behind the objective panel.</summary>
    public SceneObject? UI_Canvas;

    /// <summary>The mission's number.</summary>
    public int Nb;

    public UiText? Mission_No;
    public UiText? Mission_Objective;
    public string Mission_Objective_Text = "";
    public SceneObject? Objective_Pannel;

    /// <summary>The mission's kill target.</summary>
    public int Total_Kill_Value;

    /// <summary>Lock key written 1 when this mission is completed.</summary>
    public string LevelUnlock_Name = "";

    /// <summary>The camera object carrying the kit's camera look.</summary>
    public SceneObject? PlayerCam;

    /// <summary>The player's transform, placed on continue.</summary>
    public SceneObject? Player;

    public float Transform_X, Transform_Y, Transform_Z;
    public float Rotation_X, Rotation_Y, Rotation_Z;

    /// <summary>The player object, switched on when play begins.</summary>
    public SceneObject? Player_;

    /// <summary>The mission's enemies, switched on when play begins.</summary>
    public SceneObject? Enemy;

    /// <summary>The reward screen.</summary>
    public SceneObject? LevelComplete;

    /// <summary>Two alternative next-mission buttons; with <see cref="Last"/> the second replaces the first.</summary>
    public List<SceneObject?> Next = new();

    public bool Last;

    /// <summary>Raised at the end of each continue, once play has begun.</summary>
    public event Action? PlayBegun;

    protected override void OnCreated()
    {
        if (Last && Next.Count >= 2)
        {
            Next[0]?.SetActive(false);
            Next[1]?.SetActive(true);
        }
        Slot.Set(this);
        MissionStart.StartLookAt(PlayerCam, Rotation_Y);
    }

    protected override void OnEnabled()
    {
        SetHud(UI_Canvas, false);
        MissionEvents.Send(Runtime, "level_start");
        if (Mission_Objective is not null) Mission_Objective.Text = Mission_Objective_Text;
        Objective_Pannel?.SetActive(true);
        if (Mission_No is not null) Mission_No.Text = Nb.ToString(CultureInfo.InvariantCulture);
        Runtime.Clock.TimeScale = 0f;
    }

    /// <summary>Begins play. Called twice, it adds the kill target twice.</summary>
    public void Continue_Button()
    {
        using var batch = Prefs.Batch();
        Runtime.Clock.TimeScale = 1f;
        if (Kit is not null) Kit.LookEnabled = Kit.SwayEnabled = Kit.AimEnabled = true;
        MissionStart.Place(Player, new(Transform_X, Transform_Y, Transform_Z), new(Rotation_X, Rotation_Y, Rotation_Z));
        SetHud(UI_Canvas, true);
        MissionStart.Begin(Prefs, Nb, Total_Kill_Value, LevelUnlock_Name, Mission_Objective, Mission_Objective_Text, Player_, Enemy);
        PlayBegun?.Invoke();
    }

    internal static void SetHud(SceneObject? hud, bool drawn)
    {
        var canvas = hud?.Get<Canvas>();
        if (canvas is not null) canvas.Enabled = drawn;
    }
}
