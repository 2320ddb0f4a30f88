/*
 * Checks FileStore's normal round trip and its recovery from damaged files. A value goes in
 * through one instance and is read back through a new one on the same path, so the answer has to
 * come from disk. Each successful write leaves the previous copy beside the file as .bak, and
 * recovery depends on that, so the number and order of SetInt calls decide what the backup holds.
 * Spoil damages a copy in a named way between two openings.
 */
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Engine;

/// <summary>Each store test gets a folder of its own, removed afterwards.</summary>
public sealed class StoreTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "salonday-store-" + Guid.NewGuid().ToString("N"));
    readonly DebugLog _log = new();
    string StorePath => Path.Combine(_dir, "progress.txt");

    public StoreTests() => Directory.CreateDirectory(_dir);
    public void Dispose() { try { Directory.Delete(_dir, true); } catch { } }

    /// <summary>
    /// Makes a new instance on the same path and log, so nothing carries over in memory from an
    /// earlier one.
    /// </summary>
    FileStore Open() => new(StorePath, _log);

    /// <summary>
    /// Covers the int limits and keys that clash with a line-based, tab-separated file: tabs, line
    /// breaks, backslashes and the empty key. The key with a literal backslash followed by t must
    /// not come back as a tab.
    /// </summary>
    public static TheoryData<string, int> Keys => new()
    {
        { "lips_count", 220 },
        { "Coins", -15 },
        { "level_max", int.MaxValue },
        { "debt", int.MinValue },
        { "", 7 },
        { "tab\there", 1 },
        { "line\nbreak\r", 2 },
        { "back\\slash\\t", 3 },
        { "trailing\\", 4 },
        { "rouge-é-💄", 5 },
        { "  spaced  ", 6 },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Values_survive_a_new_instance(string key, int value)
    {
        var a = Open();
        a.SetInt("other", 1);
        a.SetInt(key, value);
        var b = Open();
        Assert.Equal(value, b.GetInt(key));
        Assert.Equal(1, b.GetInt("other"));
        Assert.Equal(0, b.GetInt("never_written"));
        Assert.False(b.HasKey("never_written"));
        // Odd keys must not pass by way of a recovery, which would leave an error in the log.
        Assert.DoesNotContain(_log.Entries, e => e.level != LogLevel.Info);
    }

    [Fact]
    public void Every_write_is_on_disk_before_it_returns_and_the_previous_copy_is_kept()
    {
        var a = Open();
        a.SetInt("coins", 10);
        a.SetInt("coins", 20);
        Assert.Equal(20, Open().GetInt("coins"));
        // The backup has the same format as the main file, so it can be opened as a store itself.
        // It is one write behind: 10 when the main file has 20.
        Assert.Equal(10, new FileStore(StorePath + ".bak", _log).GetInt("coins"));
        Assert.False(File.Exists(StorePath + ".tmp"));
    }

    public static TheoryData<string> Damage => new() { "garbage", "truncated", "empty", "bad header", "bad value" };

    /// <summary>
    /// Rewrites the file at the path in the damaged form named. It expects an intact store file
    /// with a header line and at least one entry, since it indexes and slices the lines.
    /// </summary>
    static void Spoil(string path, string how)
    {
        var lines = File.ReadAllLines(path);
        switch (how)
        {
            case "garbage": File.WriteAllBytes(path, new byte[] { 0xFF, 0x00, 0x13, 0x37, 0xC3 }); break;
            case "truncated": File.WriteAllLines(path, lines[..^1]); break; // a torn write
            case "empty": File.WriteAllText(path, ""); break;
            case "bad header": File.WriteAllLines(path, new[] { "something else" }.Concat(lines[1..])); break;
            default: // the first entry's number is no number
                // Keeps the key and its tab and swaps only the number, so a line such as coins,
                // tab, 20 ends in twenty. The last tab is the one that separates key from value.
                lines[1] = lines[1][..lines[1].LastIndexOf('\t')] + "\ttwenty";
                File.WriteAllLines(path, lines);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_logged_and_recovered_from_the_previous_copy(string how)
    {
        var a = Open();
        a.SetInt("coins", 10);
        a.SetInt("lips_count", 3);
        a.SetInt("coins", 20); // the backup now holds coins 10, lips_count 3
        Spoil(StorePath, how);

        var b = Open();
        Assert.Equal(10, b.GetInt("coins"));
        Assert.Equal(3, b.GetInt("lips_count"));
        Assert.Contains(_log.Errors, e => e.Contains("unreadable"));

        // after a recovery the good copy must not be swapped for the damaged file: a second
        // mishap still finds it
        b.SetInt("stars", 2);
        Spoil(StorePath, how);
        var c = Open();
        Assert.Equal(10, c.GetInt("coins"));
        Assert.Equal(3, c.GetInt("lips_count"));
    }

    [Fact]
    public void With_both_copies_damaged_the_store_starts_afresh_says_so_and_works_on()
    {
        var a = Open();
        a.SetInt("coins", 10);
        a.SetInt("coins", 20);
        Spoil(StorePath, "garbage");
        // The backup exists only because of the second SetInt above; with a single write there
        // would be no file here to spoil.
        Spoil(StorePath + ".bak", "truncated");

        var b = Open();
        Assert.Equal(0, b.GetInt("coins"));
        Assert.Contains(_log.Errors, e => e.Contains("afresh"));
        // Starting afresh must leave a store that can still save, so the new value is read back
        // through another instance.
        b.SetInt("coins", 5);
        Assert.Equal(5, Open().GetInt("coins"));
    }

    [Theory]
    [InlineData("parent is a file")]
    [InlineData("store path is a folder")]
    public void A_folder_that_cannot_be_written_keeps_the_game_going_in_memory_with_a_warning(string how)
    {
        string path;
        if (how == "parent is a file")
        {
            // A path below an ordinary file can never be created as a folder, so this fails on any
            // platform without changing permissions.
            var blocker = Path.Combine(_dir, "data");
            File.WriteAllText(blocker, "not a folder");
            path = Path.Combine(blocker, "progress.txt");
        }
        else
        {
            path = Path.Combine(_dir, "progress.txt");
            Directory.CreateDirectory(path);
        }

        var s = new FileStore(path, _log);
        s.SetInt("coins", 30);
        s.SetInt("coins", 31);
        s.SetInt("lips_count", 1);
        Assert.Equal(31, s.GetInt("coins"));
        Assert.True(s.InMemoryOnly);
        // Three changes fail to reach the disk, but the player's log gets one warning rather than
        // three.
        var warning = Assert.Single(_log.Entries, e => e.level == LogLevel.Warning);
        Assert.Contains("memory", warning.text);
    }
}
