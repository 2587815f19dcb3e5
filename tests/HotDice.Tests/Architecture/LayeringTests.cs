using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;

namespace HotDice.Tests.Architecture;

/// <summary>
/// Each folder of the game uses only the folders below it, so a new board composes the table instead
/// of reaching into a sibling, and the engine stays free of the game. The check reads what the compiler
/// wrote (the library's metadata and method bodies), so no way of writing a name hides a use; and a
/// file's namespace is its folder, so the namespace a type declares is where it sits.
/// </summary>
public partial class LayeringTests
{
    // What each layer may use besides itself. Platform and Rules share the ground floor and do not use each
    // other; Strategy (the computers' pure play) stands on Rules alone; the three modes never use each other.
    private static readonly string[] Ground = ["Platform", "Rules", "Strategy"];
    private static readonly string[] Modes = ["Modes.Single", "Modes.Versus", "Modes.TwoPlayer", "Modes.Online"];
    private static readonly Dictionary<string, string[]> MayUse = new()
    {
        ["Platform"] = [],
        ["Rules"] = [],
        ["Strategy"] = ["Rules"],
        ["Shell"] = Ground,
        ["Table"] = [.. Ground, "Shell"],
        ["Modes.Single"] = [.. Ground, "Shell", "Table"],
        ["Modes.Versus"] = [.. Ground, "Shell", "Table"],
        ["Modes.TwoPlayer"] = [.. Ground, "Shell", "Table"],
        ["Modes.Online"] = [.. Ground, "Shell", "Table"],
        ["Scenes"] = [.. Ground, "Shell", "Table", .. Modes],
        [""] = [.. Ground, "Shell", "Table", .. Modes, "Scenes"],
    };

    /// <summary>The layer of a namespace under HotDice: its first part, or the first two under Modes; "" for the root.</summary>
    private static string LayerOf(string ns)
    {
        if (ns == "HotDice") return "";
        var parts = ns.Split('.');
        return parts.Length > 2 && parts[1] == "Modes" ? $"Modes.{parts[2]}" : parts[1];
    }

    public static TheoryData<string> Layers() => [.. MayUse.Keys];

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_uses_only_the_layers_below_it(string layer)
    {
        var wrong = WrongWay(LibraryUses.Value).Where(u => LayerOf(u.UserNamespace) == layer).ToArray();
        Assert.True(wrong.Length == 0, string.Join("\n", wrong.Select(Describe)));
    }

    [Fact]
    public void Every_namespace_of_the_library_is_a_layer_of_the_table()
    {
        var unknown = LibraryUses.Value.SelectMany(u => new[] { u.UserNamespace, u.UsedNamespace })
            .Where(ns => !MayUse.ContainsKey(LayerOf(ns))).Distinct().ToArray();
        Assert.True(unknown.Length == 0, $"not in the layer table: {string.Join(", ", unknown)}");
        Assert.Contains(LibraryUses.Value, u => LayerOf(u.UserNamespace) == "Scenes" && LayerOf(u.UsedNamespace) == "Modes.Versus");
    }

    public static TheoryData<string> SourceFiles() => [.. LibraryFiles()];

    private static IEnumerable<string> LibraryFiles() =>
        Directory.EnumerateFiles(LibraryRoot, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(LibraryRoot, f).Replace('\\', '/'))
            .Where(rel => !rel.StartsWith("obj/") && !rel.StartsWith("bin/"));

    [Theory]
    [MemberData(nameof(SourceFiles))]
    public void A_files_namespace_is_its_folder(string file)
    {
        var wrong = NamespaceErrors(file, File.ReadAllText(Path.Combine(LibraryRoot, file)));
        Assert.True(wrong is null, wrong);
    }

    /// <summary>
    /// Snippets compiled here beside the library, each as a file at a path of the library; the expected text is
    /// part of what the check reports, or null when the snippet is sound. The first four compiled and passed
    /// the check that read the source text.
    /// </summary>
    [Theory]
    [InlineData("Table/ProbeA.cs", "namespace HotDice.Table; static class ProbeA { static string T => HotDice.HotDiceApp.Title; }",
        "HotDice.Table.ProbeA (Table) uses HotDice.HotDiceApp ()")]
    [InlineData("Table/ProbeB.cs", "namespace HotDice.Table; static class ProbeB { static string T => $\"{typeof(HotDice.Scenes.SceneCatalog)}\"; }",
        "uses HotDice.Scenes.SceneCatalog (Scenes)")]
    [InlineData("Shell/ProbeC.cs", "namespace HotDice.Scenes; static class ProbeC { static string T => typeof(SceneCatalog).Name; }",
        "Shell/ProbeC.cs declares namespace HotDice.Scenes; its folder is HotDice.Shell")]
    [InlineData("Modes/Versus/ProbeD.cs", "namespace HotDice.Modes.Versus; static class ProbeD { static string T => typeof(HotDice.Modes.Single.DiceRoll).Name; }",
        "uses HotDice.Modes.Single.DiceRoll (Modes.Single)")]
    // Every other way of naming a type is the same use once compiled.
    [InlineData("Table/ProbeE.cs", "using HotDice.Modes.Single;\nnamespace HotDice.Table; static class ProbeE { static object? T => null as DiceRoll; }",
        "uses HotDice.Modes.Single.DiceRoll")]
    [InlineData("Table/ProbeF.cs", "namespace HotDice.Table; static class ProbeF { static int T => global::HotDice.Scenes.SceneCatalog.All().Count(); }",
        "uses HotDice.Scenes.SceneCatalog")]
    [InlineData("Shell/ProbeG.cs", "namespace HotDice.Shell; static class ProbeG { static void T() { System.Action a = () => _ = new HotDice.Modes.TwoPlayer.TwoPlayerGameScript(); a(); } }",
        "uses HotDice.Modes.TwoPlayer.TwoPlayerGameScript")]
    [InlineData("Strategy/ProbeH.cs", "namespace HotDice.Strategy; sealed class ProbeH : HotDice.Platform.Controller { }",
        "uses HotDice.Platform.Controller (Platform)")]
    // Names in comments and strings are no use, and uses of the floors below are sound.
    [InlineData("Table/ProbeI.cs", "namespace HotDice.Table; // see Scenes.Ui\nstatic class ProbeI { static string T => \"Modes.X\" + typeof(HotDice.Rules.Scoring) + typeof(HotDice.Shell.SceneNames); }", null)]
    [InlineData("Scenes/ProbeJ.cs", "namespace HotDice.Scenes; static class ProbeJ { static string T => typeof(HotDice.Modes.Versus.VsAiScript).Name + typeof(HotDice.Strategy.IOpponent).Name; }", null)]
    public void The_check_sees_every_way_of_using_a_layer(string path, string code, string? expected)
    {
        var found = Check(path, code);
        if (expected is null) Assert.Empty(found);
        else Assert.Contains(found, f => f.Contains(expected, StringComparison.Ordinal));
    }

    private static List<string> Check(string path, string code)
    {
        var found = new List<string>();
        if (NamespaceErrors(path, code) is { } ns) found.Add(ns);
        var compilation = SourceUses.Compile("LayeringProbe", [(path, code)], MetadataReference.CreateFromFile(typeof(HotDiceApp).Assembly.Location));
        using var pe = new MemoryStream();
        var result = compilation.Emit(pe);
        Assert.True(result.Success, string.Join("\n", result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        pe.Position = 0;
        using var image = new PEReader(pe);
        found.AddRange(WrongWay([.. LayerUses.Read(image), .. SourceUses.Read(compilation)]).Select(Describe).Distinct());
        return found;
    }

    private static IEnumerable<LayerUses.Use> WrongWay(IEnumerable<LayerUses.Use> uses) =>
        uses.Distinct().Where(u =>
        {
            string from = LayerOf(u.UserNamespace), to = LayerOf(u.UsedNamespace);
            return from != to && MayUse.TryGetValue(from, out var may) && !may.Contains(to);
        });

    private static string Describe(LayerUses.Use u) =>
        $"{u.User} ({LayerOf(u.UserNamespace)}) uses {u.Used} ({LayerOf(u.UsedNamespace)}), which is not below it";

    /// <summary>Null when every namespace the file declares is the one of its folder; else what is wrong.</summary>
    private static string? NamespaceErrors(string relativePath, string code)
    {
        var folder = Path.GetDirectoryName(relativePath)!.Replace('\\', '/');
        var expected = folder.Length == 0 ? "HotDice" : "HotDice." + folder.Replace('/', '.');
        var declared = NamespaceDeclaration().Matches(CommentOrString().Replace(code, " ")).Select(m => m.Groups[1].Value).ToArray();
        if (declared.Length == 0) return $"{relativePath} declares no namespace; its folder is {expected}";
        var wrong = declared.Where(d => d != expected).ToArray();
        return wrong.Length == 0 ? null : $"{relativePath} declares namespace {string.Join(", ", wrong)}; its folder is {expected}";
    }

    [GeneratedRegex(@"(?<![\w.])namespace\s+([\w.]+)")]
    private static partial Regex NamespaceDeclaration();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@?""(?:\\.|[^""\\])*""|'(?:\\.|[^'\\])'", RegexOptions.Singleline)]
    private static partial Regex CommentOrString();

    private static string LibraryRoot { get; } = FindLibrary();

    /// <summary>What the library uses: its compiled image, and its sources as the compiler binds them.</summary>
    private static readonly Lazy<LayerUses.Use[]> LibraryUses = new(() =>
    {
        using var image = new PEReader(File.OpenRead(typeof(HotDiceApp).Assembly.Location));
        var sources = LibraryFiles()
            .Select(rel => (Path.Combine(LibraryRoot, rel), File.ReadAllText(Path.Combine(LibraryRoot, rel))));
        var compilation = SourceUses.Compile("HotDice", sources);
        // Names bind as in the real build only when the sources compile here as they do there.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(5).ToArray();
        if (errors.Length > 0) throw new InvalidOperationException("The library does not compile for the check: " + string.Join("; ", errors));
        return [.. LayerUses.Read(image), .. SourceUses.Read(compilation)];
    });

    private static string FindLibrary()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "HotDice");
            if (File.Exists(Path.Combine(dir.FullName, "HotDice.slnx")) && Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("The game's source (src/HotDice) was not found above the test binaries.");
    }
}
