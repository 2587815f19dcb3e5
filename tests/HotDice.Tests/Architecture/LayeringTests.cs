using System.Text.RegularExpressions;

namespace HotDice.Tests.Architecture;

/// <summary>
/// Each folder of the game uses only the folders below it, so a new board composes the table instead
/// of reaching into a sibling, and the engine stays free of the game.
/// </summary>
public partial class LayeringTests
{
    // Higher number = higher floor. Platform and Rules share the ground floor but do not use each other;
    // Strategy (the computers' pure play) stands on Rules alone.
    private static readonly Dictionary<string, int> Floor = new()
    {
        ["Platform"] = 0, ["Rules"] = 0, ["Strategy"] = 1, ["Shell"] = 2, ["Table"] = 3, ["Modes"] = 4, ["Scenes"] = 5, [""] = 6,
    };

    public static TheoryData<string> SourceFiles()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.EnumerateFiles(LibraryRoot, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(LibraryRoot, f).Replace('\\', '/');
            if (rel.StartsWith("obj/") || rel.StartsWith("bin/")) continue;
            data.Add(rel);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SourceFiles))]
    public void A_file_uses_no_folder_above_its_own(string file)
    {
        var own = FolderOf(file);
        var code = StripCommentsAndStrings(File.ReadAllText(Path.Combine(LibraryRoot, file)));
        var wrong = UsedFolders(code)
            .Where(used => used != own && (Floor[used] > Floor[own] || Floor[used] == Floor[own]))
            .Distinct()
            .ToArray();
        Assert.True(wrong.Length == 0, $"{file} ({own}) uses {string.Join(", ", wrong)}, which is not below it.");
    }

    [Theory]
    [InlineData("namespace HotDice.Table;\nusing HotDice.Modes.Single;", "Modes")]
    [InlineData("var x = Scenes.Ui.IconOf(b);", "Scenes")]
    [InlineData("var d = HotDice.Modes.Single.DiceRoll.State;", "Modes")]
    [InlineData("global::HotDice.Scenes.Palette.Red", "Scenes")]
    [InlineData("// see Scenes.Ui\nvar s = \"Modes.X\";", null)]
    public void The_check_sees_every_way_of_naming_a_folder(string code, string? expected)
    {
        var used = UsedFolders(StripCommentsAndStrings(code)).Where(f => f is "Modes" or "Scenes").ToArray();
        if (expected is null) Assert.Empty(used);
        else Assert.Contains(expected, used);
    }

    private static string FolderOf(string relativePath)
    {
        int slash = relativePath.IndexOf('/');
        return slash < 0 ? "" : relativePath[..slash];
    }

    private static IEnumerable<string> UsedFolders(string code)
    {
        foreach (Match m in QualifiedName().Matches(code))
            yield return m.Groups[1].Value;
    }

    private static string StripCommentsAndStrings(string code) => CommentOrString().Replace(code, " ");

    [GeneratedRegex(@"(?<![\w.])(?:global::)?(?:HotDice\.)?(Platform|Rules|Strategy|Shell|Table|Modes|Scenes)\.[A-Z]")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@?""(?:\\.|[^""\\])*""|'(?:\\.|[^'\\])'", RegexOptions.Singleline)]
    private static partial Regex CommentOrString();

    private static string LibraryRoot { get; } = FindLibrary();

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
