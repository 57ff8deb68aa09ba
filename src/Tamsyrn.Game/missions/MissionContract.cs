using Tamsyrn.Engine.Core;

namespace Tamsyrn.Game.Missions;

// Stand-ins for the kill tally and the head-shot panel, so the shooter kit can call them.
// The missions replace these with the full components (same names and members).

public sealed partial class KillDataBase : Component
{
    private static readonly InstanceSlot<KillDataBase> s_instance = new();

    /// <summary>The kill tally created last, while it is alive.</summary>
    public static KillDataBase? Instance => s_instance.Value;

    protected override void OnCreated() => s_instance.Set(this);

    /// <summary>Counts one enemy death.</summary>
    public void OnceKill() { }
}

public sealed partial class ClosePanel : Component
{
    private static readonly InstanceSlot<ClosePanel> s_instance = new();

    public static ClosePanel? Instance => s_instance.Value;

    protected override void OnCreated() => s_instance.Set(this);

    /// <summary>Shows the head-shot panel.</summary>
    public void Headshot() { }
}
