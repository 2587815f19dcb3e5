/*
 * Exercises TableCacheFolder against real files in a uniquely named temporary folder, which
 * Dispose removes after each test, whether or not the test created it.
 */
using HotDice.Desktop.Systems;

namespace HotDice.Desktop.Tests;

/// <summary>A rule set's tables kept in the cache folder: written whole by rename, read back, a missing or outsized file read as none.</summary>
public sealed class TableCacheFolderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hotdice-tables-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_kept_file_is_read_back_and_a_rewrite_replaces_it_leaving_no_temporary_file()
    {
        var cache = new TableCacheFolder(Path.Combine(_folder, "nested"));
        // Reading before the folder exists gives null rather than throwing, and the first Write
        // has to create both missing levels.
        Assert.Null(cache.Read("tables-01000000.bin"));
        cache.Write("tables-01000000.bin", [1, 2, 3]);
        cache.Write("tables-01000000.bin", [4, 5]);
        Assert.Equal([4, 5], cache.Read("tables-01000000.bin"));
        Assert.Equal(["tables-01000000.bin"], Directory.GetFiles(cache.Folder).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_far_bigger_than_any_table_is_not_read()
    {
        Directory.CreateDirectory(_folder);
        // SetLength gives the file its size without writing content, landing one byte past the
        // limit.
        using (var f = File.Create(Path.Combine(_folder, "tables-x.bin"))) f.SetLength(TableCacheFolder.MaxBytes + 1);
        Assert.Null(new TableCacheFolder(_folder).Read("tables-x.bin"));
    }
}
