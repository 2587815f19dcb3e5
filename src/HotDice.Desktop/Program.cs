using HotDice.Desktop.ToolRuns;
using HotDice.Desktop;
using HotDice.Desktop.Services;
using HotDice.Desktop.Systems;

// Before start-up's threads allocate: one arena of the C allocator for all of them (see NativeHeap).
NativeHeap.LimitArenas(1);
// The runtime's diagnostic socket and pipes would outlive a killed game in the temporary folder.
DiagnosticFiles.RemoveOwn(Environment.GetEnvironmentVariable);

// A full disk or a closed terminal under stdout or stderr must not end the game (nor turn a bad option into an abort).
// Started from Explorer, a Windows window program has nowhere to write: what it would say goes in a box when it fails.
var errorBox = ErrorBox.Wanted(HostSystems.Current) ? new ErrorBox(Console.Error) : null;
var stderr = new BestEffortWriter(errorBox ?? Console.Error);
Console.SetError(stderr);
Console.SetOut(new BestEffortWriter(Console.Out));
int code = Run(args, stderr);
errorBox?.ShowIfFailed(code);
return code;

static int Run(string[] args, BestEffortWriter stderr)
{
    try
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (OptionsException e)
        {
            stderr.WriteLine($"Hot Dice: {e.Message} (see --help).");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage(HostOptions.ProgramName(Environment.ProcessPath)));
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine(VersionLine());
            return 0;
        }
        if (options.VerifyMatch is { } matchLog)
        {
            var verdict = HotDice.Online.MatchVerifier.VerifyFile(matchLog);
            (verdict.Ok ? Console.Out : stderr).WriteLine(verdict.Message);
            return verdict.Ok ? 0 : 1;
        }
        if (options.PrefWriter is { } prefix)
            return PrefWriter.Run(options, prefix, Environment.GetEnvironmentVariable, stderr);
        if (options.SaveWriter)
            return SaveWriter.Run(options, Environment.GetEnvironmentVariable, stderr);
        if (options.RecordWriter is { } seed)
            return RecordWriter.Run(options, seed, Environment.GetEnvironmentVariable, stderr);
        return new DesktopHost(options, Environment.GetEnvironmentVariable, stderr).Run();
    }
    catch (DllNotFoundException e)
    {
        stderr.WriteLine(MissingLibrary(e));
        return 1;
    }
    catch (Exception e)
    {
        // One line for the person at the terminal; a stack trace helps no player.
        stderr.WriteLine($"Hot Dice stopped: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
        return 1;
    }
}

static string VersionLine()
{
    var commit = typeof(HostOptions).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
        .OfType<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "Commit")?.Value;
    return $"Hot Dice {HotDice.Platform.GameVersion.Text}{(string.IsNullOrEmpty(commit) ? "" : $" (commit {commit})")}";
}

// The runtime's own words name no file ("Unable to load DLL 'raylib'", in a trimmed build only "Dll was not
// found."): the player is told which file and where.
static string MissingLibrary(DllNotFoundException e)
{
    var file = ProgramFiles.WindowLibrary(HostSystems.Current);
    var folder = AppContext.BaseDirectory;
    bool there = File.Exists(Path.Combine(folder, file))
        || File.Exists(Path.Combine(folder, "runtimes", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier, "native", file));
    if (!there)
        return $"Hot Dice cannot start: {file} is missing; keep it beside the program (in {folder.TrimEnd('/', '\\')}), as the download has it.";
    return e.Message.Contains("raylib", StringComparison.OrdinalIgnoreCase)
        ? $"Hot Dice cannot start: {file} beside the program cannot be loaded (it or a library it needs is missing or damaged); unpack the download again."
        : $"Hot Dice stopped: a library it needs is missing ({e.Message.ReplaceLineEndings(" ")})";
}
