/*
 * Reads the game's C# and JSON files whole, comments included, and fails with a list of the
 * non-ASCII characters that FontSet.Codepoints lacks.
 */
using System.Runtime.CompilerServices;
using Tamsyrn.Desktop.Host.Ui;

namespace Tamsyrn.Tests.Host;

public sealed class GlyphCoverageTests
{
    /// <summary>
    /// The compiler fills in the path of this source file, and three steps up from its folder is
    /// the repository root. The sources must therefore still be where they were at build time.
    /// </summary>
    private static string SourceRoot([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Tamsyrn.Game"));

    [Fact]
    public void every_character_the_game_writes_has_a_glyph_in_the_font_atlas()
    {
        var root = SourceRoot();
        Assert.True(Directory.Exists(root), root);
        var known = new HashSet<int>(FontSet.Codepoints);
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories))
        {
            if (!file.EndsWith(".cs", StringComparison.Ordinal) && !file.EndsWith(".json", StringComparison.Ordinal)) continue;
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var text = File.ReadAllText(file);
            // Runes join surrogate pairs into one code point, which is what the atlas list holds.
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value < 128 || known.Contains(rune.Value)) continue;
                missing.Add($"U+{rune.Value:X4} '{rune}' in {Path.GetRelativePath(root, file)}");
            }
        }
        Assert.True(missing.Count == 0, "no glyph for: " + string.Join("; ", missing.Take(20)));
    }
}
