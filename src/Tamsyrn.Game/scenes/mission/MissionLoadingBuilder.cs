using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using Tamsyrn.Game.Core;
using Tamsyrn.Game.Missions;
using static Tamsyrn.Game.Scenes.Areas.UiParts;

namespace Tamsyrn.Game.Scenes;

/// <summary>The mission scene's loading cover, with its ad curtain.</summary>
internal static class MissionLoadingBuilder
{
    public static SceneObject Build(Scene scene)
    {
        var canvas = Canvas(scene, "Loading_Canvas", 50);
        var screen = FullScreen(canvas, "Loading", new Color(12, 14, 18), hits: true);
        screen.Owner.SetActive(false);
        screen.Owner.Add(new UiModal());
        // an ad curtain inside the cover: up for a second the first time ever, gone at once after
        var curtain = Panel(screen.Owner, "AdCurtain", Center, new Vector2(0, 200), new Vector2(728, 90), new Color(30, 34, 40), hits: false, radius: 4f);
        Text(curtain.Owner, "Word", "ADVERTISEMENT", Vector2.Zero, new Vector2(300, 24), 16f, TextMuted);
        screen.Owner.Add(new CloseLoading { BG = curtain.Owner });
        Text(screen.Owner, "Word", "LOADING", new Vector2(0, -10), new Vector2(600, 60), 44f, TextLight, bold: true);
        Image(screen.Owner, "Bar", new Vector2(0, 40), new Vector2(320, 6), Accent);
        Text(screen.Owner, "Tip", "Tip: hold your breath (Shift) to steady the scope before a long shot.", new Vector2(0, 90), new Vector2(900, 30), 20f, TextMuted);
        return screen.Owner;
    }
}
