using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;

namespace Tamsyrn.Game.Scenes;

/// <summary>
/// The picture the game's desktop icon is made from (`--render-icon`): the first sniper rifle across a range target,
/// seen close from the firing line, on a square frame with no interface.
/// </summary>
internal static class IconScene
{
    public const string Name = "Icon";

    [SceneBuilder(Name)]
    public static void Build(Scene scene)
    {
        var world = MenuBackdrop.Build(scene, music: false);
        scene.Fog.Enabled = false;
        var camera = world.Find("Camera")!;
        // the middle target stands at (0, 1.6, -13.9)
        camera.LocalPosition = new Vector3(0, 1.6f, -11.2f);
        camera.LocalEulerAngles = new Vector3(0, 180, 0);
        camera.Get<Camera>()!.FieldOfView = 34f;
        var rifle = MenuBackdrop.Model(world, "Rifle", Models.Rifle(0), new Vector3(0.02f, 1.58f, -13.0f), 0.72f);
        rifle.LocalEulerAngles = new Vector3(0, -12, 32);
    }
}
