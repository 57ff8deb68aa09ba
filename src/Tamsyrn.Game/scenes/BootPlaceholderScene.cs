using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Game.Scenes;

/// <summary>Stand-in first scene until the boot screen is built: a title on a canvas.</summary>
internal static class BootPlaceholderScene
{
    [SceneBuilder("Boot")]
    public static void Build(Scene scene)
    {
        var canvas = scene.Create("Canvas");
        canvas.Add<Canvas>();
        var title = new SceneObject(scene, "Title", canvas);
        title.Add(new UiText { Text = "Tamsyrn", FontSize = 72, Size = new(800, 120) });
    }
}
