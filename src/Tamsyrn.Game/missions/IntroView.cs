using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// A wide view of the mission from the player's start, drawn behind the objective panel before the player object
/// is switched on. Off in missions that open with a cut-scene (their own camera shows the scene).
/// </summary>
public sealed class IntroView : Component
{
    /// <summary>The object the mission start places (its parent's space holds the start position).</summary>
    public SceneObject? Player;

    public float EyeHeight = 1.7f;

    protected override void OnEnabled()
    {
        if (CheckLevel_CutScene.Instance is not null || CheckLevel.Instance is not { } start)
        {
            Owner.SetActive(false);
            return;
        }
        var local = new Vector3(start.Transform_X, start.Transform_Y + EyeHeight, start.Transform_Z);
        Owner.Position = Player?.Parent is { } parent ? Vector3.Transform(local, parent.WorldMatrix) : local;
        Owner.LocalEulerAngles = new Vector3(4f, start.Rotation_Y, 0f);
    }

    // play has begun, however continue was reached: the player's own cameras take over
    protected override void OnLateFrame()
    {
        if (Player is { ActiveInHierarchy: true }) Owner.SetActive(false);
    }
}
