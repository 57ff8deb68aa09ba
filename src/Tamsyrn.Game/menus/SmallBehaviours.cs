using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Menus;

/// <summary>Draws its camera without fog while the other cameras keep the scene's fog.</summary>
public sealed class NoFog : Component
{
    private bool doWeHaveFogInScene;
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
    private void AfterRender(Camera camera) => Owner.Scene.Fog.Enabled = doWeHaveFogInScene;
}

/// <summary>A one-second cover: hides the sniper display, then shows it again and removes itself.</summary>
public sealed class Panel_ActiveDeActive : Component
{
    public SceneObject? Snipers { get; set; }

    protected override void OnEnabled()
    {
        Snipers?.SetActive(false);
        Invoke(T1, 1f);
    }

    private void T1()
    {
        Snipers?.SetActive(true);
        Owner.SetActive(false);
    }
}

/// <summary>Moves its object along its own x axis by <see cref="speed"/> every frame.</summary>
public sealed class PlaneMove : Component
{
    public float speed { get; set; }

    protected override void OnFrame() => Owner.Position += Owner.Right * speed;
}

/// <summary>Turns its object to the main camera's rotation every frame.</summary>
public sealed class BillBoard : Component
{
    protected override void OnFrame()
    {
        if (Runtime.Cameras.Main is { } camera) Owner.Rotation = camera.Owner.Rotation;
    }
}

/// <summary>A button click: the sound source on this object plays for a tenth of a second.</summary>
public sealed class Click : Component
{
    public void Button_Click()
    {
        Invoke(T1, 0.1f);
        if (GetComponent<AudioSource>() is { } source) source.Enabled = true;
    }

    private void T1()
    {
        if (GetComponent<AudioSource>() is { } source) source.Enabled = false;
    }
}

/// <summary>Shows one of the first four descriptions, picked at random, each time it becomes active.</summary>
public sealed class DescriptionRan : Component
{
    public List<SceneObject> Desc { get; set; } = new();

    protected override void OnEnabled()
    {
        var n = Runtime.Random.Range(0, 4);
        if (n < Desc.Count) Desc[n].SetActive(true);
    }
}

/// <summary>Turns its object about its own z axis by <see cref="time"/> degrees a second.</summary>
public sealed class Rotate_C : Component
{
    public float time { get; set; } = 1f;

    protected override void OnFrame()
    {
        var delta = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, time * Runtime.Clock.DeltaTime * MathF.PI / 180f);
        Owner.LocalRotation = Quaternion.Normalize(Owner.LocalRotation * delta);
    }
}

/// <summary>Sets the time scale to 1 on its first frame.</summary>
public sealed class ScriptManager : Component
{
    protected override void OnFirstFrame() => Runtime.Clock.TimeScale = 1f;
}

/// <summary>Turns a display model about the vertical axis (the character and weapons on show).</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees a second.</summary>
    public float DegreesPerSecond { get; set; } = 20f;

    protected override void OnFrame()
    {
        var e = Owner.LocalEulerAngles;
        Owner.LocalEulerAngles = e with { Y = (e.Y + DegreesPerSecond * Runtime.Clock.UnscaledDeltaTime) % 360f };
    }
}

/// <summary>The bar of a loading overlay: creeps towards full while the overlay is up.</summary>
public sealed class LoadingBar : Component
{
    public Engine.UI.UiImage? Bar { get; set; }

    /// <summary>Seconds to reach about two thirds of the bar.</summary>
    public float Pace { get; set; } = 0.8f;

    private float _shown;

    protected override void OnEnabled()
    {
        _shown = 0;
        if (Bar is not null) Bar.Fill = 0;
    }

    protected override void OnFrame()
    {
        _shown += Runtime.Clock.UnscaledDeltaTime;
        if (Bar is not null) Bar.Fill = 1f - MathF.Exp(-_shown / Pace);
    }
}
