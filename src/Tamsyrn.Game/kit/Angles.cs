using System.Numerics;

namespace Tamsyrn.Game.Kit;

/// <summary>Heading arithmetic for the kit's soldiers, in degrees unless said otherwise.</summary>
internal static class Angles
{
    /// <summary>The shortest turn from <paramref name="from"/> to <paramref name="to"/>, −180 to 180.</summary>
    public static float Delta(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>The rotation that turns +Z onto <paramref name="forward"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
