using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Missions;

/// <summary>One camera shot of a cut-scene: from where, looking at what, starting when.</summary>
public readonly record struct CutShot(float At, Vector3 From, Vector3 LookAt);

/// <summary>One subtitle line of a cut-scene.</summary>
public readonly record struct CutCaption(float At, string Text);

/// <summary>
/// The animation of a cut-scene: while active it moves <see cref="Camera"/> through its shots (each blending into
/// the next), shows the captions, and hides <see cref="SkipUi"/> when it has run its length.
/// </summary>
public sealed class CutScenePath : Component
{
    public required SceneObject Camera;
    public List<CutShot> Shots = new();
    public List<CutCaption> Captions = new();
    public required UiText Caption;
    public required SceneObject SkipUi;
    public float Length = 8f;

    private float _time;

    protected override void OnEnabled()
    {
        _time = 0f;
        SkipUi.SetActive(true);
        Apply();
    }

    protected override void OnFrame()
    {
        _time += Runtime.Clock.DeltaTime;
        if (_time >= Length) SkipUi.SetActive(false);
        Apply();
    }

    private void Apply()
    {
        var text = "";
        if (_time < Length)
            foreach (var c in Captions) if (c.At <= _time) text = c.Text;
        Caption.Text = text;
        if (Shots.Count == 0) return;
        var i = 0;
        while (i + 1 < Shots.Count && Shots[i + 1].At <= _time) i++;
        var a = Shots[i];
        var b = i + 1 < Shots.Count ? Shots[i + 1] : a;
        var span = b.At - a.At;
        var t = span > 0 ? Math.Clamp((_time - a.At) / span, 0f, 1f) : 0f;
        t = t * t * (3f - 2f * t);
        var from = Vector3.Lerp(a.From, b.From, t);
        var look = Vector3.Lerp(a.LookAt, b.LookAt, t);
        Camera.Position = from;
        Camera.LocalEulerAngles = LookAngles(look - from);
    }

    /// <summary>Euler angles (degrees) that turn +Z towards <paramref name="direction"/>.</summary>
    public static Vector3 LookAngles(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-6f) return Vector3.Zero;
        direction = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        var pitch = -MathF.Asin(Math.Clamp(direction.Y, -1f, 1f)) * 180f / MathF.PI;
        return new Vector3(pitch, yaw, 0f);
    }
}
