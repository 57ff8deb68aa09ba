/*
 * Plays one scripted run of the game in a separate process, then compares pixels of the three
 * screenshots it leaves in a temp folder. The same spots are read in each picture: the world
 * without the scope, the world with it, and the full picture with the HUD. Only together do they
 * show that a black spot comes from the clipping and not from an empty scene.
 */
using StbImageSharp;

namespace Tamsyrn.Tests.Host;

/// <summary>What the world draws where, in the real window, with the scope up and down.</summary>
[Collection("window runs")]
public sealed class LensClipWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tamsyrn-lens-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void with_the_scope_up_the_world_is_drawn_only_inside_the_lens()
    {
        WindowProcess.RequireWindows();
        string Shot(string name) => Path.Combine(_dir, name + ".png");
        var script = Path.Combine(_dir, "lens.scn");
        // The order matters: the open picture must be taken before aiming. No frames are requested
        // between the last two screenshots, so they show the same view with and without the HUD.
        File.WriteAllText(script, $"""
            pref set Select_Gun 10
            load FiringRange
            frames 30
            screenshot {Shot("open")} world
            aim enemy 0
            frames 10
            screenshot {Shot("scoped")} world
            screenshot {Shot("scoped_hud")}
            """);
        var (code, stdout, stderr) = WindowProcess.Run(["--script", script, "--data-dir", Path.Combine(_dir, "data"), "--config-dir", Path.Combine(_dir, "config")], underXvfb: true);
        Assert.True(code == 0, $"exit {code}: {stdout} {stderr}");

        var open = WindowProcess.ReadPng(Shot("open"));
        var scoped = WindowProcess.ReadPng(Shot("scoped"));
        var hud = WindowProcess.ReadPng(Shot("scoped_hud"));
        // the lens is a circle of radius 352.8 about the centre of the 1280x720 window
        (string Where, int X, int Y, bool Inside)[] spots =
        [
            ("left of the lens", 120, 360, false),
            ("right of the lens", 1160, 200, false),
            ("the lens square's top-right corner", 970, 30, false),
            ("the lens square's bottom-left corner", 310, 690, false),
            ("just outside the rim", 640 + 357, 360, false),
            ("the lens centre", 640, 420, true),
            ("just inside the rim, left", 640 - 340, 360, true),
            ("just inside the rim, top", 640, 360 - 340, true),
        ];
        // The corner spots tell a circle from its bounding square: (970, 30) is 330 px from the
        // centre on each axis, less than the radius, yet about 467 px away in a straight line. The
        // rim spots lie 357 and 340 px out, on either side of 352.8.
        foreach (var (where, x, y, inside) in spots)
        {
            var world = Pixel(scoped, x, y);
            if (inside) Assert.True(world.Sum > 60, $"{where}: nothing drawn inside the lens at ({x}, {y}): {world}");
            else Assert.True(world.Sum == 0, $"{where}: the world was drawn at ({x}, {y}) outside the lens: {world}");
            // without the scope the world fills the window, and with the HUD over it the outside is the lens's black
            Assert.True(Pixel(open, x, y).Sum > 60, $"{where}: without the scope nothing was drawn at ({x}, {y})");
            // A sum below 30 of a possible 765 passes as black here, while the world picture above
            // must be exactly 0 outside the lens.
            if (!inside) Assert.True(Pixel(hud, x, y).Sum < 30, $"{where}: the scope's black is missing at ({x}, {y})");
        }
    }

    private static (int R, int G, int B, int Sum) Pixel(ImageResult image, int x, int y)
    {
        // Rows follow each other with three bytes a pixel, so the image must be decoded as RGB
        // without alpha. In a 1280 px wide picture, (120, 360) starts at (360 * 1280 + 120) * 3 =
        // 1382760.
        var i = (y * image.Width + x) * 3;
        int r = image.Data[i], g = image.Data[i + 1], b = image.Data[i + 2];
        return (r, g, b, r + g + b);
    }
}
