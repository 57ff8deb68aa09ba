using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

/// <summary>The world shows the wind while rounds fly: flags stream downwind, dust drifts with it; in arcade neither.</summary>
public sealed class WindShownTests
{
    [Theory]
    [InlineData(BallisticsMode.Marksman, true)]
    [InlineData(BallisticsMode.Arcade, false)]
    public void flags_stream_and_dust_drifts_downwind_only_while_rounds_fly(BallisticsMode mode, bool shows)
    {
        using var fx = GameFixture.Kit();
        var kit = fx.Parts.Kit;
        kit.Ballistics = mode;
        kit.Wind.Set(18f, 90f, headingYaw: 0f);
        var flag = WindFlag.Build(fx.Scene, null, "Flag", new Vector3(0, 0, 20), kit, new Color(200, 50, 40));
        var dust = fx.Scene.FindAll<MeshRenderer>().Select(r => r.Owner).First(o => o.Name == "Dust0");
        fx.Parts.Weapons.Effects!.Impact(new Vector3(0, 1, 30), Vector3.UnitZ, blood: false);
        var start = dust.Position;
        fx.Frames(12);
        var pivot = flag.Pivot!.LocalEulerAngles;
        // 18 km/h is 5 m/s towards +X: a fifth of a second carries the dust a metre sideways
        Assert.Equal(shows ? 1f : 0f, dust.Position.X - start.X, 0.05f);
        if (shows)
        {
            Assert.InRange(pivot.Y, 90f - 8f, 90f + 8f);
            Assert.True(pivot.X < 10f, $"the flag droops {pivot.X}° in an 18 km/h wind");
        }
        else Assert.True(pivot.X > 70f, $"the flag stands out {pivot.X}° in a calm");
    }
}
