using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Platform;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Menus;
using static Tamsyrn.Game.Scenes.MenuUi;

namespace Tamsyrn.Game.Scenes;

/// <summary>The intro in front of mission 1: a flight over the hills with the briefing, skippable.</summary>
internal static class PlaneScene
{
    [SceneBuilder(SceneNames.Plane)]
    public static void Build(Scene scene)
    {
        scene.Sky.Top = new Color(60, 100, 160);
        scene.Sky.Horizon = new Color(220, 196, 160);
        scene.Light.Direction = Vector3.Normalize(new Vector3(-0.3f, -0.6f, -0.7f));
        scene.Fog.Enabled = true;
        scene.Fog.Color = new Color(214, 196, 170);
        scene.Fog.StartDistance = 150f;
        scene.Fog.EndDistance = 1100f;
        scene.AmbienceClip = null;

        var world = scene.Create("World");
        new SceneObject(scene, "Valley", world).Add(new MeshRenderer { Mesh = Models.Valley, Static = true });

        // the plane flies along its own x axis; the camera rides beside it
        var plane = new SceneObject(scene, "Plane", world) { LocalPosition = new Vector3(-700, 160, 60) };
        plane.Add(new PlaneMove { speed = 0.9f });
        new SceneObject(scene, "Body", plane).Add(new MeshRenderer { Mesh = Models.Plane });
        foreach (var z in new[] { -3.6f, 3.6f, -6f, 6f })
        {
            var prop = new SceneObject(scene, "Propeller", plane) { LocalPosition = new Vector3(2.5f, 0.45f, z), LocalEulerAngles = new Vector3(0, 90, 0) };
            prop.Add(new MeshRenderer { Mesh = Models.Propeller });
            prop.Add(new Rotate_C { time = 900f });
        }
        var camera = new SceneObject(scene, "Camera", plane) { LocalPosition = new Vector3(-16, 5, 20), LocalEulerAngles = new Vector3(10, 150, 0) };
        camera.Add(new Camera { FieldOfView = 55f });
        var engine = new SceneObject(scene, "Engines", world);
        engine.Add(new AudioSource { Clip = Sounds.MenuMusic, Loop = true, Channel = AudioChannel.Music, PlayWhenEnabled = true, Volume = 0.6f });

        var canvas = Canvas(scene, "Canvas");
        var intro = Group(canvas, "Intro");
        Panel(intro, "LetterboxTop", 0, 0, 1280, 70, new Color(0, 0, 0, 230), takesHits: false, radius: 0);
        Panel(intro, "LetterboxBottom", 0, 620, 1280, 100, new Color(0, 0, 0, 230), takesHits: false, radius: 0);
        var captions = new List<SceneObject>();
        string[] lines =
        [
            "OPERATION TAMSYRN",
            "A hostile unit has dug in along the valley ridge.",
            "Your first task: a training range on the far side.",
            "Scope in, hold your breath, squeeze the trigger.",
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            // each caption with a shadow, so it reads over the bright haze and the dark ground alike
            var caption = Group(intro, "Caption" + i);
            var size = i == 0 ? 48 : 32;
            Text(caption, "Shadow", lines[i], 142, 523, 1000, 70, size, TextAlign.Center, new Color(0, 0, 0, 170), bold: true);
            Text(caption, "Line", lines[i], 140, 520, 1000, 70, size, TextAlign.Center, i == 0 ? Amber : Ink, bold: true);
            caption.SetActive(false);
            captions.Add(caption);
        }
        var anim = new SceneObject(scene, "Anim", intro);
        var player = anim.Add(new IntroAnimator { Captions = captions, CaptionSeconds = 2.4f });

        var loading = LoadingOverlay(canvas, "Loading", "Loading mission 1…",
            "Hold your breath before the shot: the scope steadies.",
            "Head shots end a fight at once.",
            "Health packs heal you fully in a mission.",
            "Auto-fire shoots as soon as the crosshair is on a target.");
        var loadingScreen = loading.Add(new LoadScene { JustLoading = true, Anim = anim });

        var director = new SceneObject(scene, "Intro", intro);
        var intro_ = director.Add(new LoadScene { JustLoading = false, Anim = anim, Loading = loading });
        player.OnEnd.Call(intro_.Delay2);
        _ = loadingScreen;

        var skip = Button(intro, "Skip", "SKIP  ›", 1080, 640, 170, 56, 0, Style.Quiet, 24);
        skip.OnClick.Call(intro_.Skip);
        var dialog = intro.Add(new UiDialog { FirstFocus = skip });
        dialog.OnCancel.Call(intro_.Skip);
        intro.Add(new ScriptManager());
    }
}
