/*
 * Drives FileStore into write and read failures and checks both what it keeps in memory and what
 * reaches the disk. A fake disk passed in through CreateTemp makes writes fail on demand, while
 * other tests put folders, leftovers or an oversized file in the way. The disk is read with the
 * static TryReadFile, so the result does not depend on the store instance under test. The tests
 * share a log and a temporary folder, which Dispose removes.
 */
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Engine.Services;

/// <summary>The store when the disk fails it: nothing is lost once writing works again, and it says plainly what is wrong.</summary>
public class StoreFaultTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("salonday-storefault-").FullName;
    readonly DebugLog _log = new();
    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    /// <summary>A disk that is full while <see cref="Full"/> is set.</summary>
    sealed class Disk
    {
        public bool Full;
        /// <summary>
        /// The failure comes before a stream exists, so no partial file is made. CreateNew also
        /// throws if the path is taken, so a temp name still in use would show up as a failed
        /// write.
        /// </summary>
        public Stream Create(string path) => Full ? throw new IOException("No space left on device") : new FileStream(path, FileMode.CreateNew, FileAccess.Write);
    }

    [Fact]
    public void A_full_disk_keeps_changes_in_memory_and_the_next_write_after_space_is_freed_saves_them_all()
    {
        var path = Path.Combine(_dir, "progress.store");
        var disk = new Disk();
        var s = new FileStore(path, _log) { CreateTemp = disk.Create };
        s.SetInt("coins", 10);
        disk.Full = true;
        s.SetInt("coins", 20);
        s.SetInt("Level1stars", 1);
        Assert.True(s.InMemoryOnly);
        // Two changes failed in a row, but one warning is expected: the store reports the disk
        // trouble once, not for each change.
        Assert.Single(_log.Entries, e => e.level == LogLevel.Warning && e.text.Contains("No space left"));
        Assert.True(FileStore.TryReadFile(path, out var onDisk, out _));
        // The last good file must stay untouched by the failed writes, so it still holds 10 while
        // memory holds 20.
        Assert.Equal(10, onDisk["coins"]);

        disk.Full = false;
        // This single change makes the store write its full contents, so the two values held back
        // in memory reach the disk with it.
        s.SetInt("spa_done", 1);
        Assert.False(s.InMemoryOnly);
        Assert.True(FileStore.TryReadFile(path, out onDisk, out _));
        Assert.Equal((20, 1, 1), (onDisk["coins"], onDisk["Level1stars"], onDisk["spa_done"]));
        Assert.Contains(_log.Lines, l => l.Contains("can be written again"));
        Assert.Empty(Directory.EnumerateFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Flush_retries_a_failed_write_without_a_new_change()
    {
        var path = Path.Combine(_dir, "progress.store");
        var disk = new Disk { Full = true };
        var s = new FileStore(path, _log) { CreateTemp = disk.Create };
        s.SetInt("coins", 5);
        // False tells the caller that the values are still only in memory. The change stays
        // pending, which is why the second Flush has something to write.
        Assert.False(s.Flush());
        disk.Full = false;
        Assert.True(s.Flush());
        Assert.True(FileStore.TryReadFile(path, out var onDisk, out _));
        Assert.Equal(5, onDisk["coins"]);
    }

    [Fact]
    public void A_store_path_that_is_a_folder_says_so_instead_of_already_exists()
    {
        var path = Path.Combine(_dir, "progress.store");
        Directory.CreateDirectory(path);
        var s = new FileStore(path, _log);
        s.SetInt("coins", 1);
        var w = Assert.Single(_log.Entries, e => e.level == LogLevel.Warning);
        Assert.Contains("is a folder, not a file", w.text);
        Assert.DoesNotContain("already exists", w.text);
        // The value stays readable from memory although it could not be written.
        Assert.Equal(1, s.GetInt("coins"));
    }

    [Fact]
    public void Temp_files_have_names_of_their_own_so_a_leftover_in_the_old_place_cannot_block_a_write()
    {
        var path = Path.Combine(_dir, "progress.store");
        // what a run killed mid-write, or another writer, leaves where every write used to go
        Directory.CreateDirectory(path + ".tmp");
        File.WriteAllText(path + ".4242-1.tmp", "half a write");
        var s = new FileStore(path, _log);
        s.SetInt("coins", 3);
        Assert.False(s.InMemoryOnly);
        Assert.True(FileStore.TryReadFile(path, out var onDisk, out _));
        Assert.Equal(3, onDisk["coins"]);
        // the owner of the folder sweeps stale temp files at start
        Assert.Equal(1, s.RemoveStaleTemps());
        Assert.False(File.Exists(path + ".4242-1.tmp"));
    }

    [Fact]
    public void A_huge_file_in_the_stores_place_is_refused_unread_and_the_backup_is_used()
    {
        var path = Path.Combine(_dir, "progress.store");
        File.WriteAllText(path + ".bak", "salonday-store 1\ncoins\t12\nend 1\n");
        // SetLength makes the file one byte over the limit without the test having to write that
        // much content.
        using (var f = File.Create(path)) f.SetLength(FileStore.MaxFileBytes + 1);
        var s = new FileStore(path, _log);
        Assert.Equal(12, s.GetInt("coins"));
        Assert.Contains(_log.Errors, e => e.Contains("too large for a progress file"));
    }
}
