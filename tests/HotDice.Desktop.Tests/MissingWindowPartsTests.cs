/*
 * Runs the desktop game in child processes that each lack one thing a window needs, then checks
 * the exit code and the line left on stderr. The lack is made through the child's environment
 * variables, by a mount over a library's file, or by a private X server started without GLX. Every
 * run gets a preference file in a temporary folder and quits after five frames, so a child that
 * does open a window still ends. The X server belongs to the test that started it and must outlive
 * the child pointed at it.
 */
using System.Diagnostics;
using HotDice.Desktop.Tests.Support;

namespace HotDice.Desktop.Tests;

/// <summary>
/// Where something the window layer needs is missing, the host says what in one line and exits 1 before the
/// window layer starts (which crashes by a signal instead of failing): a Wayland session without its X server,
/// a system without the X11 or OpenGL library, an X server without OpenGL.
/// </summary>
public class MissingWindowPartsTests
{
    [Fact]
    public async Task AWaylandSessionWithoutXWayland_IsOneLineThatNamesXWayland()
    {
        using var dir = new TempDir();
        // A relative Wayland display name is looked up under XDG_RUNTIME_DIR, here the test's own
        // folder, so a compositor running on the machine is not reached.
        var r = await DesktopProcess.RunAsync(["--prefs", dir.File("prefs.json"), "--quit-after-frames", "5"],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = "wayland-hotdice-test", ["XDG_RUNTIME_DIR"] = dir.Path });

        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.StderrLines);
        Assert.StartsWith("Hot Dice needs a graphical display", line);
        Assert.Contains("XWayland", line);
    }

    /// <summary>
    /// The number is an index into X11Probe.Libraries, so the rows must follow that list's order.
    /// Each text stops before its closing bracket because it is matched as a part of the line.
    /// </summary>
    public static TheoryData<int, string> HiddenLibraries => new()
    {
        { 0, "the X11 client library libX11.so.6 is missing (install libx11-6" },
        { 1, "the OpenGL library libGL.so.1 is missing (install libgl1" },
    };

    /// <summary>The library is hidden from the child alone: /dev/null is mounted over it in a mount namespace of its own.</summary>
    [Theory]
    [MemberData(nameof(HiddenLibraries))]
    public async Task AMissingWindowLibrary_IsNamedInOneLineWithWhatToInstall(int row, string said)
    {
        Display.Require();
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !Tools.OnPath("unshare"))
            Assert.Skip("Hiding a system library from one process takes root and unshare (a mount namespace of its own).");
        // Names that resolve to nothing drop out, and two names that lead to one file give one
        // mount.
        var files = X11Probe.Libraries[row].Names.Select(Resolve).OfType<string>().Distinct().ToArray();
        if (files.Length == 0) Assert.Skip($"{X11Probe.Libraries[row].Names[0]} is not installed here, so there is nothing to hide.");
        using var dir = new TempDir();
        var mounts = string.Join(" && ", files.Select(f => $"mount --bind /dev/null '{f}'"));
        // After the script, sh takes the next argument as $0 (the dotnet host) and the rest as $@
        // (the assembly and its options). The exec puts the game in the shell's place, so the exit
        // code read below is the game's own.
        var r = await DesktopProcess.RunExecutableAsync("unshare",
            ["--mount", "sh", "-c", $"{mounts} && exec \"$0\" \"$@\"", DesktopProcess.Dotnet, DesktopProcess.AssemblyPath,
                "--prefs", dir.File("prefs.json"), "--quit-after-frames", "5"]);
        // Comes before the assertions so that a refused mount, after which && never starts the
        // game, is not read as the game's failure.
        if (r.ExitCode != 1 && r.Stderr.Contains("mount")) Assert.Skip($"No mount namespace could be had here: {r.Stderr.Trim()}");

        Assert.Equal(1, r.ExitCode);
        var line = Assert.Single(r.StderrLines, l => !l.Contains("runs silent"));
        Assert.StartsWith("Hot Dice needs a graphical display", line);
        Assert.Contains(said, line);
    }

    [Fact]
    public async Task AnXServerWithoutOpenGl_IsOneLineThatSaysSo()
    {
        if (!Tools.OnPath("Xvfb")) Assert.Skip("Xvfb is not installed; this test needs an X server of its own without the GLX extension.");
        using var server = await BareServer.StartAsync("-extension", "GLX");
        using var dir = new TempDir();
        var r = await DesktopProcess.RunAsync(["--prefs", dir.File("prefs.json"), "--quit-after-frames", "5"],
            new Dictionary<string, string?> { ["DISPLAY"] = server.Name, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, r.ExitCode);
        // Compares the whole of stderr, so one extra line fails the test too.
        Assert.Equal([$"Hot Dice needs a graphical display with OpenGL, and the X server on {server.Name} has none (no GLX extension)."], r.StderrLines);
    }

    /// <summary>The file a library name leads to in the system's usual folders, links followed; null where it is not there.</summary>
    private static string? Resolve(string name)
    {
        foreach (var folder in (ReadOnlySpan<string>)["/usr/lib/x86_64-linux-gnu", "/lib/x86_64-linux-gnu", "/usr/lib/aarch64-linux-gnu", "/usr/lib64", "/usr/lib", "/lib64", "/lib"])
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path)) continue;
            // ResolveLinkTarget gives null for a file that is not a link, and then the path itself
            // is the answer.
            return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        return null;
    }

    /// <summary>An X server of the test's own, started with the given options.</summary>
    private sealed class BareServer : IDisposable
    {
        private readonly Process _server;

        private BareServer(Process server, string name)
        {
            _server = server;
            Name = name;
        }

        public string Name { get; }

        public static async Task<BareServer> StartAsync(params string[] options)
        {
            var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            // With -displayfd 1 the server picks a free display itself and writes its number to
            // standard output, so parallel runs do not collide.
            foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp", .. options]) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            // The empty handler keeps stderr drained; a full pipe would block the server.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            string? number = null;
            try
            {
                number = await server.StandardOutput.ReadLineAsync(deadline.Token);
            }
            catch (OperationCanceledException) { }
            // Wrapped before the number is checked, so Dispose can also end a server that gave
            // none within 20 seconds or closed its output. A line of "99" becomes the name ":99".
            var bare = new BareServer(server, ":" + number?.Trim());
            if (string.IsNullOrWhiteSpace(number))
            {
                bare.Dispose();
                Assert.Skip("Xvfb did not start a display of this test's own.");
            }
            return bare;
        }

        public void Dispose()
        {
            try
            {
                // The server may exit between this check and Kill, hence the catch below. Kill
                // does not wait, so up to five seconds are given for the exit.
                if (!_server.HasExited)
                {
                    _server.Kill();
                    _server.WaitForExit(5000);
                }
            }
            catch (InvalidOperationException) { }
            _server.Dispose();
        }
    }
}
