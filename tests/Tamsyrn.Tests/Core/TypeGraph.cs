using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tamsyrn.Tests.Core;

/// <summary>
/// One use of a type of another folder: where it is, what it names, and whether it only calls on the live instance
/// of the type (its static <c>Instance</c>, or a member of an instance) rather than naming the type for itself.
/// </summary>
internal sealed record TypeUse(string From, string To, string Type, string File, int Line, bool InstanceOnly);

/// <summary>
/// The folders of one project's sources and the types each uses from the others, resolved by the compiler's semantic
/// model (what a name really means, not what its text looks like). A folder is a path below the project's folder
/// (<c>scenes/mission</c>); the project's own root is <c>.</c>.
/// </summary>
internal sealed class TypeGraph
{
    private static readonly Dictionary<string, TypeGraph> Made = new(StringComparer.Ordinal);

    private TypeGraph(IReadOnlyList<TypeUse> uses) => Uses = uses;

    public IReadOnlyList<TypeUse> Uses { get; }

    /// <summary>(folder, folder it uses), each once.</summary>
    public HashSet<(string From, string To)> Edges(Func<TypeUse, bool>? keep = null) =>
        Uses.Where(u => keep?.Invoke(u) ?? true).Select(u => (u.From, u.To)).ToHashSet();

    /// <summary>The graph of a project under <c>src/</c> (made once per test run), against the assemblies the tests run with.</summary>
    public static TypeGraph Of(string project)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(project, out var graph)) Made[project] = graph = Build(Path.Combine(FolderDependencyTests.SourceRoot(), project), project);
            return graph;
        }
    }

    private static TypeGraph Build(string root, string project)
    {
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToList();
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f)).ToList();
        // the project itself comes from its sources; everything else from the assemblies this test process loads
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Concat(Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll"))
            .Where(p => !Path.GetFileNameWithoutExtension(p).Equals(project, StringComparison.OrdinalIgnoreCase))
            .DistinctBy(Path.GetFileName)
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create(project, trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var uses = new List<TypeUse>();
        foreach (var tree in trees)
        {
            var model = compilation.GetSemanticModel(tree);
            var from = FolderOf(root, tree.FilePath);
            foreach (var node in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var symbol = model.GetSymbolInfo(node).Symbol ?? model.GetSymbolInfo(node).CandidateSymbols.FirstOrDefault();
                var type = symbol switch
                {
                    INamedTypeSymbol t => t,
                    IMethodSymbol or IPropertySymbol or IFieldSymbol or IEventSymbol => symbol.ContainingType,
                    _ => null,
                };
                if (type is null) continue;
                type = type.OriginalDefinition;
                while (type.ContainingType is { } outer) type = outer;
                var declared = type.Locations.FirstOrDefault(l => l.IsInSource)?.SourceTree?.FilePath;
                if (declared is null || !declared.StartsWith(root, StringComparison.Ordinal)) continue;
                var to = FolderOf(root, declared);
                if (to == from) continue;
                uses.Add(new TypeUse(from, to, type.Name, Path.GetRelativePath(root, tree.FilePath), node.GetLocation().GetLineSpan().StartLinePosition.Line + 1,
                    ThroughInstance(node, symbol!) || symbol is not INamedTypeSymbol && !symbol!.IsStatic));
            }
        }
        return new TypeGraph(uses);
    }

    /// <summary>
    /// The name is a type's static <c>Instance</c>, or the type named only to reach it (<c>X.Instance</c>, <c>X.Instance?.Y</c>):
    /// a call the design makes to the one live component of that kind.
    /// </summary>
    private static bool ThroughInstance(SimpleNameSyntax node, ISymbol symbol)
    {
        if (symbol is IPropertySymbol { IsStatic: true, Name: "Instance" }) return true;
        return symbol is INamedTypeSymbol && node.Parent is MemberAccessExpressionSyntax access && access.Expression == node
            && access.Name.Identifier.Text == "Instance";
    }

    private static string FolderOf(string root, string file)
    {
        var folder = Path.GetDirectoryName(Path.GetRelativePath(root, file))!.Replace(Path.DirectorySeparatorChar, '/');
        return folder.Length == 0 ? "." : folder;
    }
}
