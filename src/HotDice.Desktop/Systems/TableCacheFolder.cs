using HotDice.Strategy;

namespace HotDice.Desktop.Systems;

/// <summary>
/// A rule set's tables kept in the user's cache folder (beside the start-up profile): each written beside its
/// place and renamed into it, so a game closed mid-write leaves the old file or none, never half of one. What is
/// read is checked by the library, which computes the tables afresh when it does not pass.
/// </summary>
internal sealed class TableCacheFolder(string folder) : ITableCache
{
    /// <summary>A set's tables are some hundred kilobytes; anything far bigger is no file of ours.</summary>
    public const long MaxBytes = 16 << 20;

    public string Folder { get; } = folder;

    public byte[]? Read(string name)
    {
        try
        {
            var path = Path.Combine(Folder, name);
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > MaxBytes) return null;
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(string name, byte[] data)
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, name);
        var temp = path + "." + Environment.ProcessId + ".tmp";
        try
        {
            File.WriteAllBytes(temp, data);
            File.Move(temp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
