using System.Reflection.PortableExecutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace HotDice.Tests.Architecture;

/// <summary>
/// The watchers of the table read its phase and never work it out again: none of them names the flags and panels the
/// board's phase is made of. A watcher may still read the throw itself (the faces, the points, the dice left).
/// </summary>
public class PhaseReadersTests
{
    /// <summary>What the board's phase is made of: its flags, the roll button's rest and the panels that show a result.</summary>
    private static readonly string[] PhaseMakers =
    [
        "farkleChecked", "farkleCheck", "throwPending", "tableHeld", "isRolling", "rollEnabled", "collectEnabled",
        "roundPanelOpen", "RoundPanelOpen", "farkleOnShow", "roundpanel", "gameOverPanel", "reviewPanel", "rollbtn",
        "humanTurn", "aiTurn", "wait", "protectivePanel",
    ];

    [Fact]
    public void The_coach_reads_the_phase_not_the_flags()
    {
        var file = Path.Combine(LibraryRoot(), "Table", "CoachWatch.cs");
        var compilation = SourceUses.Compile("CoachProbe", [(file, File.ReadAllText(file))], MetadataReference.CreateFromFile(typeof(HotDiceApp).Assembly.Location));
        var tree = compilation.SyntaxTrees.First(t => t.FilePath == file);
        var model = compilation.GetSemanticModel(tree);
        var read = new SortedSet<string>();
        foreach (var name in tree.GetRoot(TestContext.Current.CancellationToken).DescendantNodes().OfType<SimpleNameSyntax>())
        {
            var symbol = model.GetSymbolInfo(name, TestContext.Current.CancellationToken).Symbol;
            if (symbol is null or INamedTypeSymbol || symbol.ContainingType is not { } owner) continue;
            var ns = owner.ContainingNamespace.ToDisplayString();
            // The board, its shared state and the view objects it holds; the die's face (diceNum) is the throw, not the phase.
            if (ns is "HotDice.Table" or "HotDice.Platform" && owner.Name != "CoachWatch" && PhaseMakers.Contains(symbol.Name))
                read.Add($"{owner.Name}.{symbol.Name}");
        }
        Assert.True(read.Count == 0, "the coach works the phase out again from: " + string.Join(", ", read));
        Assert.Contains("PhaseOnTurn", File.ReadAllText(file));
    }

    [Fact]
    public void The_auto_player_reads_the_table_through_its_view_only()
    {
        using var image = new PEReader(File.OpenRead(typeof(HotDice.Desktop.AutoPlayer).Assembly.Location));
        var used = LayerUses.Read(image).Where(u => u.User == "HotDice.Desktop.AutoPlayer").Select(u => u.Used).ToHashSet();
        var table = used.Where(u => u.StartsWith("HotDice.Table.", StringComparison.Ordinal) || u.StartsWith("HotDice.Modes.", StringComparison.Ordinal)).ToArray();
        Assert.True(table.Length == 0, "the auto player reaches past the view: " + string.Join(", ", table));
        Assert.Contains("HotDice.TableView", used);
        Assert.Contains("HotDice.Rules.TablePhase", used);
    }

    private static string LibraryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "HotDice.slnx"))) return Path.Combine(dir.FullName, "src", "HotDice");
        throw new DirectoryNotFoundException("The game's source (src/HotDice) was not found above the test binaries.");
    }
}
