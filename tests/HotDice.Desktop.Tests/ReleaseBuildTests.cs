using System.Reflection.PortableExecutable;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

public class ReleaseBuildTests
{
    /// <summary>The game's own assemblies in a Release build are compiled ahead (ReadyToRun), so start-up does not wait for the JIT.</summary>
    [Fact]
    public async Task AReleaseBuild_CarriesReadyToRunCode_ForTheGamesOwnAssemblies()
    {
        var (exe, why) = await PublishedBuild.Release.GetAsync();
        if (exe is null) Assert.Skip($"No Release build: {why}.");
        var folder = Path.GetDirectoryName(exe)!;

        foreach (var name in new[] { "HotDice.dll", "HotDice.Desktop.dll", "Raylib-cs.dll" })
        {
            using var pe = new PEReader(File.OpenRead(Path.Combine(folder, name)));
            Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{name} has no ReadyToRun code");
        }
        Assert.True(File.Exists(Path.Combine(folder, "hotdice.settings.json")), "the build's own files are all there");
    }
}
