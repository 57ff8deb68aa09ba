using Tamsyrn.Game.Core;
using Tamsyrn.Game.Promo;

namespace Tamsyrn.Game.Ads;

/// <summary>
/// The cross-promotion chain: 4, 8, 12 and 16 s after the manager's first frame each step refreshes the gate
/// created last (so it shows the value saved by the step before), then saves the remote switch into "UTM".
/// </summary>
public sealed partial class Zarvell
{
    private void UTM()
    {
        CrossPromotionStep();
        Invoke(UTM2, 4f);
    }

    private void UTM2()
    {
        CrossPromotionStep();
        Invoke(UTM3, 4f);
    }

    private void UTM3()
    {
        CrossPromotionStep();
        Invoke(UTM4, 4f);
    }

    private void UTM4() => CrossPromotionStep();

    private void CrossPromotionStep()
    {
        UTM_Status_Check.Instance?.Refresh_UTM();
        Prefs.SetInt(Keys.UTM, UTM_Status ? 1 : 0);
    }
}
