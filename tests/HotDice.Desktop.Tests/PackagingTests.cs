/*
 * Checks the packaging helpers against small inputs built in the test, and against the
 * repository's own files where these are at hand. AddressCheck is tried on single addresses and on
 * whole settings texts, MachOVersion on hand-made headers and on the raylib libraries beside the
 * tests, and ProgramFiles on folder paths alone. The tests share no state and can run in any
 * order. Those that read the source tree or a shipped library skip when it is absent, so a pass
 * elsewhere doesn't cover them.
 */
using HotDice.Desktop.Services;
using System.Buffers.Binary;
using HotDice.Packaging;

namespace HotDice.Desktop.Tests;

/// <summary>The packaging's own checks and readings: placeholder addresses, the macOS minimum a program names, where a bundle keeps data.</summary>
public class PackagingTests
{
    /// <summary>
    /// A null reason means the address is accepted. The host decides, whatever the scheme, letter
    /// case or closing dot: EXAMPLE.org. is caught, while examples.com only resembles a reserved
    /// domain and passes.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/store/apps/dev", "the reserved .example names")]
    [InlineData("itms-apps://store.example/app/hot-dice/id0000000000", "the reserved .example names")]
    [InlineData("https://www.example.com/hotdice", "an example domain")]
    [InlineData("https://EXAMPLE.org./x", "an example domain")]
    [InlineData("https://shop.test/x", "the reserved .test names")]
    [InlineData("https://nowhere.invalid/", "the reserved .invalid names")]
    [InlineData("http://localhost:8080/store", "this machine")]
    [InlineData("https://games.localhost/", "this machine")]
    [InlineData("https://127.0.0.1/store", "this machine")]
    [InlineData("https://[::1]/store", "this machine")]
    [InlineData("store page", "not an address")]
    [InlineData("https://hotdice.games/more", null)]
    [InlineData("https://examples.com/more", null)]
    [InlineData("market://details?id=com.hotdice.game", null)]
    public void APlaceholderAddress_IsNamedWithWhyItLeadsNowhere(string url, string? why) =>
        Assert.Equal(why, AddressCheck.Placeholder(url));

    /// <summary>
    /// The two settings files are held to opposite results: the packaged one must give no problems,
    /// while the developer's must still report both page addresses, which also shows that the check
    /// finds something in a real file.
    /// </summary>
    [Fact]
    public void TheDownloadsSettings_HoldNoPlaceholder_WhileTheDevelopersSettingsDo()
    {
        var root = Support.PublishedBuild.RepositoryRoot();
        if (root is null) Assert.Skip("the source tree (HotDice.slnx) is not above the tests");
        Assert.Empty(AddressCheck.Problems(File.ReadAllText(Path.Combine(root, "packaging", "hotdice.settings.json"))));
        var dev = AddressCheck.Problems(File.ReadAllText(Path.Combine(root, "src", "HotDice.Desktop", "hotdice.settings.json")));
        Assert.Contains(dev, p => p.StartsWith("developerPageUrl 'https://store.example/", StringComparison.Ordinal));
        Assert.Contains(dev, p => p.StartsWith("desktopStorePageUrl ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Problems are joined with " | ", so an expected empty string means none were found. Empty
    /// addresses pass, and so does the .example value under adAppKey, which isn't reported; a
    /// number in place of an address and a root that isn't an object each give a problem of their
    /// own.
    /// </summary>
    [Theory]
    [InlineData("""{"developerPageUrl": "", "desktopStorePageUrl": ""}""", "")]
    [InlineData("""{"developerPageUrl": "https://hotdice.games/dev", "adAppKey": "https://x.example"}""", "")]
    [InlineData("""{"developerPageUrl": 5}""", "developerPageUrl is not text")]
    [InlineData("""{"iosStorePageUrl": "https://a.example/", "desktopStorePageUrl": "http://localhost/"}""",
        "iosStorePageUrl 'https://a.example/' is a placeholder address (the reserved .example names) | desktopStorePageUrl 'http://localhost/' is a placeholder address (this machine)")]
    [InlineData("[1]", "not a JSON object")]
    public void TheSettingsCheck_NamesEachPlaceholderAddress(string json, string expected) =>
        Assert.Equal(expected, string.Join(" | ", AddressCheck.Problems(json)));

    private static string Shipped(string rid) => Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", "libraylib.dylib");

    [Theory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void TheMacRaylib_NamesTheMacOSItWasBuiltFor(string rid)
    {
        if (!File.Exists(Shipped(rid))) Assert.Skip($"the {rid} raylib is not beside the tests");
        // This pins the library's real minimum, so a raylib built for another macOS fails here
        // until the expected version is changed too.
        Assert.Equal(new Version(15, 0, 0), MachOVersion.Minimum(File.ReadAllBytes(Shipped(rid))));
    }

    /// <summary>A 64-bit Mach-O header with one load command of the given kind naming <paramref name="version"/>.</summary>
    private static byte[] MachO(uint command, uint version)
    {
        // The header takes 32 bytes and the one command 24: the command count goes at 16, the
        // commands' total size at 20, and the command itself starts at 32 with its kind and then
        // its size.
        var b = new byte[32 + 24];
        BinaryPrimitives.WriteUInt32LittleEndian(b, 0xfeedfacf);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(20), 24);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(32), command);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(36), 24);
        // Command 0x32 has a platform field before its minimum version, so the version sits 12
        // bytes into the command (44); in 0x24 it comes straight after the size, at 8 (40).
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(command == 0x32 ? 44 : 40), version);
        return b;
    }

    [Fact]
    public void TheMinimum_IsReadFromEitherCommand_AndIsTheHighestOfAUniversalFile()
    {
        // The version packs the major number in the upper 16 bits, then a byte each for minor and
        // patch: 0x000c0300 is 12.3.0, and 0x000a0f00 is 10.15.0.
        Assert.Equal(new Version(12, 3, 0), MachOVersion.Minimum(MachO(0x32, 0x000c0300)));
        Assert.Equal(new Version(10, 15, 0), MachOVersion.Minimum(MachO(0x24, 0x000a0f00)));
        var thin = new[] { MachO(0x32, 0x000b0000), MachO(0x32, 0x000f0000) };
        // A universal file starts with 8 bytes of header and a 20-byte entry per slice, written
        // big-endian unlike the slices. With two 56-byte slices that is 48 + 112 = 160 bytes.
        var fat = new byte[8 + 2 * 20 + thin.Sum(t => t.Length)];
        BinaryPrimitives.WriteUInt32BigEndian(fat, 0xcafebabe);
        BinaryPrimitives.WriteUInt32BigEndian(fat.AsSpan(4), 2);
        int at = 8 + 2 * 20;
        for (int i = 0; i < 2; i++)
        {
            // An entry's offset and size are at 8 and 12 within it; the slices land at 48 and 104.
            BinaryPrimitives.WriteUInt32BigEndian(fat.AsSpan(8 + i * 20 + 8), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(fat.AsSpan(8 + i * 20 + 12), (uint)thin[i].Length);
            thin[i].CopyTo(fat, at);
            at += thin[i].Length;
        }
        // The slices ask for 11.0 and 15.0, and the higher is second, so a reader that stopped at
        // the first slice would fail.
        Assert.Equal(new Version(15, 0, 0), MachOVersion.Minimum(fat));
        Assert.Null(MachOVersion.Minimum(new byte[64]));
        // A zero patch number is dropped, any other is kept.
        Assert.Equal("15.0", MachOVersion.PlistForm(new Version(15, 0, 0)));
        Assert.Equal("15.1.2", MachOVersion.PlistForm(new Version(15, 1, 2)));
    }

    [Fact]
    public void TheInfoPlist_TakesItsMinimumFromTheBuild_NotAFixedPromise()
    {
        var root = Support.PublishedBuild.RepositoryRoot();
        if (root is null) Assert.Skip("the source tree (HotDice.slnx) is not above the tests");
        var plist = File.ReadAllText(Path.Combine(root, "packaging", "macos", "Info.plist"));
        Assert.Matches(@"<key>LSMinimumSystemVersion</key>\s*<string>@MACOS@</string>", plist);
    }

    /// <summary>
    /// The closing slash may be there or not. A folder merely called MacOS, without Contents above
    /// it, is returned unchanged, slash included.
    /// </summary>
    [Theory]
    [InlineData("/Applications/Hot Dice.app/Contents/MacOS/", "/Applications/Hot Dice.app/Contents/Resources")]
    [InlineData("/Applications/Hot Dice.app/Contents/MacOS", "/Applications/Hot Dice.app/Contents/Resources")]
    [InlineData("/home/ann/.local/lib/hotdice/", "/home/ann/.local/lib/hotdice/")]
    [InlineData("/home/ann/MacOS/", "/home/ann/MacOS/")]
    public void AMacAppReadsItsDataFromResources_EveryOtherProgramFromBesideIt(string programFolder, string expected) =>
        Assert.Equal(expected, ProgramFiles.DataFolder(programFolder));
}
