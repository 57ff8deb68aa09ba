using System.Numerics;
using Tamsyrn.Engine.Settings;

namespace Tamsyrn.Engine.Input;

/// <summary>
/// What the devices did since the last game frame: controls held now, controls that went down or up,
/// mouse movement and wheel, stick positions and the keys pressed in order. The window fills it every
/// pass of its loop; the router reads and then clears the edges once per game frame.
/// </summary>
public sealed class RawInput
{
    /// <summary>Controls held now (keys, mouse buttons, gamepad buttons).</summary>
    public HashSet<InputBinding> Down { get; } = new();

    /// <summary>Controls that went down since the last game frame (a quick tap shows here without being down).</summary>
    public HashSet<InputBinding> Pressed { get; } = new();

    public HashSet<InputBinding> Released { get; } = new();

    /// <summary>Stick and trigger positions by axis name ("LeftX", "RightY"…), −1 to 1.</summary>
    public Dictionary<string, float> Axes { get; } = new(StringComparer.Ordinal);

    /// <summary>Host key names in the order they went down ("W", "Space", "Backspace").</summary>
    public List<string> KeysPressed { get; } = new();

    /// <summary>Mouse pointer in reference UI pixels, when the pointer is in the window and free.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>Mouse movement in window pixels since the last game frame.</summary>
    public Vector2 MouseDelta { get; set; }

    /// <summary>Wheel notches since the last game frame; positive away from the player.</summary>
    public float Wheel { get; set; }

    public bool Shift { get; set; }

    public void Press(InputBinding control)
    {
        Down.Add(control);
        Pressed.Add(control);
    }

    public void Release(InputBinding control)
    {
        if (Down.Remove(control)) Released.Add(control);
    }

    /// <summary>Taps a key: pressed and released before the next game frame.</summary>
    public void TapKey(string name)
    {
        Tap(InputBinding.Key(name));
        KeysPressed.Add(name);
    }

    /// <summary>A control went down and up again since the last game frame: it counts as pressed, and is not held.</summary>
    public void Tap(InputBinding control)
    {
        Pressed.Add(control);
        if (!Down.Contains(control)) Released.Add(control);
    }

    /// <summary>Forgets what happened since the last game frame; held controls stay held.</summary>
    public void ClearEdges()
    {
        Pressed.Clear();
        Released.Clear();
        KeysPressed.Clear();
        MouseDelta = Vector2.Zero;
        Wheel = 0;
    }

    /// <summary>Lets go of everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        foreach (var c in Down) Released.Add(c);
        Down.Clear();
        Axes.Clear();
    }
}
