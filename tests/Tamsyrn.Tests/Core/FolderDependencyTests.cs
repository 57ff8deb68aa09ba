namespace Tamsyrn.Tests.Core;

/// <summary>
/// The game's folders depend on each other one way, read from the type graph of its sources (what each name resolves
/// to, by the compiler's semantic model). Files in a subfolder belong to their folder (<c>scenes/mission</c> to
/// <c>scenes</c>); the files at the game's root (<c>.</c>) put it together and no folder uses them. Scene builders
/// connect the folders that need each other; the one way back allowed is a call the design makes to the live
/// instance of a component (<c>X.Instance?.Do()</c>), and only to the ones listed here.
/// </summary>
public sealed class FolderDependencyTests
{
    // (folder, component of another folder it calls through the component's static instance, as the design has it)
    private static readonly HashSet<(string From, string Type)> DesignedInstanceCalls =
    [
        ("ads", "LevelComplete"),
        ("ads", "UTM_Status_Check"),
    ];

    /// <summary>(folder, folder it uses) by top folder, leaving out the designed calls to live instances.</summary>
    private static HashSet<(string From, string To)> FolderUses() =>
        TypeGraph.Of("Tamsyrn.Game").Uses
            .Where(u => !(u.InstanceOnly && DesignedInstanceCalls.Contains((Top(u.From), u.Type))))
            .Select(u => (Top(u.From), Top(u.To)))
            .Where(e => e.Item1 != e.Item2)
            .ToHashSet();

    private static string Top(string folder) => folder.Split('/')[0];

    [Fact]
    public void no_two_folders_of_the_game_need_each_other()
    {
        var uses = FolderUses();
        var cycles = uses.Where(e => string.CompareOrdinal(e.From, e.To) < 0 && uses.Contains((e.To, e.From)))
            .Select(e => $"{e.From} <-> {e.To} ({Example(e.From, e.To)}; {Example(e.To, e.From)})")
            .ToList();
        Assert.True(cycles.Count == 0, "folders that need each other: " + string.Join(", ", cycles));
    }

    [Fact]
    public void no_folder_is_part_of_a_longer_loop_either()
    {
        var loops = Loops(FolderUses()).Where(l => l.Count > 2).Select(l => string.Join(" -> ", l)).ToList();
        Assert.True(loops.Count == 0, "folders in a loop: " + string.Join("; ", loops));
    }

    [Fact]
    public void the_root_puts_the_game_together_and_no_folder_uses_it()
    {
        Assert.DoesNotContain(FolderUses(), e => e.To == ".");
        Assert.Contains(FolderUses(), e => e.From == "." && e.To == "scenes");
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

    [Fact]
    public void a_designed_call_to_a_live_instance_is_all_that_goes_back()
    {
        // the listed calls exist (a stale entry would excuse a future loop), and each is made through the instance only
        var uses = TypeGraph.Of("Tamsyrn.Game").Uses;
        foreach (var (from, type) in DesignedInstanceCalls)
        {
            var calls = uses.Where(u => Top(u.From) == from && u.Type == type).ToList();
            Assert.True(calls.Count > 0, $"{from} no longer calls {type}: drop it from the designed calls");
            Assert.All(calls, u => Assert.True(u.InstanceOnly, $"{u.File}:{u.Line} names {type} for itself, not through its live instance"));
        }
    }

    /// <summary>The groups of folders that reach each other (strongly connected, two or more), each as a list.</summary>
    internal static List<List<string>> Loops(HashSet<(string From, string To)> edges)
    {
        var nodes = edges.SelectMany(e => new[] { e.From, e.To }).Distinct().Order(StringComparer.Ordinal).ToList();
        bool Reaches(string a, string b)
        {
            var seen = new HashSet<string> { a };
            var todo = new Stack<string>([a]);
            while (todo.TryPop(out var n))
                foreach (var (_, to) in edges.Where(e => e.From == n))
                {
                    if (to == b) return true;
                    if (seen.Add(to)) todo.Push(to);
                }
            return false;
        }
        var groups = new List<List<string>>();
        foreach (var n in nodes)
        {
            if (groups.Any(g => g.Contains(n))) continue;
            var group = nodes.Where(m => m == n || Reaches(n, m) && Reaches(m, n)).ToList();
            if (group.Count > 1) groups.Add(group);
        }
        return groups;
    }

    private static string Example(string from, string to) =>
        TypeGraph.Of("Tamsyrn.Game").Uses.Where(u => Top(u.From) == from && Top(u.To) == to).Select(u => $"{u.File}:{u.Line} {u.Type}").First();

    /// <summary>The repository's <c>src</c> folder.</summary>
    internal static string SourceRoot() => Path.GetDirectoryName(GameSources())!;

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
}
