using HotDice.Desktop;

try
{
    HostOptions options;
    try
    {
        options = HostOptions.Parse(args);
    }
    catch (OptionsException e)
    {
        Console.Error.WriteLine($"Hot Dice: {e.Message} (see --help).");
        return 2;
    }
    if (options.ShowHelp)
    {
        Console.WriteLine(HostOptions.Usage);
        return 0;
    }
    if (options.PrefWriter is { } prefix)
        return HotDice.Desktop.Services.PrefWriter.Run(options, prefix, Environment.GetEnvironmentVariable, Console.Error);
    return new DesktopHost(options, Environment.GetEnvironmentVariable, Console.Error).Run();
}
catch (Exception e)
{
    // One line for the person at the terminal; a stack trace helps no player.
    Console.Error.WriteLine($"Hot Dice stopped: {e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}");
    return 1;
}
