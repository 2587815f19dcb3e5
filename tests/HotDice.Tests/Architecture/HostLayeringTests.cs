using System.Reflection.PortableExecutable;
using Microsoft.CodeAnalysis;

namespace HotDice.Tests.Architecture;

/// <summary>
/// The desktop host stands on the library's face alone: the engine (Platform), the pure floors under the game
/// (Rules, Strategy) and the application's own face in the root namespace (<see cref="HotDiceApp"/>, the
/// <see cref="TableView"/> it reads the table through). It never reaches into the table, the modes, the screens or
/// the shell, and its own folders do not go round in a loop. The online library (HotDice.Online: the match judge and
/// its verifier) is a face of its own beside the game's. Read, like the library's check, from what the compiler wrote.
/// </summary>
public class HostLayeringTests
{
    private static readonly string[] HostMayUse = ["Platform", "Rules", "Strategy", "", "Online"];
    private const string Host = "HotDice.Desktop";

    /// <summary>The program's top-level statements: the host's head, over all of its folders.</summary>
    private const string Head = Host + ".Head";

    private static bool InHost(string ns) => ns == Host || ns.StartsWith(Host + ".", StringComparison.Ordinal);

    /// <summary>The library layer of a namespace, as the library's own check names them.</summary>
    private static string LibraryLayer(string ns)
    {
        if (ns == "HotDice") return "";
        var parts = ns.Split('.');
        return parts.Length > 2 && parts[1] == "Modes" ? $"Modes.{parts[2]}" : parts[1];
    }

    /// <summary>What the host uses: its compiled image, and its sources as the compiler binds them (a constant leaves no trace in the image).</summary>
    private static readonly Lazy<LayerUses.Use[]> HostUses = new(() =>
    {
        using var image = new PEReader(File.OpenRead(typeof(HotDice.Desktop.AutoPlayer).Assembly.Location));
        var root = HostRoot();
        var sources = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => Path.GetRelativePath(root, f).Replace('\\', '/') is var rel && !rel.StartsWith("obj/") && !rel.StartsWith("bin/"))
            .Select(f => (f, File.ReadAllText(f)));
        var compilation = SourceUses.Compile("HotDice.Desktop", sources,
            MetadataReference.CreateFromFile(typeof(HotDiceApp).Assembly.Location),
            MetadataReference.CreateFromFile(typeof(HotDice.Online.MatchVerifier).Assembly.Location),
            MetadataReference.CreateFromFile(typeof(Raylib_cs.Raylib).Assembly.Location));
        compilation = compilation.WithOptions(compilation.Options.WithOutputKind(OutputKind.ConsoleApplication));
        // The parts the source generators write (native imports, regular expressions) are missing here; nothing else may be.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != "CS8795").Take(5).ToArray();
        if (errors.Length > 0) throw new InvalidOperationException("The host does not compile for the check: " + string.Join("; ", errors));
        return [.. LayerUses.Read(image, globalAs: Head).Concat(SourceUses.Read(compilation, topLevelAs: Head)).Where(u => InHost(u.UserNamespace)).Distinct()];
    });

    private static string HostRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HotDice.slnx"))) return Path.Combine(dir.FullName, "src", "HotDice.Desktop");
        throw new DirectoryNotFoundException("The host's source (src/HotDice.Desktop) was not found above the test binaries.");
    }

    /// <summary>The namespaces of the game library; the host's other projects (the network's) are not the library's floors.</summary>
    private static readonly HashSet<string> LibraryNamespaces =
        [.. typeof(HotDiceApp).Assembly.GetTypes().Select(t => t.Namespace ?? "").Where(ns => ns.Length > 0)];

    private static IEnumerable<string> WrongWay(IEnumerable<LayerUses.Use> uses) =>
        uses.Where(u => InHost(u.UserNamespace) && LibraryNamespaces.Contains(u.UsedNamespace) && !HostMayUse.Contains(LibraryLayer(u.UsedNamespace)))
            .Select(u => $"{u.User} uses {u.Used} ({LibraryLayer(u.UsedNamespace)}), which is behind the library's face")
            .Distinct();

    [Fact]
    public void The_host_uses_the_library_through_its_face_only()
    {
        var wrong = WrongWay(HostUses.Value).ToArray();
        Assert.True(wrong.Length == 0, string.Join("\n", wrong));
        Assert.Contains(HostUses.Value, u => u.Used == "HotDice.TableView");
    }

    [Fact]
    public void The_hosts_folders_use_each_other_one_way()
    {
        var edges = HostUses.Value.Where(u => InHost(u.UsedNamespace) && u.UserNamespace != u.UsedNamespace)
            .GroupBy(u => (u.UserNamespace, u.UsedNamespace)).ToDictionary(g => g.Key, g => g.First());
        var loops = Loops(edges.Keys).Select(loop => string.Join(" -> ", loop) + " (" +
            string.Join("; ", loop.Zip(loop.Skip(1), (a, b) => { var e = edges[(a, b)]; return $"{e.User} uses {e.Used}"; })) + ")").ToArray();
        Assert.True(loops.Length == 0, "the host's namespaces go round:\n" + string.Join("\n", loops));
    }

    /// <summary>One loop through each strongly connected group of namespaces, from its first namespace back to it.</summary>
    private static List<List<string>> Loops(IEnumerable<(string From, string To)> edges)
    {
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).Distinct().Order().ToList());
        var found = new List<List<string>>();
        var inLoop = new HashSet<string>();
        foreach (var start in next.Keys.Order())
        {
            if (inLoop.Contains(start)) continue;
            // Breadth first from the start: the shortest way back to it, if there is one.
            var from = new Dictionary<string, string>();
            var queue = new Queue<string>([start]);
            while (queue.Count > 0 && !from.ContainsKey(start))
            {
                var at = queue.Dequeue();
                foreach (var to in next.GetValueOrDefault(at) ?? [])
                    if (from.TryAdd(to, at)) queue.Enqueue(to);
            }
            if (!from.ContainsKey(start)) continue;
            var loop = new List<string> { start };
            for (var at = from[start]; at != start; at = from[at]) loop.Insert(0, at);
            loop.Insert(0, start);
            inLoop.UnionWith(loop);
            found.Add(loop);
        }
        return found;
    }

    /// <summary>Host files planted beside the real ones (compiled here against the library): each wrong-way use is caught, a sound one is not.</summary>
    [Theory]
    [InlineData("namespace HotDice.Desktop; static class ProbeA { static object? T(HotDice.Platform.Game g) => g.Find(\"dices\")?.Get<HotDice.Modes.Single.DiceRoll>(); }",
        "HotDice.Modes.Single.DiceRoll (Modes.Single)")]
    [InlineData("namespace HotDice.Desktop.Input; static class ProbeB { static bool T() => HotDice.Table.TableBoard<HotDice.Modes.Versus.VsAiScript>.State.throwPending; }",
        "HotDice.Table.TableBoard`1 (Table)")]
    [InlineData("namespace HotDice.Desktop; static class ProbeC { static string T => $\"{typeof(HotDice.Table.BoardState)}\"; }",
        "HotDice.Table.BoardState (Table)")]
    [InlineData("namespace HotDice.Desktop.Rendering; static class ProbeD { static string T => nameof(HotDice.Modes.TwoPlayer.TwoPlayerGameScript); }",
        "HotDice.Modes.TwoPlayer.TwoPlayerGameScript (Modes.TwoPlayer)")]
    [InlineData("System.Console.WriteLine(HotDice.Table.FaceNames.Shows(\"dice1\", 0, 1));", "HotDice.Desktop.Head.Program uses HotDice.Table.FaceNames (Table)")]
    [InlineData("namespace HotDice.Desktop; static class ProbeE { static string T => HotDice.Shell.SceneNames.Game; }",
        "HotDice.Shell.SceneNames (Shell)")]
    [InlineData("namespace HotDice.Desktop.Windowing; static class ProbeG { static int T(HotDice.Platform.IPreferenceStore p) => p.GetInt(HotDice.Shell.PrefKeys.HighScore); }",
        "HotDice.Shell.PrefKeys (Shell)")]
    [InlineData("namespace HotDice.Desktop; static class ProbeF { static object T(HotDice.Platform.Game g) => (HotDice.TableView.Of(g)?.Phase ?? HotDice.Rules.TablePhase.GameOver, HotDice.HotDiceApp.Title, HotDice.Strategy.AiPolicy.Next(1, 300, true)); }",
        null)]
    public void A_planted_use_behind_the_face_is_caught(string code, string? expected)
    {
        var compilation = SourceUses.Compile("HostProbe", [("HotDice.Desktop/Probe.cs", code)], MetadataReference.CreateFromFile(typeof(HotDiceApp).Assembly.Location));
        // A program's own file: top-level statements.
        if (!code.StartsWith("namespace", StringComparison.Ordinal)) compilation = compilation.WithOptions(compilation.Options.WithOutputKind(OutputKind.ConsoleApplication));
        using var pe = new MemoryStream();
        var result = compilation.Emit(pe, cancellationToken: TestContext.Current.CancellationToken);
        Assert.True(result.Success, string.Join("\n", result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        pe.Position = 0;
        using var image = new PEReader(pe);
        var found = WrongWay([.. LayerUses.Read(image, globalAs: Head), .. SourceUses.Read(compilation, topLevelAs: Head)]).ToArray();
        if (expected is null) Assert.Empty(found);
        else Assert.Contains(found, f => f.Contains(expected, StringComparison.Ordinal));
    }
}
