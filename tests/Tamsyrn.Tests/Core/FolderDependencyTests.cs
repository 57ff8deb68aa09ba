/*
 * Works out which top-level source folders of the game use which others, by searching the text of
 * their files, and holds that graph to a few rules. FolderUses rebuilds the set of pairs for each
 * test, and the tests only query it. GameSources finds the source folder and also serves
 * ComponentFileTests.
 */
using System.Text.RegularExpressions;

namespace Tamsyrn.Tests.Core;

/// <summary>The game's folders depend on each other one way; scene builders connect those that need each other.</summary>
public sealed partial class FolderDependencyTests
{
    // the calls the game's design makes through static instances both ways between these folders (the menus'
    // calls into the ads go one way only)
    private static readonly HashSet<(string, string)> DesignedCalls = [("ads", "missions"), ("ads", "promo")];

    [Fact]
    public void no_two_folders_of_the_game_need_each_other()
    {
        var uses = FolderUses();
        // A mutual pair is in the set in both directions; the ordinal comparison keeps the one
        // with the smaller name first. Entries in DesignedCalls must therefore be in that order
        // too: ("missions", "ads") would excuse nothing.
        var cycles = uses.Where(e => string.CompareOrdinal(e.From, e.To) < 0 && uses.Contains((e.To, e.From)))
            .Where(e => !DesignedCalls.Contains(e))
            .Select(e => $"{e.From} <-> {e.To}")
            .ToList();
        Assert.True(cycles.Count == 0, "folders that need each other: " + string.Join(", ", cycles));
    }

    [Fact]
    public void the_screens_building_blocks_use_no_folder_of_the_game()
    {
        Assert.DoesNotContain(FolderUses(), e => e.From == "ui");
    }

    [Fact]
    public void the_kit_uses_no_folder_but_core()
    {
        // An exact match, so the test also fails if the kit stops using core.
        Assert.Equal(["core"], FolderUses().Where(e => e.From == "kit").Select(e => e.To).Order().ToArray());
    }

    /// <summary>(folder, folder it uses): a using of the other's namespace, or a name qualified with it.</summary>
    private static HashSet<(string From, string To)> FolderUses()
    {
        var game = GameSources();
        // Starts from the subfolders, so files lying directly in the game's folder belong to no
        // folder and are not checked.
        var files = Directory.EnumerateDirectories(game)
            .SelectMany(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
                .Select(f => (Folder: Path.GetFileName(d), Text: File.ReadAllText(f))))
            .ToList();
        var folderOf = new Dictionary<string, string>(StringComparer.Ordinal);
        var types = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        // A first pass over all files is needed because the second looks up namespaces and type
        // names declared in any folder.
        foreach (var (folder, text) in files)
        {
            if (NamespaceLine().Match(text) is not { Success: true } ns) continue;
            folderOf[ns.Groups[1].Value] = folder;
            if (!types.TryGetValue(ns.Groups[1].Value, out var set)) types[ns.Groups[1].Value] = set = new(StringComparer.Ordinal);
            foreach (Match t in TypeLine().Matches(text)) set.Add(t.Groups[1].Value);
        }
        var uses = new HashSet<(string, string)>();
        foreach (var (folder, text) in files)
        {
            foreach (var (ns, other) in folderOf)
            {
                if (other == folder) continue;
                var last = ns[(ns.LastIndexOf('.') + 1)..];
                // Three signs of use: a using line, the full namespace before a capitalised name,
                // or its last part before a type it declares. With a namespace ending in Ads,
                // "Ads.Zarvell" counts because Zarvell is declared there, while "x.Ads.Zarvell"
                // fails the lookbehind and "Ads.Count" fails the type check.
                var used = Regex.IsMatch(text, $@"^using (static )?{Regex.Escape(ns)}[.;]", RegexOptions.Multiline)
                    || Regex.IsMatch(text, $@"(?<!namespace ){Regex.Escape(ns)}\.[A-Z]")
                    || Regex.Matches(text, $@"(?<![\w.]){last}\.([A-Z]\w*)").Any(m => types[ns].Contains(m.Groups[1].Value));
                if (used) uses.Add((folder, other));
            }
        }
        return uses;
    }

    internal static string GameSources()
    {
        // Climbs from the test's output folder, so it works at whatever depth the build puts it,
        // as long as that lies below the repository's root.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var game = Path.Combine(dir.FullName, "src", "Tamsyrn.Game");
            if (Directory.Exists(game)) return game;
        }
        throw new DirectoryNotFoundException("the game's sources are not above the test's folder");
    }

    [GeneratedRegex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// The optional second keyword makes "record struct X" and "record class X" yield X and not the
    /// keyword.
    /// </summary>
    [GeneratedRegex(@"^(?:public |internal )?(?:(?:sealed|static|abstract|partial|readonly|record) )*(?:class|record|struct|interface|enum) +(?:struct +|class +)?(\w+)", RegexOptions.Multiline)]
    private static partial Regex TypeLine();
}
