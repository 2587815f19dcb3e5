namespace HotDice.Desktop.Systems;

/// <summary>The desktop systems whose own ways the host follows (where files live, how links open, fonts, input).</summary>
public enum HostSystem
{
    Linux,
    Windows,
    MacOS,
}
