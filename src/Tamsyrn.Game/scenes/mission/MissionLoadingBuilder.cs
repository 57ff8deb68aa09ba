/*
 * Builds the loading cover on a canvas of its own and returns the cover's object, which starts
 * inactive. The cover holds a full-screen panel that takes hits, a modal component, the loading
 * texts and the ad curtain. CloseLoading sits on the cover too and is given the curtain once the
 * tree is built.
 */
using System.Numerics;
using Tamsyrn.Engine.Core;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;
using Tamsyrn.Game.Ads;
using static Tamsyrn.Game.Scenes.Areas.UiParts;

namespace Tamsyrn.Game.Scenes;

/// <summary>The mission scene's loading cover, with its ad curtain.</summary>
internal static class MissionLoadingBuilder
{
    /// <summary>
    /// Above the mission HUD's canvas at 0 and the objective card's at 10, so the cover hides both.
    /// </summary>
    private const int SortOrder = 50;
    private static readonly Color CoverColor = new(12, 14, 18);
    private static readonly Color CurtainColor = new(30, 34, 40);
    private static readonly Vector2 CurtainSpot = new(0, 200), CurtainSize = new(728, 90), CurtainWordSize = new(300, 24);
    private static readonly Vector2 WordSpot = new(0, -10), WordSize = new(600, 60);
    private static readonly Vector2 BarSpot = new(0, 40), BarSize = new(320, 6);
    private static readonly Vector2 TipSpot = new(0, 90), TipSize = new(900, 30);
    private const float CurtainRadius = 4f, CurtainFont = 16f, WordFont = 44f, TipFont = 20f;

    /// <summary>
    /// The result is the cover, not its canvas: the canvas object stays active, and activating the
    /// returned object is enough to show everything on it.
    /// </summary>
    public static SceneObject Build(Scene scene)
    {
        CloseLoading close;
        Node screen, curtain;
        new Node("Loading_Canvas")
        {
            new Canvas { SortOrder = SortOrder },
            (screen = new Node("Loading", active: false)
            {
                FullScreen(CoverColor, hits: true),
                new UiModal(),
                (close = new CloseLoading()),
                // an ad curtain inside the cover: up for a second the first time ever, gone at once after
                (curtain = new Node("AdCurtain")
                {
                    Panel(Center, CurtainSpot, CurtainSize, CurtainColor, hits: false, radius: CurtainRadius),
                    new Node("Word") { Text("ADVERTISEMENT", Vector2.Zero, CurtainWordSize, CurtainFont, TextMuted) },
                }),
                new Node("Word") { Text("LOADING", WordSpot, WordSize, WordFont, TextLight, bold: true) },
                new Node("Bar") { Image(BarSpot, BarSize, Accent) },
                new Node("Tip") { Text("Tip: hold your breath (Shift) to steady the scope before a long shot.", TipSpot, TipSize, TipFont, TextMuted) },
            }),
        }.Build(scene);
        // The curtain's object is available only after Build, so this link cannot be made inside
        // the tree.
        close.BG = curtain.Built;
        return screen.Built!;
    }
}
