namespace HotDice.Desktop.Systems;

/// <summary>
/// Whether opening the lock file failed because another process or store holds it, as each system reports it:
/// .NET gives the raw errno of flock on Unix (EWOULDBLOCK is 11 on Linux, 35 on macOS) and the Windows error
/// as an HRESULT (a sharing or a lock violation). Any other failure means the lock cannot be had at all.
/// </summary>
public static class LockContention
{
    public const int LinuxWouldBlock = 11;
    public const int MacWouldBlock = 35;
    public const int WindowsSharingViolation = unchecked((int)0x80070020);
    public const int WindowsLockViolation = unchecked((int)0x80070021);

    public static bool IsHeldByAnother(HostSystem system, int hresult) => system switch
    {
        HostSystem.Windows => hresult is WindowsSharingViolation or WindowsLockViolation,
        HostSystem.MacOS => hresult == MacWouldBlock,
        _ => hresult == LinuxWouldBlock,
    };
}
