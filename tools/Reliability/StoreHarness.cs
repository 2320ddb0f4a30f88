/*
 * Puts the progress store through kills, damaged files, two copies on one folder and a full disk,
 * and reports what survived. Each scenario works in its own temporary folder, removes it in a
 * finally block and returns a record whose ToString is the printed result. The kill and two-copy
 * runs need real child processes; the damage run calls the game's entry point in this process, and
 * the full-disk run uses FileStore directly. FileStore.TryReadFile is the common judge of what is
 * on disk, apart from any running copy.
 */
using System.Diagnostics;
using System.Text;
using SalonDay.Engine;

namespace SalonDay.Reliability;

/// <summary>The progress store under abuse: kill -9 in the middle of writes, damaged files at start,
/// two copies of the game on one data folder.</summary>
public static class StoreHarness
{
    /// <summary>
    /// Unreadable is a part of Torn: a round adds to it only when the main file and then its backup
    /// both fail to read.
    /// </summary>
    public sealed record KillFigures(int Rounds, int Torn, int Lost, int StrayTempsBefore, int StrayTempsAfter, int Unreadable)
    {
        public override string ToString() =>
            $"kill -9 during writes: {Rounds} rounds, {Torn} torn progress files, {Unreadable} stores unreadable at the next start, {Lost} acknowledged writes lost; "
            + $"{StrayTempsBefore} temp files left by the kills, {StrayTempsAfter} after the next start";
    }

    /// <summary>Each round starts the program on one data folder writing counter values, kills it (-9)
    /// a random moment after its first write is on disk, and checks the file: whole, and holding at
    /// least every value that was seen on disk before the kill.</summary>
    public static KillFigures KillDuringWrites(int rounds, int seed = 1, TextWriter progress = null)
    {
        var dir = Harness.TempDir("kill9");
        try
        {
            var data = Path.Combine(dir, "data");
            // The same store is used in all the rounds, so each start also has to cope with what
            // the kill before it left behind.
            var store = Path.Combine(data, "progress.store");
            var rng = new Random(seed);
            int torn = 0, lost = 0, unreadable = 0, strays = 0;
            for (int r = 1; r <= rounds; r++)
            {
                var script = Path.Combine(dir, "writes.txt");
                // The round number is written first and marks whose data the file holds. After it
                // n counts up under a key of its own, while k0 to k6 are overwritten again and
                // again: in round 2, step 5 writes n2 = 5 and k5 = 2005.
                var sb = new StringBuilder($"store round {r}\n");
                for (int i = 1; i <= 400; i++) sb.Append($"store n{r} {i}\nstore k{i % 7} {r * 1000 + i}\n");
                File.WriteAllText(script, sb.ToString());
                using var p = Harness.Start(new[] { "--headless", "--scene", "100", "--seed", "1", "--data-dir", data, "--script", script });
                // Both pipes are drained in the background; a full pipe would block the child in
                // the middle of its writes.
                _ = p.StandardError.ReadToEndAsync(); _ = p.StandardOutput.ReadToEndAsync();
                // Stays -1 when no write of this round was seen on disk, and the check for lost
                // writes is then skipped.
                int seen = -1;
                var until = DateTime.UtcNow.AddSeconds(30);
                while (DateTime.UtcNow < until && !p.HasExited)
                {
                    // A file left by an earlier round also reads well, so only one with this
                    // round's number ends the wait.
                    if (FileStore.TryReadFile(store, out var v, out _) && v.GetValueOrDefault("round") == r) { seen = v.GetValueOrDefault($"n{r}"); break; }
                    Thread.Sleep(2);
                }
                // Moves the kill by 0 to 119 ms, so it falls at different points of the writing.
                Thread.Sleep(rng.Next(0, 120));
                // Reads once more just before the kill, to raise the value that must survive. The
                // child may write further after this, so a higher number later is fine.
                if (FileStore.TryReadFile(store, out var before, out _) && before.GetValueOrDefault("round") == r) seen = Math.Max(seen, before.GetValueOrDefault($"n{r}"));
                // On Unix this sends SIGKILL, which leaves the child no chance to finish a write
                // or clean up.
                try { p.Kill(); } catch (InvalidOperationException) { }
                p.WaitForExit(10_000);

                // A sum over the rounds: a temp file that is still there a round later is counted
                // again.
                strays += Directory.EnumerateFiles(data, "*.tmp").Count();
                if (!FileStore.TryReadFile(store, out var after, out _))
                {
                    torn++;
                    // The backup stands in for a torn file in the check below. If it cannot be
                    // read either, the empty table makes each lookup give 0.
                    if (!FileStore.TryReadFile(store + ".bak", out after, out _)) { unreadable++; after = new(); }
                }
                // With 40 seen before the kill, 57 afterwards is good and 39 is a loss. A file
                // that fell back to an earlier round is a loss too, whatever its counters say.
                if (seen >= 0 && (after.GetValueOrDefault("round") != r || after.GetValueOrDefault($"n{r}") < seen))
                {
                    lost++;
                    progress?.WriteLine($"  round {r}: saw n={seen} on disk before the kill, after it round={after.GetValueOrDefault("round")} n={after.GetValueOrDefault($"n{r}")}");
                }
                if (progress != null && r % 50 == 0) progress.WriteLine($"  round {r}: torn {torn}, lost {lost}, temps so far {strays}");
            }
            // a clean start sweeps what the kills left
            using (var p = Harness.Start(new[] { "--headless", "--scene", "100", "--data-dir", data })) p.WaitForExit(30_000);
            // Counted after a start that was allowed to end by itself, so anything still here was
            // not swept.
            int after2 = Directory.EnumerateFiles(data, "*.tmp").Count();
            return new KillFigures(rounds, torn, lost, strays, after2, unreadable);
        }
        finally { Harness.Remove(dir); }
    }

    public sealed record DamageOutcome(string Name, bool Backup, int Exit, bool Restored, bool SavedAfter, string Said);

    public sealed record DamageFigures(List<DamageOutcome> Cases)
    {
        public override string ToString() =>
            string.Join("\n", Cases.Select(c => $"  {c.Name,-28} {(c.Backup ? "with backup" : "no backup"),-12} exit {c.Exit}  {(c.Restored ? "restored" : "fresh"),-8} {(c.SavedAfter ? "saves again" : "NOT SAVED")}  {c.Said}"))
            + $"\ndamaged store: {Cases.Count} cases, {Cases.Count(c => c.Exit == 0)} started, {Cases.Count(c => c.Backup && c.Restored)} of {Cases.Count(c => c.Backup)} restored from the backup, {Cases.Count(c => c.SavedAfter)} saved afterwards";
    }

    /// <summary>
    /// A whole store: the header, one entry with a tab between key and value, and an end line with
    /// the number of entries. The value 7 is what DamagedStores looks for to tell that the backup
    /// was taken.
    /// </summary>
    const string Good = "salonday-store 1\nkeep\t7\nend 1\n";

    /// <summary>What each damage does to the data folder.</summary>
    public static IEnumerable<(string name, Action<string> damage)> Damages()
    {
        // Returns the action without running it, since the data folder is known only when a case
        // is played.
        static Action<string> Text(string t) => d => File.WriteAllText(Path.Combine(d, "progress.store"), t);
        yield return ("empty", Text(""));
        yield return ("header only", Text("salonday-store 1\n"));
        // Cuts the last four characters, so the file stops in the middle of the end line, at "en".
        yield return ("truncated", Text(Good[..^4]));
        yield return ("no end line", Text("salonday-store 1\nkeep\t7\n"));
        // One entry is present, but the end line claims two.
        yield return ("count off by one", Text("salonday-store 1\nkeep\t7\nend 2\n"));
        yield return ("wrong header", Text("salonday-store 9\nkeep\t7\nend 1\n"));
        yield return ("garbage text", Text("hello there, this is not a store at all\n"));
        // The cast keeps the low eight bits, so the bytes wrap round: i = 7 gives 259, stored as
        // 3.
        yield return ("binary", d => File.WriteAllBytes(Path.Combine(d, "progress.store"), Enumerable.Range(0, 4096).Select(i => (byte)(i * 37)).ToArray()));
        yield return ("nul bytes", d => File.WriteAllBytes(Path.Combine(d, "progress.store"), new byte[512]));
        yield return ("value not a number", Text("salonday-store 1\nkeep\tseven\nend 1\n"));
        // The number is above 2147483647, the largest an int can hold.
        yield return ("value overflows", Text("salonday-store 1\nkeep\t99999999999\nend 1\n"));
        yield return ("value is a float", Text("salonday-store 1\nkeep\t7.5\nend 1\n"));
        yield return ("no tab", Text("salonday-store 1\nkeep 7\nend 1\n"));
        // not damage the reader can see: the odd key is kept as it reads, and so is the rest
        yield return ("bad utf-8 in a key", d => File.WriteAllBytes(Path.Combine(d, "progress.store"), Encoding.ASCII.GetBytes("salonday-store 1\nkeep\t7\n").Concat(new byte[] { 0xC3, 0x28, 9, 0x37, 10 }).Concat(Encoding.ASCII.GetBytes("end 2\n")).ToArray()));
        yield return ("CRLF line ends", Text(Good.Replace("\n", "\r\n")));
        yield return ("50 MB of junk", d =>
        {
            // Writes one block of 1048576 bytes fifty times, so the test itself never holds the
            // whole file in memory.
            using var f = File.Create(Path.Combine(d, "progress.store"));
            var chunk = Encoding.ASCII.GetBytes(new string('x', 1 << 20));
            for (int i = 0; i < 50; i++) f.Write(chunk);
        });
        // Something exists under the store's name, but it cannot be opened or replaced as a plain
        // file.
        yield return ("a folder", d => Directory.CreateDirectory(Path.Combine(d, "progress.store")));
        // The folder "nowhere" is not created, so the link itself exists while its target does
        // not.
        yield return ("a dangling link", d => File.CreateSymbolicLink(Path.Combine(d, "progress.store"), Path.Combine(d, "nowhere", "x")));
    }

    /// <summary>Every damage, with a good backup and without: the game must start (exit 0), take the
    /// backup where there is one, and save the next change.</summary>
    public static DamageFigures DamagedStores(TextWriter progress = null)
    {
        var list = new List<DamageOutcome>();
        foreach (var (name, damage) in Damages())
            foreach (var backup in new[] { true, false })
            {
                var dir = Harness.TempDir("damaged");
                try
                {
                    var data = Path.Combine(dir, "data");
                    Directory.CreateDirectory(data);
                    // Written before the damage, which touches only the main file, so the backup
                    // is whole when the game starts.
                    if (backup) File.WriteAllText(Path.Combine(data, "progress.store.bak"), Good);
                    damage(data);
                    var script = Path.Combine(dir, "s.txt");
                    // The store command makes the change that must reach the disk, and the dump
                    // then shows which values the game had in memory.
                    File.WriteAllText(script, $"store after 1\ndump {dir}/dump.json\n");
                    var err = new StringWriter();
                    // Runs inside this process, so the return value is the exit code and the
                    // messages land in err, where they can be searched.
                    int exit = SalonDay.Program.Run(new[] { "--headless", "--scene", "100", "--seed", "1", "--data-dir", data, "--script", script }, err, TextWriter.Null);
                    var dump = File.Exists(Path.Combine(dir, "dump.json")) ? File.ReadAllText(Path.Combine(dir, "dump.json")) : "";
                    // Looks for the kept value with or without a space after the colon. It is also
                    // found when the damaged file itself still reads, as with the odd key, so it
                    // proves a restore only where the main file was refused.
                    bool restored = dump.Contains("\"keep\": 7") || dump.Contains("\"keep\":7");
                    // Read from the file, not from the dump, since a value held only in memory
                    // would not count as saved.
                    bool saved = FileStore.TryReadFile(Path.Combine(data, "progress.store"), out var v, out _) && v.GetValueOrDefault("after") == 1;
                    var said = err.ToString().Split('\n').FirstOrDefault(l => l.StartsWith("error:") || l.StartsWith("warning:"))?.Trim() ?? "";
                    // A long message is cut to 107 characters and three dots, 110 in all, to keep
                    // the table readable.
                    list.Add(new DamageOutcome(name, backup, exit, restored, saved, said.Length > 110 ? said[..107] + "..." : said));
                    progress?.WriteLine($"  {name} ({(backup ? "backup" : "no backup")}): exit {exit}");
                }
                finally { Harness.Remove(dir); }
            }
        return new DamageFigures(list);
    }

    /// <summary>
    /// Keys counts what the copies that exited with 0 wrote together, not the number asked for.
    /// </summary>
    public sealed record TwoFigures(int Keys, int ExitA, int ExitB, int KeptTogether, string RefusedSaid, int KeptOneAfterOther)
    {
        public override string ToString() =>
            $"two copies on one folder: started together, exits {ExitA} and {ExitB}, the store keeps {KeptTogether} of the {Keys} keys the running copy wrote"
            + (RefusedSaid != null ? $"; the other said \"{RefusedSaid}\"" : "")
            + $"; one after the other both exit 0 and the store keeps {KeptOneAfterOther} of {2 * Keys}";
    }

    /// <summary>Two copies started at once on one data folder, each writing its own keys; then the same one after the other.</summary>
    public static TwoFigures TwoCopies(int keys = 300)
    {
        var dir = Harness.TempDir("two");
        try
        {
            var data = Path.Combine(dir, "data");
            string Script(string name)
            {
                var p = Path.Combine(dir, name + ".txt");
                // Each copy has its own prefix, so a key tells who wrote it. The closing wait
                // keeps a copy running after its last write, which makes the two more likely to
                // overlap.
                File.WriteAllText(p, string.Concat(Enumerable.Range(1, keys).Select(i => $"store {name}{i} {i}\n")) + "wait 1\n");
                return p;
            }
            string[] Args(string s) => new[] { "--headless", "--scene", "100", "--seed", "1", "--data-dir", data, "--script", s };
            var sa = Script("a"); var sb = Script("b");

            using var a = Harness.Start(Args(sa));
            using var b = Harness.Start(Args(sb));
            // Reading starts before the waits so that neither child can block on a full pipe. The
            // error texts are kept, because a refused copy explains itself there.
            var ea = a.StandardError.ReadToEndAsync(); var eb = b.StandardError.ReadToEndAsync();
            _ = a.StandardOutput.ReadToEndAsync(); _ = b.StandardOutput.ReadToEndAsync();
            a.WaitForExit(120_000); b.WaitForExit(120_000);
            FileStore.TryReadFile(Path.Combine(data, "progress.store"), out var v, out _);
            // When the store cannot be read, an empty table makes the count of kept keys 0.
            v ??= new();
            // the keys of every copy that said it ran (exit 0) must all be there
            int kept = v.Count(kv => kv.Key.StartsWith('a') && a.ExitCode == 0 || kv.Key.StartsWith('b') && b.ExitCode == 0);
            // Takes the first error line of the copy that ended with the folder-in-use code,
            // trying a before b; null when neither was refused.
            var refused = (a.ExitCode == SalonDay.Program.ExitDataFolderInUse ? ea.Result : b.ExitCode == SalonDay.Program.ExitDataFolderInUse ? eb.Result : null)
                ?.Split('\n').FirstOrDefault(l => l.StartsWith("error:"))?.Trim();
            // A refused copy adds nothing: with 300 keys, one exit 0 and one refusal give 300.
            int winners = (a.ExitCode == 0 ? keys : 0) + (b.ExitCode == 0 ? keys : 0);

            // The second half must start from an empty folder, or keys left from the first would
            // be counted in its result.
            Harness.Remove(data);
            // Each copy is waited for before the next one starts, so b opens the folder a has left
            // and must add to its keys, not replace them: 300 each make 600.
            using (var p = Harness.Start(Args(sa))) p.WaitForExit(120_000);
            using (var p = Harness.Start(Args(sb))) p.WaitForExit(120_000);
            FileStore.TryReadFile(Path.Combine(data, "progress.store"), out var both, out _);
            return new TwoFigures(winners, a.ExitCode, b.ExitCode, kept, refused, both?.Count ?? 0);
        }
        finally { Harness.Remove(dir); }
    }

    /// <summary>
    /// When Skipped is set, the other fields are fillers and say nothing about the store.
    /// </summary>
    public sealed record FullDiskFigures(string Skipped, int WritesWhileFull, bool FileKeptOld, bool SavedAfterFreeing, int KeysOnDisk, int Warnings, string Said)
    {
        public override string ToString() => Skipped != null ? $"full disk: not run ({Skipped})"
            : $"full disk (a 64 KB tmpfs filled up): {WritesWhileFull} writes while full kept in memory, the file on disk {(FileKeptOld ? "kept its last good content" : "WAS DAMAGED")}, "
              + $"{(SavedAfterFreeing ? "all saved" : "NOT saved")} at the first write after space was freed ({KeysOnDisk} keys on disk); {Warnings} warning(s): \"{Said}\"";
    }

    /// <summary>A real full disk: the store on a small tmpfs, the rest of it filled, a few writes, the
    /// filler removed, one more write. Needs root (to mount); says why when it cannot run.</summary>
    public static FullDiskFigures FullDisk()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return new FullDiskFigures("needs root on Linux to mount a small tmpfs", 0, false, false, 0, 0, null);
        var mnt = Harness.TempDir("fulldisk");
        // Any code but 0, also the -1 for a missing mount command, ends the run here, and the
        // unused folder is removed first.
        if (Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", mnt) != 0) { Harness.Remove(mnt); return new FullDiskFigures("cannot mount a tmpfs here", 0, false, false, 0, 0, null); }
        try
        {
            var log = new DebugLog();
            var path = Path.Combine(mnt, "progress.store");
            var store = new FileStore(path, log);
            // Saved while there is still room; this is the old content the file must keep when the
            // disk is full.
            store.SetInt("coins", 100);
            // fill what is left, to the last byte
            using (var filler = new FileStream(Path.Combine(mnt, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                // Whole blocks fill most of the space and single bytes the rest, so not even a
                // small write fits afterwards. The stream has no buffer, so each write meets the
                // disk at once, and the IOException is the expected end of each loop.
                var block = new byte[4096];
                try { while (true) { filler.Write(block); filler.Flush(); } }
                catch (IOException) { }
                try { while (true) { filler.Write(block, 0, 1); filler.Flush(); } }
                catch (IOException) { }
            }
            int writes = 0;
            for (int i = 1; i <= 40; i++, writes++) store.SetInt($"Level{i}stars", 1);
            // Changes a key that is already on disk, so old and new content can be told apart.
            // With the 40 level keys this makes 41 writes.
            store.SetInt("coins", 900); writes++;
            // Still 100 on disk, not 900, shows that the failed writes left the old file whole.
            bool kept = FileStore.TryReadFile(path, out var before, out _) && before.GetValueOrDefault("coins") == 100;
            // Must be read before the filler goes, as the next write can succeed. If it is false
            // the disk was not full, and the run is reported as skipped.
            bool stillFailing = store.InMemoryOnly;
            File.Delete(Path.Combine(mnt, "filler"));
            // One new write has to carry the earlier ones with it, so the check below also wants
            // the coins and the last level key. Coins, 40 level keys and this one make 42.
            store.SetInt("spa_done", 1);
            bool saved = FileStore.TryReadFile(path, out var after, out _) && after.GetValueOrDefault("coins") == 900
                && after.GetValueOrDefault("Level40stars") == 1 && after.GetValueOrDefault("spa_done") == 1;
            var warnings = log.Entries.Where(e => e.level == LogLevel.Warning).Select(e => e.text).ToList();
            return new FullDiskFigures(stillFailing ? null : "the disk never filled", writes, kept, saved, after?.Count ?? 0, warnings.Count, warnings.FirstOrDefault());
        }
        finally
        {
            // The mount has to go first, since a folder cannot be removed while a file system is
            // mounted on it.
            Run("umount", mnt);
            Harness.Remove(mnt);
        }
    }

    /// <summary>
    /// Runs a system tool and returns its exit code, or -1 when it cannot be started, so a missing
    /// tool looks to the caller like a failed one. Its output is redirected to keep it out of the
    /// printed figures.
    /// </summary>
    static int Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}
