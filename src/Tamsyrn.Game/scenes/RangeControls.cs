/*
 * Holds two settings, thick or clear and a distance factor. Each handler stores its own setting,
 * then ApplyFog rewrites the scene's fog and sky from both, so buttons and slider can be used in
 * any order.
 */
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Scenes;

/// <summary>The Range panel's handlers: fog thick or light, and how far one can see.</summary>
public sealed class RangeControls : Component
{
    public const float DaylightFogStart = 220f, DaylightFogEnd = 1300f;
    public const float ThickFogStart = 10f, ThickFogEnd = 230f;

    private float _distance = 1f;
    private bool _thick;

    public void Fog()
    {
        _thick = true;
        ApplyFog();
    }

    public void Daylight()
    {
        _thick = false;
        ApplyFog();
    }

    public void FogDistance(float value)
    {
        _distance = value;
        ApplyFog();
    }

    private void ApplyFog()
    {
        var fog = Owner.Scene.Fog;
        // The factor scales both ends, keeping their ratio: at 0.5, thick fog runs from 5 to 115
        // and clear haze from 110 to 650.
        fog.StartDistance = (_thick ? ThickFogStart : DaylightFogStart) * _distance;
        fog.EndDistance = (_thick ? ThickFogEnd : DaylightFogEnd) * _distance;
        fog.Color = _thick ? new Color(176, 184, 192) : new Color(196, 212, 228);
        Owner.Scene.Sky.Horizon = _thick ? new Color(176, 184, 192) : new Color(196, 214, 232);
        Owner.Scene.Sky.Top = _thick ? new Color(132, 142, 156) : new Color(70, 122, 200);
        // thick fog hides the sun and the clouds
        Owner.Scene.Sky.Sun = !_thick;
        Owner.Scene.Sky.Clouds = _thick ? 0 : RangeScene.Clouds;
    }
}
