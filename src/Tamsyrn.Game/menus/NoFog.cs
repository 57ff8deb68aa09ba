/*
 * Turns the scene-wide fog flag off just before this object's camera renders and writes it back
 * right after, through handlers attached while the component is enabled.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Menus;

/// <summary>Draws its camera without fog while the other cameras keep the scene's fog.</summary>
public sealed class NoFog : Component
{
#pragma warning disable IDE1006 // the design's own names for these fields
    private bool doWeHaveFogInScene;
#pragma warning restore IDE1006
    /// <summary>
    /// Kept so that OnDisabled detaches from the same camera OnEnabled attached to; null when the
    /// object has none.
    /// </summary>
    private Camera? _camera;

    protected override void OnEnabled()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null) return;
        _camera.BeforeRender += BeforeRender;
        _camera.AfterRender += AfterRender;
    }

    protected override void OnFirstFrame() => doWeHaveFogInScene = Owner.Scene.Fog.Enabled;

    protected override void OnDisabled()
    {
        if (_camera is null) return;
        _camera.BeforeRender -= BeforeRender;
        _camera.AfterRender -= AfterRender;
        _camera = null;
    }

    private void BeforeRender(Camera camera) => Owner.Scene.Fog.Enabled = false;
    /// <summary>
    /// Writes back the state read once on the first frame, not the one BeforeRender overwrote.
    /// </summary>
    private void AfterRender(Camera camera) => Owner.Scene.Fog.Enabled = doWeHaveFogInScene;
}
