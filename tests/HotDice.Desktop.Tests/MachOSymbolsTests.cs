/*
 * Reads the shipped macOS libraries as plain files through MachOSymbols.Find, so the checks need
 * no Mac. One test asks for names that are there and one that is not; the other feeds it damaged,
 * missing and foreign files, which must give an empty result and no exception.
 */
using HotDice.Desktop.Input;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>The macOS libraries of the raylib package keep the window layer's functions in their symbol tables, where the host finds them.</summary>
public class MachOSymbolsTests
{
    private static string Shipped(string rid) => Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", "libraylib.dylib");

    /// <summary>
    /// The made-up name must be left out of the result, not returned with a zero address. Distinct
    /// addresses show that each name got its own entry.
    /// </summary>
    [Theory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void EachMacRaylib_NamesTheFunctionsTheHostHooks(string rid)
    {
        if (!File.Exists(Shipped(rid))) Assert.Skip($"the {rid} raylib is not beside the tests");
        string[] hooked = ["glfwSetMouseButtonCallback", "glfwSetScrollCallback", "glfwSetWindowRefreshCallback", "glfwPostEmptyEvent"];
        var found = MachOSymbols.Find(Shipped(rid), [.. hooked, "InitWindow", "GetMousePosition", "NoSuchSymbolHere"]);
        Assert.Equal([.. hooked.Append("InitWindow").Append("GetMousePosition").Order(StringComparer.Ordinal)], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
        Assert.Equal(found.Count, found.Values.Distinct().Count());
    }

    /// <summary>
    /// A 64-bit Mach-O header is 32 bytes, so 31 stops one byte short of it, while 4096 keeps the
    /// header but cuts the file off early. Without the shipped library, zero bytes of the same
    /// length stand in.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(4096)]
    public void ATruncatedOrForeignFile_NamesNothing(int keep)
    {
        using var dir = new TempDir();
        var path = dir.File("lib.dylib");
        var source = File.Exists(Shipped("osx-arm64")) ? File.ReadAllBytes(Shipped("osx-arm64")) : new byte[keep];
        File.WriteAllBytes(path, source.AsSpan(0, Math.Min(keep, source.Length)).ToArray());
        Assert.Empty(MachOSymbols.Find(path, "glfwSetMouseButtonCallback"));
        Assert.Empty(MachOSymbols.Find(dir.File("missing.dylib"), "glfwSetMouseButtonCallback"));
        var linux = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (File.Exists(linux)) Assert.Empty(MachOSymbols.Find(linux, "glfwSetMouseButtonCallback"));
    }
}
