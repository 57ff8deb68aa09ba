using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Kit;

/// <summary>
/// Draws the scene from the player's last view while the player object is switched off (pause, objective
/// panels) and no other camera draws, so panels never sit on a black screen.
/// </summary>
public sealed class BackdropCamera : Component
{
    /// <summary>
    /// Times a second the view behind the panels is drawn anew: the view holds still, and what moves in it (the
    /// soldiers behind a pause panel) moves dimmed behind the panel.
    /// </summary>
    public const float RedrawRate = 10f;

    public SceneObject? Player { get; set; }
    public SceneObject? View { get; set; }
    public Camera? Camera { get; set; }

    protected override void OnLateFrame()
    {
        if (Camera is null || Player is null) return;
        var others = Runtime.Cameras.Count - (Camera.Enabled ? 1 : 0);
        var want = !Player.ActiveInHierarchy && others == 0;
        if (want && !Camera.Enabled && View is { } view)
        {
            Owner.Position = view.Position;
            Owner.Rotation = view.Rotation;
        }
        if (Camera.Enabled != want) Camera.Enabled = want;
    }
}
