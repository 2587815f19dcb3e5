using System.Diagnostics;
using HotDice.Desktop.Systems;

namespace HotDice.Desktop.Services;

/// <summary>
/// An exclusive hold on a sidecar lock file, between processes and between stores of one process. .NET takes
/// FileShare.None as an exclusive lock on the file (flock on Linux, a share mode on Windows), which the kernel
/// lets go of when the process dies, so a killed window never leaves the others locked out. The file itself
/// stays: removing a lock file is how two writers end up holding two different ones.
/// </summary>
internal sealed class FileLock : IDisposable
{
    private readonly FileStream? _file;

    private FileLock(FileStream? file, bool timedOut = false)
    {
        _file = file;
        TimedOut = timedOut;
    }

    /// <summary>
    /// Waits up to <paramref name="wait"/> for the lock. Past that, or where the lock file cannot be made at all,
    /// the caller goes on unlocked (said in the log): a stuck window must not cost this one its settings.
    /// </summary>
    /// <param name="followLink">False in a folder other users may write: a link planted at the lock's name is not opened.</param>
    public static FileLock Take(string path, TimeSpan wait, DesktopLog? log, bool followLink = true)
    {
        if (!followLink && new FileInfo(path).LinkTarget is not null)
        {
            log?.Log($"preferences: {path} is a link in a folder other users may write to; writing without the lock");
            return new FileLock(null);
        }
        var clock = Stopwatch.StartNew();
        int pause = 1;
        while (true)
        {
            try
            {
                return new FileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
            }
            catch (IOException e) when (LockContention.IsHeldByAnother(HostSystems.Current, e.HResult))
            {
                if (clock.Elapsed >= wait)
                {
                    log?.Notice($"Hot Dice waited {wait.TotalSeconds:F0} s for {path}; another window holds it.");
                    return new FileLock(null, timedOut: true);
                }
                Thread.Sleep(pause);
                pause = Math.Min(pause * 2, 20);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Log($"preferences: no lock file at {path} ({e.Message}); writing without it");
                return new FileLock(null);
            }
        }
    }

    /// <summary>False when the caller goes on without the lock.</summary>
    public bool Held => _file is not null;

    /// <summary>True when another holder kept the lock past the wait (as against a lock file that cannot be made).</summary>
    public bool TimedOut { get; }

    public void Dispose() => _file?.Dispose();
}
