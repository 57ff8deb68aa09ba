using System.Numerics;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Engine.Rendering;

/// <summary>A view into the scene. Enabled cameras draw in ascending <see cref="Depth"/>.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (a zoom narrows it).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.1f;
    public float FarPlane { get; set; } = 2500f;

    /// <summary>Draw order; higher draws later, on top.</summary>
    public int Depth { get; set; }

    public CameraClear Clear { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>When false this camera draws without the scene's fog.</summary>
    public bool FogEnabled { get; set; } = true;

    /// <summary>Draw only view-model renderers (a held-item camera) instead of the world.</summary>
    public bool ViewModelOnly { get; set; }

    /// <summary>
    /// Times a second this camera's image needs drawing anew when it is a backdrop (a menu's scene, a paused
    /// mission); 0 draws it every frame. When every camera drawing is a backdrop, the window keeps the last image
    /// between redraws and draws only the UI over it, and only when something in the UI changed.
    /// </summary>
    public float RedrawRate { get; set; }

    /// <summary>
    /// The only part of the window this camera's picture is seen through (a lens, a porthole): nothing of the world is
    /// drawn outside it, and the rest of the window is left black. Null draws the whole window.
    /// </summary>
    public ViewCircle? VisibleCircle { get; set; }

    /// <summary>Called before the camera draws; a component may change fog or lighting for this camera.</summary>
    public event Action<Camera>? BeforeRender;

    /// <summary>Called after the camera drew.</summary>
    public event Action<Camera>? AfterRender;

    public void RaiseBeforeRender() => BeforeRender?.Invoke(this);
    public void RaiseAfterRender() => AfterRender?.Invoke(this);

    protected override void OnEnabled() => Runtime.Cameras.Add(this);
    protected override void OnDisabled() => Runtime.Cameras.Remove(this);
}
