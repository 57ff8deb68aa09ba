using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>Shows the head-shot panel for <see cref="sec"/> seconds after each killing head shot.</summary>
public sealed class ClosePanel : Component
{
    private static readonly InstanceSlot<ClosePanel> Slot = new(InstancePolicy.LastWins);

    /// <summary>The head-shot panel component created last, while it is alive.</summary>
    public static ClosePanel? Instance => Slot.Value;

    /// <summary>The head-shot panel.</summary>
    public SceneObject? Close_Panel;

    /// <summary>Seconds the panel stays up.</summary>
    public float sec = 1.5f;

    protected override void OnCreated() => Slot.Set(this);

    /// <summary>Shows the panel; the first pending close hides it.</summary>
    public void Headshot()
    {
        Close_Panel?.SetActive(true);
        Invoke(Close, sec);
    }

    private void Close() => Close_Panel?.SetActive(false);
}
