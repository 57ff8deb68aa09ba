using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Promo;

/// <summary>
/// The cross-promotion gate: shows its container when "UTM" reads 1, hides it when it reads 0, and leaves it as
/// it is for any other value. Applied each time it becomes active and on every step of the ad manager's chain.
/// </summary>
public sealed class UTM_Status_Check : Component
{
    private static readonly InstanceSlot<UTM_Status_Check> Slot = new(InstancePolicy.LastWins);

    /// <summary>The gate created last, while it is alive.</summary>
    public static UTM_Status_Check? Instance => Slot.Value;

    /// <summary>The container of the cross-promotion content; may be left empty.</summary>
    public SceneObject? Check_UTM_ADS;

    protected override void OnCreated() => Slot.Set(this);

    protected override void OnEnabled() => Apply();

    protected override void OnDestroyed() => Slot.Clear(this);

    /// <summary>Applies "UTM" again; the ad manager's chain calls it.</summary>
    public void Refresh_UTM() => Apply();

    private void Apply()
    {
        var shown = Prefs.GetInt(Keys.UTM) switch
        {
            0 => false,
            1 => true,
            _ => (bool?)null,
        };
        if (shown is null) return;
        if (Check_UTM_ADS is { IsDestroyed: false } container) container.SetActive(shown.Value);
    }
}
