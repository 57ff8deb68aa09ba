using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Game.Missions;

/// <summary>
/// Sets the scene's fog, sky and light for the area of the mission whose content it sits on (the area's ambience loop
/// is an audio source beside it).
/// </summary>
public sealed class AreaAtmosphere : Component
{
    public bool Fog = true;
    public Color FogColor;
    public float FogStart = 100f;
    public float FogEnd = 900f;
    public Color SkyTop;
    public Color SkyHorizon;
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public Color SunColor = new(255, 245, 230);
    public Color Ambient = new(90, 95, 110);

    /// <summary>Clouds over the horizon, and the seed that places them.</summary>
    public int Clouds = 5;
    public int CloudSeed = 1;

    /// <summary>The dust a round throws up from this ground.</summary>
    public Color Dust = new(150, 132, 104);

    protected override void OnEnabled()
    {
        var scene = Owner.Scene;
        scene.Fog.Enabled = Fog;
        scene.Fog.Color = FogColor;
        scene.Fog.StartDistance = FogStart;
        scene.Fog.EndDistance = FogEnd;
        scene.Sky.Top = SkyTop;
        scene.Sky.Horizon = SkyHorizon;
        scene.Light.Direction = Vector3.Normalize(SunDirection);
        scene.Light.Color = SunColor;
        scene.Light.Ambient = Ambient;
        scene.Sky.Sun = true;
        scene.Sky.SunColor = Color.Lerp(SunColor, Color.White, 0.6f);
        scene.Sky.Clouds = Clouds;
        scene.Sky.CloudSeed = CloudSeed;
        foreach (var effects in scene.FindAll<KitEffects>()) effects.DustColor = Dust;
    }
}
