/*
 * Covers the input layer without opening a window: the PointerPresses queue that holds clicks and
 * wheel steps between frames, the ElfSymbols lookup of names in a shared library, and
 * GlfwInputHook's search for the file mapped at an address. The library tests use the raylib file
 * beside the tests where there is one.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using HotDice.Desktop.Input;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

public class PointerPressesTests
{
    [Fact]
    public void Presses_ComeOutInTheOrderTheyCame_EachWithItsPoint()
    {
        var q = new PointerPresses();
        for (int round = 0; round < 3; round++)
        {
            // Round after round, so the ring wraps.
            for (int i = 0; i < 40; i++) q.Press(new Vector2(i, round));
            for (int i = 0; i < 40; i++)
            {
                Assert.True(q.TryTake(out var p));
                Assert.Equal(new Vector2(i, round), p);
            }
            Assert.False(q.TryTake(out _));
        }
        Assert.Equal(0, q.Dropped);
    }

    [Fact]
    public void PastItsSize_TheOldestGiveWay()
    {
        var q = new PointerPresses();
        // Presses are numbered from 0, so with five too many, 0 to 4 are dropped and the first one
        // taken is 5.
        int n = PointerPresses.Capacity + 5;
        for (int i = 0; i < n; i++) q.Press(new Vector2(i, 0));
        Assert.Equal(5, q.Dropped);
        Assert.Equal(PointerPresses.Capacity, q.Count);
        Assert.True(q.TryTake(out var first));
        Assert.Equal(5f, first.X);
    }

    [Theory]
    [InlineData(new[] { 1f, 1f, 1f }, 3f)]
    [InlineData(new[] { 1f, -1f }, 0f)]
    [InlineData(new[] { -0.5f, float.NaN, -0.5f }, -1f)]
    [InlineData(new float[0], 0f)]
    public void WheelSteps_InOneFrame_AddUp(float[] steps, float expected)
    {
        var q = new PointerPresses();
        foreach (var s in steps) q.Wheel(s);
        // Taking the sum also clears it, hence the 0 on the second call. A NaN step is left out of
        // the sum: -0.5, NaN, -0.5 gives -1.
        Assert.Equal(expected, q.TakeWheel());
        Assert.Equal(0f, q.TakeWheel());
    }
}

public class ElfSymbolsTests
{
    private static string ShippedRaylib => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void TheShippedRaylib_NamesItsWindowLayersCallbackSetters()
    {
        if (!File.Exists(ShippedRaylib)) Assert.Skip("the Linux raylib is not beside the tests");
        var found = ElfSymbols.Find(ShippedRaylib, "glfwSetMouseButtonCallback", "glfwSetScrollCallback", "InitWindow", "NoSuchSymbolHere");
        Assert.Equal(["InitWindow", "glfwSetMouseButtonCallback", "glfwSetScrollCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.NotEqual(0UL, v));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(64)]
    [InlineData(4096)]
    public void ATruncatedOrForeignFile_NamesNothing(int keep)
    {
        // Three bytes end inside the 4-byte ELF signature, and 64 hold a whole 64-bit header with
        // nothing behind it. Without the library, zero bytes stand in as a foreign file.
        using var dir = new TempDir();
        var path = dir.File("lib.so");
        if (File.Exists(ShippedRaylib))
        {
            var bytes = File.ReadAllBytes(ShippedRaylib);
            File.WriteAllBytes(path, bytes.AsSpan(0, Math.Min(keep, bytes.Length)).ToArray());
        }
        else File.WriteAllBytes(path, new byte[keep]);
        Assert.Empty(ElfSymbols.Find(path, "glfwSetMouseButtonCallback"));
        Assert.Empty(ElfSymbols.Find(dir.File("missing.so"), "glfwSetMouseButtonCallback"));
    }

    [Fact]
    public void TheFileMappedAtAnAddress_IsFound()
    {
        if (!OperatingSystem.IsLinux()) Assert.Skip("/proc/self/maps is Linux's");
        var libc = NativeLibrary.Load("libc.so.6");
        // The address of getpid lies inside the loaded libc, so its mapping must name that file;
        // address 1 belongs to no mapping and gives null.
        var path = GlfwInputHook.MappedFileAt(NativeLibrary.GetExport(libc, "getpid"));
        Assert.NotNull(path);
        Assert.Contains("libc", Path.GetFileName(path));
        Assert.Null(GlfwInputHook.MappedFileAt(1));
    }
}
