/*
 * Compares two views of each project: reflection gives the names of its top-level component
 * classes, and a regular expression finds class declarations in its source files. A file breaks
 * the rule when it declares two or more components, or one whose name differs from the file's.
 */
using System.Text.RegularExpressions;
using Tamsyrn.Engine.Core;

namespace Tamsyrn.Tests.Core;

/// <summary>Each component of the game and of the engine lives in a file of its own, named after it.</summary>
public sealed partial class ComponentFileTests
{
    public static TheoryData<string> Projects => new() { "Tamsyrn.Game", "Tamsyrn.Engine" };

    [Theory]
    [MemberData(nameof(Projects))]
    public void every_component_has_its_own_file_named_after_it(string project)
    {
        var assembly = project == "Tamsyrn.Game" ? typeof(Tamsyrn.Game.GameApp).Assembly : typeof(Component).Assembly;
        var components = assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(Component)) && !t.IsNested)
            .Select(t => t.Name.Split('`')[0])
            .ToHashSet(StringComparer.Ordinal);
        // With no components found the scan below would pass without checking anything.
        Assert.NotEmpty(components);
        var misplaced = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(FolderDependencyTests.SourceRoot(), project), "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            var declared = Declaration().Matches(File.ReadAllText(file)).Select(m => m.Groups[1].Value).Where(components.Contains).Distinct().ToList();
            var name = Path.GetFileNameWithoutExtension(file);
            // Files that declare no component pass. Only the part before the first dot counts, so
            // Foo.Bar.cs may hold a part of Foo.
            if (declared.Count > 1 || (declared.Count == 1 && declared[0] != name.Split('.')[0]))
                misplaced.Add($"{Path.GetFileName(file)}: {string.Join(", ", declared)}");
        }
        Assert.True(misplaced.Count == 0, "files not holding just the component they are named after: " + string.Join("; ", misplaced));
    }

    /// <summary>
    /// The pattern is anchored to the line start, so indented classes, such as nested ones, are not
    /// matched.
    /// </summary>
    [GeneratedRegex(@"^(?:public |internal )?(?:(?:sealed|static|abstract|partial) )*class +(\w+)", RegexOptions.Multiline)]
    private static partial Regex Declaration();
}
