/*
 * Checks that an effect taken back from its pool does not appear to slide from its old place to
 * its new one when drawn between two ticks. InTick runs the strikes inside a tick; the test then
 * sets the pose fraction to one half and compares the sparks' drawn poses with their real
 * positions.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Kit;

public sealed class EffectPoseTests
{
    /// <summary>Runs <see cref="Then"/> once, in the next tick, as game code does.</summary>
    private sealed class InTick : Component
    {
        public Action? Then;

        protected override void OnFrame()
        {
            // Cleared after the call, so the action runs in a single tick however many follow.
            Then?.Invoke();
            Then = null;
        }
    }

    [Fact]
    public void a_pooled_strike_placed_anew_while_still_showing_starts_at_its_new_place_between_ticks()
    {
        using var kit = GameFixture.Kit();
        kit.Runtime.Poses.Enabled = true;
        var effects = kit.Weapons.Effects!;
        var pools = kit.Scene.Find("PlayerRig/KitEffects")!;
        var eye = kit.Runtime.Cameras.Main!.Owner.Position;
        var near = eye + new Vector3(0, 0, 20);
        var far = eye + new Vector3(40, 0, 60);
        var tick = kit.Scene.Create("Shooter").Add(new InTick());

        // fifteen of the sixteen sparks showing, then a strike far off that takes four of them back
        tick.Then = () =>
        {
            // Three strikes of five sparks each leave one of the sixteen free.
            for (var i = 0; i < 3; i++) effects.Impact(near, Vector3.UnitZ, ImpactKind.Sparks);
        };
        kit.Frames(2);
        tick.Then = () => effects.Impact(far, Vector3.UnitZ, ImpactKind.Sparks);
        kit.Frames(1);

        // Halfway between ticks, a spark still blending from its old place would be drawn some 28
        // m off.
        kit.Runtime.Poses.Fraction = 0.5f;
        var taken = pools.Children.Where(c => c.Name.StartsWith("Spark", StringComparison.Ordinal) && c.ActiveSelf && Vector3.Distance(c.Position, far) < 2f).ToList();
        Assert.Equal(5, taken.Count);
        foreach (var spark in taken)
            Assert.True(Vector3.Distance(spark.Position, kit.Runtime.Poses.World(spark).Translation) < 1e-4f, $"{spark.Name} slides in from {kit.Runtime.Poses.World(spark).Translation}");
    }
}
