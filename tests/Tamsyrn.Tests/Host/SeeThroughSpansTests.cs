using Tamsyrn.Desktop.Host.Ui;
using Tamsyrn.Engine.Rendering;
using Tamsyrn.Game.Kit;

namespace Tamsyrn.Tests.Host;

public sealed class SeeThroughSpansTests
{
    public static TheoryData<string> Lenses => new() { "dots", "lines" };

    [Theory]
    [MemberData(nameof(Lenses))]
    public void The_lens_is_drawn_as_its_rim_and_reticle_and_every_texel_that_shows_is_kept_with_its_neighbours(string kind)
    {
        var lens = kind == "dots" ? KitTextures.Scope : KitTextures.ScopeLines;
        var pieces = SeeThroughSpans.Find(lens);

        Assert.NotNull(pieces);
        var (w, h) = (lens.Width, lens.Height);
        var covered = new int[w * h];
        foreach (var p in pieces)
            for (var y = p.Y; y < p.Y + p.Height; y++)
                for (var x = p.X; x < p.X + p.Width; x++)
                    covered[y * w + x]++;
        Assert.DoesNotContain(covered, c => c > 1);
        // every texel that is not clear, and the texels smooth scaling reads beside it, are drawn
        const int m = SeeThroughSpans.Margin;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (lens.Pixels[(y * w + x) * 4 + 3] == 0) continue;
                for (var ny = Math.Max(0, y - m); ny <= Math.Min(h - 1, y + m); ny++)
                    for (var nx = Math.Max(0, x - m); nx <= Math.Min(w - 1, x + m); nx++)
                        Assert.True(covered[ny * w + nx] == 1, $"texel {nx},{ny} beside {x},{y} is not drawn");
            }
        // the clear glass inside the rim is mostly left out
        var drawn = covered.Count(c => c == 1);
        Assert.InRange(drawn, 0, w * h * 45 / 100);
        // pieces of black hold opaque black only, and so do the texels smooth scaling reads beside them; they make
        // up most of the black outside the rim (which need not be drawn over a window already black there)
        var black = 0;
        foreach (var p in pieces.Where(p => p.Black))
        {
            for (var y = Math.Max(0, p.Y - m); y < Math.Min(h, p.Y + p.Height + m); y++)
                for (var x = Math.Max(0, p.X - m); x < Math.Min(w, p.X + p.Width + m); x++)
                    Assert.True(lens.Pixels.AsSpan((y * w + x) * 4, 4).SequenceEqual(new byte[] { 0, 0, 0, 255 }), $"texel {x},{y} of a black piece is not opaque black");
            black += p.Width * p.Height;
        }
        var opaqueBlack = Enumerable.Range(0, w * h).Count(i => lens.Pixels.AsSpan(i * 4, 4).SequenceEqual(new byte[] { 0, 0, 0, 255 }));
        Assert.InRange(black, opaqueBlack * 3 / 4, opaqueBlack);
    }

    [Theory]
    [InlineData(64, 64, 0)]       // small: drawn whole
    [InlineData(256, 256, 255)]   // nothing clear: drawn whole
    public void Small_or_solid_pictures_are_drawn_whole(int width, int height, byte alpha)
    {
        var picture = TextureData.Paint("test:solid", width, height, (_, _) => new Color(10, 20, 30, alpha));
        Assert.Null(SeeThroughSpans.Find(picture));
    }

    [Fact]
    public void A_clear_picture_with_one_dot_is_one_small_piece()
    {
        var picture = TextureData.Paint("test:dot", 256, 256, (x, y) => x == 100 && y == 50 ? new Color(0, 0, 0, 200) : new Color(0, 0, 0, 0));
        var pieces = SeeThroughSpans.Find(picture);
        Assert.NotNull(pieces);
        Assert.Equal([new TexelRect(98, 48, 5, 8)], pieces);
    }
}
