using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Core;

namespace Tamsyrn.Game.Missions;

/// <summary>The auto-fire toggle: keeps "AutoFire" and the indicator <see cref="Y"/> in step.</summary>
public sealed class AUTOFIRE : Component
{
    /// <summary>The indicator shown while auto-fire is on.</summary>
    public SceneObject? Y;

    // what the next press does: 1 switches on, 0 switches off
#pragma warning disable IDE1006 // the design's own names for these fields
    private int count;
#pragma warning restore IDE1006

    protected override void OnEnabled()
    {
        switch (Prefs.GetInt(Keys.AutoFire))
        {
            case 0: count = 1; Y?.SetActive(false); break;
            case 1: count = 0; Y?.SetActive(true); break;
        }
    }

    public void Autofire_fire()
    {
        if (count == 1)
        {
            Y?.SetActive(true);
            Prefs.SetInt(Keys.AutoFire, 1);
            count = 0;
        }
        else if (count == 0)
        {
            Y?.SetActive(false);
            Prefs.SetInt(Keys.AutoFire, 0);
            count = 1;
        }
    }
}
