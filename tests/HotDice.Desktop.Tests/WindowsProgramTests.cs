/*
 * Reads the manifest and the version strings out of the published Windows executable through
 * PeResources, without running it, so the checks need no Windows. WindowsProgramAsync supplies the
 * bytes, or skips the test when there is no Windows build. The version tests also patch strings in
 * memory and read the result back, while the file on disk stays as it was.
 */
using System.Text;
using HotDice.Desktop.Tests.Support;
using HotDice.Packaging;

namespace HotDice.Desktop.Tests;

/// <summary>
/// What Windows reads from the program file before it runs a line of it: the manifest (DPI awareness, the
/// systems it was made for, the common controls) and the version block Explorer's properties show, read from the
/// resources of the Windows build as the download carries it.
/// </summary>
public class WindowsProgramTests
{
    /// <summary>
    /// Reads the file anew on each call, so a test that patches its bytes does not disturb the
    /// others.
    /// </summary>
    private static async Task<byte[]> WindowsProgramAsync()
    {
        var (exe, why) = await PublishedBuild.Windows.GetAsync();
        if (exe is null) Assert.Skip($"No Windows build: {why}.");
        return File.ReadAllBytes(exe);
    }

    [Fact]
    public async Task TheManifest_AsksForPerMonitorDpi_Windows10And11_AndTheModernCommonControls()
    {
        var pe = PeResources.Read(await WindowsProgramAsync());
        var manifest = pe.OfType(PeResources.Manifest);
        // Exactly one manifest may be present, and its id must be 1, the id Windows looks for in
        // an executable.
        var (id, _, offset, length) = Assert.Single(manifest);
        Assert.Equal(1, id);
        // Decoding keeps a leading byte order mark as a character, and the XML parser would reject
        // it, so it is trimmed first.
        var xml = System.Xml.Linq.XDocument.Parse(Encoding.UTF8.GetString(pe.Bytes, offset, length).TrimStart('\uFEFF'));
        // The elements belong to several XML namespaces, so they are matched by local name. Single
        // also fails on a duplicate.
        var all = xml.Descendants().ToList();
        Assert.Equal("PerMonitorV2", all.Single(e => e.Name.LocalName == "dpiAwareness").Value.Trim());
        // The older setting, for Windows versions that do not know dpiAwareness.
        Assert.Equal("true/pm", all.Single(e => e.Name.LocalName == "dpiAware").Value.Trim());
        Assert.Contains(all, e => e.Name.LocalName == "supportedOS" && (string?)e.Attribute("Id") == "{8e0f7a12-bfb3-4fe8-b9a5-48fd50a15a9a}");
        var controls = all.Single(e => e.Name.LocalName == "assemblyIdentity" && (string?)e.Attribute("name") == "Microsoft.Windows.Common-Controls");
        Assert.Equal("6.0.0.0", (string?)controls.Attribute("version"));
        // The game starts with the rights of whoever launches it, without asking for elevation.
        Assert.Equal("asInvoker", (string?)all.Single(e => e.Name.LocalName == "requestedExecutionLevel").Attribute("level"));
    }

    [Fact]
    public async Task TheVersionBlock_ShowsAPlainVersion_AndOnceNamedForTheDownload_TheFileItShipsAs()
    {
        var pe = PeResources.Read(await WindowsProgramAsync());
        // Taken before the patching below, to serve as the reference for the strings that must not
        // change.
        var strings = pe.VersionStrings();
        var version = HotDice.Platform.GameVersion.Text;
        Assert.Equal(version, strings["ProductVersion"].Value);
        Assert.StartsWith(version, strings["FileVersion"].Value);
        Assert.Equal("Hot Dice", strings["ProductName"].Value);
        Assert.Equal("Hot Dice", strings["FileDescription"].Value);

        pe.SetVersionString("OriginalFilename", "HotDice.exe");
        pe.SetVersionString("InternalName", "HotDice");
        // Parses the patched bytes from scratch, which shows that the block can still be read and
        // not merely that the setter remembered its values.
        var named = PeResources.Read(pe.Bytes).VersionStrings();
        Assert.Equal("HotDice.exe", named["OriginalFilename"].Value);
        Assert.Equal("HotDice", named["InternalName"].Value);
        // Every other string reads as it did: the block's layout is untouched.
        foreach (var (key, (value, _, _, _)) in strings)
            if (key is not ("OriginalFilename" or "InternalName")) Assert.Equal(value, named[key].Value);
        // The manifest must still be found after the version block was written to.
        Assert.Single(PeResources.Read(pe.Bytes).OfType(PeResources.Manifest));
    }

    /// <summary>
    /// One value is too long for its place and one name does not exist. Both must throw
    /// InvalidDataException with a message that tells which it was.
    /// </summary>
    [Theory]
    [InlineData("ProductVersion", "1.0.0.0.0.0.0.0.0.0.0.0", "longer than")]
    [InlineData("NoSuchString", "x", "has no NoSuchString")]
    public async Task AVersionString_ThatWouldNotFit_IsRefused(string name, string value, string message)
    {
        var pe = PeResources.Read(await WindowsProgramAsync());
        Assert.Contains(message, Assert.Throws<InvalidDataException>(() => pe.SetVersionString(name, value)).Message);
    }
}
