namespace HotDice.Desktop.Systems;

/// <summary>The host's log as the system-level pieces see it: developer lines, and notices a player may need to read.</summary>
public interface IHostLog : HotDice.Platform.IDebugLog
{
    void Notice(string line);
}
