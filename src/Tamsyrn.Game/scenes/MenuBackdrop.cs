using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;

namespace Tamsyrn.Game.Scenes;

/// <summary>The 3D backdrop of the menu scenes: the firing range, its light and sky, the camera and the music.</summary>
internal static class MenuBackdrop
{
    /// <summary>The turning stands move a degree or so between redraws at this rate; the menus over them are drawn every frame.</summary>
    public const float RedrawRate = 20f;

    public static SceneObject Build(Scene scene, bool music = true)
    {
        scene.Sky.Top = new Color(70, 110, 170);
        scene.Sky.Horizon = new Color(214, 200, 170);
        scene.Light.Direction = Vector3.Normalize(new Vector3(-0.5f, -1f, -0.6f));
        scene.Light.Ambient = new Color(110, 112, 120);
        scene.Fog.Enabled = true;
        scene.Fog.Color = new Color(206, 198, 176);
        scene.Fog.StartDistance = 25f;
        scene.Fog.EndDistance = 90f;

        var world = scene.Create("World");
        var camera = new SceneObject(scene, "Camera", world) { LocalPosition = new Vector3(0, 1.45f, 4.6f), LocalEulerAngles = new Vector3(5, 180, 0) };
        camera.Add(new Camera { FieldOfView = 50f, RedrawRate = RedrawRate });
        var range = new SceneObject(scene, "Range", world);
        range.Add(new MeshRenderer { Mesh = Models.Range, Static = true });
        if (music)
        {
            var source = new SceneObject(scene, "Music", world);
            source.Add(new AudioSource { Clip = Sounds.MenuMusic, Loop = true, Channel = AudioChannel.Music, PlayWhenEnabled = true, Volume = 0.8f });
        }
        return world;
    }

    /// <summary>A turning display stand at <paramref name="position"/>.</summary>
    public static SceneObject Stand(SceneObject parent, string name, Vector3 position, float degreesPerSecond = 18f, float startYaw = 0)
    {
        var stand = new SceneObject(parent.Scene, name, parent) { LocalPosition = position, LocalEulerAngles = new Vector3(0, startYaw, 0) };
        stand.Add(new Turntable { DegreesPerSecond = degreesPerSecond });
        return stand;
    }

    public static SceneObject Model(SceneObject parent, string name, Mesh mesh, Vector3 position = default, float scale = 1f, bool active = true)
    {
        var obj = new SceneObject(parent.Scene, name, parent) { LocalPosition = position, LocalScale = new Vector3(scale) };
        obj.Add(new MeshRenderer { Mesh = mesh });
        if (!active) obj.SetActive(false);
        return obj;
    }
}
