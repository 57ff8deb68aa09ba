namespace Tamsyrn.Game.Kit;

/// <summary>
/// The feel of the kit, the same for every weapon: how a round spreads, how the view sways, how the weapon in hand
/// bobs and dips, and how a soldier falls. What differs between weapons (accuracy, recoil, zoom…) is in the weapon
/// table; these numbers shape how those values are felt.
/// </summary>
public static class KitFeel
{
    /// <summary>Cone of a round in degrees, per unit of a weapon's miss (1 − accuracy).</summary>
    public static class Spread
    {
        /// <summary>Through a fully raised scope: a scoped round flies almost true.</summary>
        public const float ScopedPerMiss = 0.06f;

        /// <summary>Through raised iron sights.</summary>
        public const float SightsPerMiss = 2.5f;

        /// <summary>From the hip, plus <see cref="HipBase"/>.</summary>
        public const float HipPerMiss = 9f;

        /// <summary>The least hip cone, even for a perfectly accurate weapon.</summary>
        public const float HipBase = 0.4f;

        /// <summary>Share of the scope's raise from which it counts as raised for the spread.</summary>
        public const float ScopeRaisedAt = 0.95f;

        /// <summary>Added share of the cone at full walking pace.</summary>
        public const float MovingGain = 1.5f;

        /// <summary>Factor of the cone while crouched.</summary>
        public const float Crouched = 0.8f;

        /// <summary>Extra degrees the pellets of a shotgun blast fan out beyond the weapon's cone.</summary>
        public const float PelletFan = 3.5f;
    }

    /// <summary>Degrees the view drifts, and how.</summary>
    public static class Sway
    {
        /// <summary>Scoped: base amplitude, plus <see cref="ScopedPerMiss"/> per unit of miss.</summary>
        public const float ScopedBase = 0.12f;
        public const float ScopedPerMiss = 1.4f;

        /// <summary>Unscoped: base amplitude, plus <see cref="HipPerMiss"/> per unit of miss.</summary>
        public const float HipBase = 0.05f;
        public const float HipPerMiss = 0.25f;

        /// <summary>Added share of the amplitude at full walking pace.</summary>
        public const float MovingGain = 2.5f;

        /// <summary>Factor while crouched.</summary>
        public const float Crouched = 0.6f;

        /// <summary>Factor while the breath is held.</summary>
        public const float BreathHeld = 0.1f;

        /// <summary>Factor while out of breath after holding it too long.</summary>
        public const float OutOfBreath = 1.8f;

        /// <summary>The drift is two sine waves per axis, in radians per second: slow, fast (with its phase).</summary>
        public const float YawSlow = 0.73f;
        public const float YawFast = 1.91f;
        public const float YawFastPhase = 0.4f;
        public const float YawFastShare = 0.5f;
        public const float PitchSlow = 1.13f;
        public const float PitchSlowPhase = 1.1f;
        public const float PitchFast = 2.37f;
        public const float PitchFastShare = 0.4f;

        /// <summary>The pitch drifts less than the yaw.</summary>
        public const float PitchShare = 0.7f;
    }

    /// <summary>The weapon in hand: where it is held and how it moves, in metres and degrees.</summary>
    public static class ViewModel
    {
        /// <summary>Held to the right, below and ahead of the eye.</summary>
        public const float Side = 0.14f;
        public const float Down = -0.12f;
        public const float Ahead = 0.3f;

        /// <summary>How much higher it comes with the iron sights raised (it moves to the middle too).</summary>
        public const float SightsRaise = 0.055f;

        /// <summary>Bob steps per second standing, plus per unit of walking pace.</summary>
        public const float BobRate = 4f;
        public const float BobRateMoving = 4f;

        /// <summary>Bob sideways and up at full walking pace.</summary>
        public const float BobSide = 0.008f;
        public const float BobUp = 0.006f;

        /// <summary>How fast the kick of a shot settles (per second).</summary>
        public const float KickSettle = 12f;

        /// <summary>Back and upward tilt of a full kick.</summary>
        public const float KickBack = 0.04f;
        public const float KickTilt = 4f;

        /// <summary>How far it drops while switching, and while reloading (with its tilt and roll).</summary>
        public const float SwitchDip = 0.2f;
        public const float ReloadDip = 0.09f;
        public const float ReloadTilt = 25f;
        public const float ReloadRoll = -20f;

        /// <summary>Share of the scope's raise from which the scope overlay replaces the rifle in hand.</summary>
        public const float HiddenByScopeAt = 0.6f;
    }

    /// <summary>A soldier's fall when it dies.</summary>
    public static class Fall
    {
        /// <summary>Seconds to hit the ground, then of the small bounce after.</summary>
        public const float Seconds = 0.7f;
        public const float BounceSeconds = 0.3f;

        /// <summary>Degrees it lies tilted, and how far the bounce lifts it back.</summary>
        public const float Angle = 88f;
        public const float Bounce = 6f;

        /// <summary>How far a crouching soldier's pivot drops per unit of crouch while it falls.</summary>
        public const float CrouchDrop = 0.25f;

        /// <summary>
        /// Degrees the body turns about its feet as it goes down, so it comes to lie across the line it was shot
        /// along rather than straight down it: seen end-on from the rifle, a body lying along the shot is a sliver
        /// the reticle covers.
        /// </summary>
        public const float Twist = 50f;
    }
}
