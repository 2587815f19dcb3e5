using HotDice.Desktop;
using HotDice.Desktop.Services;

// A full disk or a closed terminal under stdout or stderr must not end the game (nor turn a bad option into an abort).
var stderr = new BestEffortWriter(Console.Error);
Console.SetError(stderr);
Console.SetOut(new BestEffortWriter(Console.Out));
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
