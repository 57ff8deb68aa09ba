using System.Globalization;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.Storage;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// The start of a mission that opens with a cut-scene: plays it through its own camera with the HUD and the
/// on-screen controls hidden, shows the loading screen for a second, then the objective panel with time stopped.
/// </summary>
public sealed class CheckLevel_CutScene : Component
{
    private static readonly InstanceSlot<CheckLevel_CutScene> Slot = new(InstancePolicy.LastWins);

    /// <summary>The cut-scene mission start created last, while it is alive.</summary>
    public static CheckLevel_CutScene? Instance => Slot.Value;

    /// <summary>The kit whose look and aim switches this start turns off for the cut-scene and on for play.</summary>
    public KitContext? Kit;

    public int Nb;
    public UiText? Mission_No;
    public UiText? Mission_Objective;
    public string Mission_Objective_Text = "";
    public SceneObject? Objective_Pannel;
    public int Total_Kill_Value;
    public string LevelUnlock_Name = "";
    public SceneObject? PlayerCam;
    public SceneObject? Player;
    public float Transform_X, Transform_Y, Transform_Z;
    public float Rotation_X, Rotation_Y, Rotation_Z;
    public SceneObject? Player_;
    public SceneObject? Enemy;
    public SceneObject? UI_Canvas;

    /// <summary>The cut-scene camera.</summary>
    public SceneObject? DummyCamera;

    /// <summary>The cut-scene itself; its animation plays while it is active.</summary>
    public SceneObject? Animator_;

    /// <summary>The player's two camera objects.</summary>
    public SceneObject? PlayerCam2, MainCamera;

    /// <summary>The on-screen controls.</summary>
    public SceneObject? CF2_Canvas;

    /// <summary>Loading screen between the cut-scene and the objective panel.</summary>
    public SceneObject? Loading;

    /// <summary>Length of the cut-scene in seconds.</summary>
    public float Cutscene_Time = 8f;

    /// <summary>Raised at the end of each continue, once play has begun.</summary>
    public event Action? PlayBegun;

    protected override void OnCreated()
    {
        Slot.Set(this);
        MissionStart.StartLookAt(PlayerCam, Rotation_Y);
    }

    protected override void OnEnabled()
    {
        MissionEvents.Send(Runtime, "level_start");
        if (Kit is not null) Kit.SwayEnabled = Kit.AimEnabled = false;
        if (Mission_No is not null) Mission_No.Text = Nb.ToString(CultureInfo.InvariantCulture);
        DummyCamera?.SetActive(true);
        Animator_?.SetActive(true);
        CF2_Canvas?.SetActive(false);
        CheckLevel.SetHud(UI_Canvas, false);
        Invoke(Delay, Cutscene_Time);
        Invoke(CamDelay, 0.5f);
    }

    /// <summary>Ends the cut-scene now: the loading screen, then the objective panel.</summary>
    public void Skip()
    {
        Runtime.Clock.TimeScale = 1f;
        CheckLevel.SetHud(UI_Canvas, true);
        CancelInvoke();
        Animator_?.SetActive(false);
        Delay();
    }

    /// <summary>Begins play, handing the view back from the cut-scene camera to the player's cameras.</summary>
    public void Continue_Button()
    {
        using var batch = Prefs.Batch();
        Runtime.Clock.TimeScale = 1f;
        if (Kit is not null) Kit.LookEnabled = Kit.SwayEnabled = Kit.AimEnabled = true;
        MissionStart.Place(Player, new(Transform_X, Transform_Y, Transform_Z), new(Rotation_X, Rotation_Y, Rotation_Z));
        CheckLevel.SetHud(UI_Canvas, true);
        CF2_Canvas?.SetActive(true);
        Animator_?.SetActive(false);
        SetCamera(PlayerCam2, true);
        SetCamera(MainCamera, true);
        DummyCamera?.SetActive(false);
        MissionStart.Begin(Prefs, Nb, Total_Kill_Value, LevelUnlock_Name, Mission_Objective, Mission_Objective_Text, Player_, Enemy);
        PlayBegun?.Invoke();
    }

    private void CamDelay()
    {
        SetCamera(PlayerCam2, false);
        SetCamera(MainCamera, false);
    }

    private void Delay()
    {
        Loading?.SetActive(true);
        Invoke(Loading_Screen, 1f);
    }

    private void Loading_Screen()
    {
        if (Mission_Objective is not null) Mission_Objective.Text = Mission_Objective_Text;
        Objective_Pannel?.SetActive(true);
        Loading?.SetActive(false);
        Runtime.Clock.TimeScale = 0f;
    }

    private static void SetCamera(SceneObject? obj, bool on)
    {
        var camera = obj?.Get<Camera>();
        if (camera is not null) camera.Enabled = on;
    }
}
