using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace HotDice.Tests.Architecture;

/// <summary>
/// The uses the compiler folds away before it writes metadata: a constant's value, a nameof, an enum
/// member copied into an attribute. Every name in the code is bound as the compiler binds it, and the type
/// it belongs to is a use of that type by the type whose code names it. Comments and strings bind nothing.
/// </summary>
public static class SourceUses
{
    /// <summary>
    /// What every type declared in <paramref name="compilation"/> names, for types under <paramref name="root"/>. With
    /// <paramref name="topLevelAs"/>, what a program's top-level statements name counts as its Program's in that namespace.
    /// </summary>
    public static IEnumerable<LayerUses.Use> Read(CSharpCompilation compilation, string root = "HotDice", string? topLevelAs = null)
    {
        var uses = new HashSet<LayerUses.Use>();
        foreach (var tree in compilation.SyntaxTrees)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                // The names of usings and namespaces are where things are, not uses.
                if (name.Ancestors().Any(a => a is UsingDirectiveSyntax || (a is BaseNamespaceDeclarationSyntax ns && ns.Name.Contains(name)))) continue;
                var info = model.GetSymbolInfo(name);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                var used = symbol as INamedTypeSymbol ?? symbol?.ContainingType;
                if (used is null) continue;
                string userName, userNs;
                if (name.FirstAncestorOrSelf<BaseTypeDeclarationSyntax>() is { } declaration)
                {
                    if (model.GetDeclaredSymbol(Outermost(declaration)) is not INamedTypeSymbol user) continue;
                    (userName, userNs) = (Full(user), user.ContainingNamespace.ToDisplayString());
                }
                else if (topLevelAs is not null && name.FirstAncestorOrSelf<GlobalStatementSyntax>() is not null) (userName, userNs) = (topLevelAs + ".Program", topLevelAs);
                else continue;
                used = Outermost(used.OriginalDefinition);
                var usedNs = used.ContainingNamespace.ToDisplayString();
                if (!InRoot(userNs, root) || !InRoot(usedNs, root)) continue;
                var use = new LayerUses.Use(userName, userNs, Full(used), usedNs);
                if (use.User != use.Used) uses.Add(use);
            }
        }
        return uses;
    }

    /// <summary>The library's own sources, compiled as its project compiles them (implicit usings, nullable, latest C#).</summary>
    public static CSharpCompilation Compile(string assemblyName, IEnumerable<(string Path, string Code)> files, params MetadataReference[] extra)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Latest);
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(f.Code, parse, f.Path))
            .Append(CSharpSyntaxTree.ParseText(ImplicitUsings, parse, "ImplicitUsings.g.cs"));
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))
            .Concat(extra);
        return CSharpCompilation.Create(assemblyName, trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
    }

    private const string ImplicitUsings =
        "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
        "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;";

    private static bool InRoot(string ns, string root) => ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal);

    private static string Full(INamedTypeSymbol t) => t.ContainingNamespace.IsGlobalNamespace ? t.Name : $"{t.ContainingNamespace.ToDisplayString()}.{t.Name}";

    private static INamedTypeSymbol Outermost(INamedTypeSymbol t)
    {
        while (t.ContainingType is { } outer) t = outer;
        return t;
    }

    private static BaseTypeDeclarationSyntax Outermost(BaseTypeDeclarationSyntax d)
    {
        while (d.Parent?.FirstAncestorOrSelf<BaseTypeDeclarationSyntax>() is { } outer) d = outer;
        return d;
    }
}
