using System.Numerics;
using Tamsyrn.Desktop.Host.Ui;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Engine.UI;

namespace Tamsyrn.Tests.Host;

/// <summary>Which elements of the interface are left undrawn because a later opaque element paints over them.</summary>
public sealed class UiCoveringTests
{
    private static readonly Color Black = new(0, 0, 0, 255);

    // a band like the black beside the lens, and a button like the health pack's under it
    private static UiImage Band(Color colour) => new() { Color = colour, AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Position = new(141, 360), Size = new(282, 720) };

    private static Button Under(float x = 100, float width = 164) => new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Position = new(x, 598), Size = new(width, 66), Color = new Color(46, 58, 74, 240) };

    public static TheoryData<string, bool> Cases => new()
    {
        { "covered by a later opaque band", true },
        { "covered at one and a half times the size", true },
        { "sticking out of the band", false },
        { "covered by a see-through band", false },
        { "covered by a band with rounded corners", false },
        { "covered by a picture", false },
        { "covered by a band drawn earlier", false },
        { "covered by a panel of opaque colour", true },
        { "covered by a button that turns see-through when pressed", false },
        { "a focused button whose ring reaches past the band", false },
        { "a text whose lines reach past the band", false },
        { "a text whose lines stay in the band", true },
        { "outside the window", true },
        { "outside the window, with nothing opaque in the frame", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_element_is_left_undrawn_only_where_a_later_opaque_element_paints_every_pixel_it_could_touch(string name, bool hidden)
    {
        UiElement under = Under();
        UiElement? focused = null;
        var layout = new UiLayout(1f, Vector2.Zero);
        // the fake lays a text's lines 40 px wider than its rectangle when it is long
        var overflow = 0;
        UiElement[] list = name switch
        {
            "covered by a later opaque band" => [under, Band(Black)],
            "covered at one and a half times the size" => [under, Band(Black)],
            "sticking out of the band" => [under = Under(x: 270), Band(Black)],
            "covered by a see-through band" => [under, Band(new Color(0, 0, 0, 254))],
            "covered by a band with rounded corners" => [under, new UiPanel { Color = Black, CornerRadius = 4, AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Position = new(141, 360), Size = new(282, 720) }],
            "covered by a picture" => [under, With(Band(Black), b => b.Texture = new TextureData { Width = 2, Height = 2, Pixels = new byte[16] })],
            "covered by a band drawn earlier" => [Band(Black), under],
            "covered by a panel of opaque colour" => [under, new UiPanel { Color = new Color(20, 30, 40, 255), CornerRadius = 0, AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Position = new(141, 360), Size = new(282, 720) }],
            "covered by a button that turns see-through when pressed" => [under, new Button { Color = Black, PressedColor = new Color(0, 0, 0, 200), Pressed = true, AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Position = new(141, 360), Size = new(282, 720) }],
            "a focused button whose ring reaches past the band" => [focused = under = Under(x: 276 - 82), Band(Black)],
            "a text whose lines reach past the band" => [under = Text(), Band(Black)],
            "a text whose lines stay in the band" => [under = Text(), Band(Black)],
            "outside the window" => [under = Under(x: -9000), Band(Black)],
            "outside the window, with nothing opaque in the frame" => [under = Under(x: -9000)],
            _ => throw new ArgumentException(name),
        };
        if (name == "a text whose lines reach past the band") overflow = 40;
        if (name == "covered at one and a half times the size") layout = new UiLayout(1.5f, Vector2.Zero);

        var covering = Find(list, layout, focused, overflow);

        Assert.Equal(hidden, covering.IsHidden(Array.IndexOf(list, under)));
        // what covers is drawn in every case
        for (var i = 0; i < list.Length; i++)
            if (list[i] != under) Assert.False(covering.IsHidden(i), $"{name}: element {i} was left out");
    }

    [Fact]
    public void Pixel_boxes_hold_every_pixel_a_drawing_may_touch_and_only_the_pixels_a_fill_surely_paints()
    {
        // a fill paints the pixels whose centres it holds; drawing may touch any pixel it overlaps
        Assert.Equal(new PixelBox(0, 0, 10, 4), PixelBox.Filled(0.4f, 0f, 10f, 4f));
        Assert.Equal(new PixelBox(0, 0, 11, 4), PixelBox.Touched(0.4f, 0f, 10f, 4f));
        Assert.Equal(new PixelBox(1, 0, 10, 1), PixelBox.Filled(0.5f, 0.2f, 10f, 0.6f));
        // a centre right on the edge might go either way, so a fill is not counted on for it
        Assert.Equal(new PixelBox(1, 0, 2, 1), PixelBox.Filled(0.5f, 0f, 2f, 1f));
        Assert.True(PixelBox.Filled(3.6f, 0f, 0.8f, 1f).IsEmpty);
        Assert.True(new PixelBox(0, 0, 4, 4).Contains(PixelBox.Empty));
        Assert.False(PixelBox.Empty.Contains(new PixelBox(1, 1, 2, 2)));
    }

    [Theory]
    [InlineData(0, 0, 280, 720, true)]        // beside the lens's square
    [InlineData(287, 7, 330, 50, true)]       // the square's top-left corner, outside the circle
    [InlineData(287, 340, 300, 380, false)]   // across the circle's left edge
    [InlineData(600, 340, 680, 380, false)]   // inside the circle
    [InlineData(280, 0, 1000, 720, false)]    // the whole lens
    [InlineData(380, 100, 390, 110, false)]   // outside the circle on the diagonal, but by less than a pixel: the mask's edge is not counted on
    public void Black_is_known_outside_the_square_and_in_its_corners_outside_the_circle(int x0, int y0, int x1, int y1, bool black)
    {
        var lens = new WorldArea(new PixelBox(287, 7, 993, 713), new Vector2(640, 360), 352.8f);
        Assert.Equal(black, lens.BlackAt(new PixelBox(x0, y0, x1, y1)));
        Assert.True(WorldArea.None.BlackAt(new PixelBox(x0, y0, x1, y1)), "no world drawn: black everywhere");
    }

    private static UiText Text() => new() { Text = "HEALTH PACK", AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Position = new(230, 598), Size = new(60, 30) };

    private static T With<T>(T element, Action<T> change)
    {
        change(element);
        return element;
    }

    /// <summary>The elements on one canvas, each on an object of its own, in the order given.</summary>
    private static UiCovering Find(UiElement[] elements, UiLayout layout, UiElement? focused, int overflow)
    {
        using var game = GameFixture.WithScenes(("Ui", scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.Add(new Canvas());
            for (var i = 0; i < elements.Length; i++) new Tamsyrn.Engine.Core.SceneObject(scene, "E" + i, canvas).Add(elements[i]);
        }
        ));
        game.Swap("Ui");
        var list = game.Runtime.Ui.DrawList();
        Assert.Equal(elements, list);
        var covering = new UiCovering();
        var window = new PixelBox(0, 0, (int)(1280 * layout.Scale), (int)(720 * layout.Scale));
        covering.Find(list, 0, layout, window, focused, (text, l) =>
        {
            var (x, y, w, h) = l.ToScreen(text.Rect);
            return PixelBox.Touched(x - overflow, y, w + 2 * overflow, h);
        });
        return covering;
    }
}
