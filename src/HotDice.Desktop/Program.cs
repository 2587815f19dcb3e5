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
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.PrefWriter is { } prefix)
            return PrefWriter.Run(options, prefix, Environment.GetEnvironmentVariable, stderr);
        if (options.RecordWriter is { } seed)
            return RecordWriter.Run(options, seed, Environment.GetEnvironmentVariable, stderr);
        return new DesktopHost(options, Environment.GetEnvironmentVariable, stderr).Run();
    }
    catch (Exception e)
    {
        // One line for the person at the terminal; a stack trace helps no player.
        stderr.WriteLine($"Hot Dice stopped: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
        return 1;
    }
}
