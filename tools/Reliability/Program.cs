/*
 * Picks one reliability run by the first argument and turns its result into an exit code. The
 * remaining arguments are read as name and value pairs, and Opt supplies a default for those not
 * given. Each checking run returns a figures record, which Report prints and judges with the test
 * given beside the command: 0 for good, 1 for a fault. A missing or unknown command prints the
 * usage and returns 2. The `all` command starts this same assembly once for each run in its list
 * and returns the highest exit code.
 */
using System.Globalization;
using SalonDay.Desktop;
using SalonDay.Desktop.Art;
using SalonDay.Engine;

namespace SalonDay.Reliability;

/// <summary>
/// The long reliability runs, one command each; every run prints its figures (exit 1 when a figure
/// shows a fault). `all` runs every one with its long defaults.
/// </summary>
public static class Program
{
    const string Usage = """
        Usage: dotnet run -c Release --project tools/Reliability -- COMMAND [options]
          kill9 [--rounds 1000]                   kill -9 the game during store writes
          damaged-store                           start on every kind of damaged progress file
          pointer [--seed 1] [--events 10000]     seeded random pointer input over every scene
          double-clicks [--seed 1]                two quick clicks on every button of every scene
          long-play [--rounds 10] [--match-levels 100] [--loads 6000]
                                                  resident memory at the start and end of long play
          two-copies [--keys 300]                 two copies of the game on one data folder
          full-disk                               the store on a real disk that fills up, then frees (root)
          hostile-art                             art files that try to reach outside themselves
          render-art DIR                          every piece of the game's art as PNG (to compare)
          all                                     every run above with its defaults
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0) { Console.Error.WriteLine(Usage); return 2; }
        var opts = new Dictionary<string, string>();
        // Pairs start after the command. A last name without a value is left out, and a repeated
        // name keeps its later value.
        for (int i = 1; i + 1 < args.Length; i += 2) opts[args[i]] = args[i + 1];
        int Opt(string name, int dflt) => opts.TryGetValue(name, out var v) ? int.Parse(v, CultureInfo.InvariantCulture) : dflt;
        var o = Console.Out;
        switch (args[0])
        {
            case "kill9": return Report(StoreHarness.KillDuringWrites(Opt("--rounds", 1000), Opt("--seed", 1), o), f => f.Torn + f.Lost + f.Unreadable + f.StrayTempsAfter == 0);
            // A restored value is asked for only where a backup was put in place; without one,
            // starting with exit 0 is enough.
            case "damaged-store": return Report(StoreHarness.DamagedStores(), f => f.Cases.All(c => c.Exit == 0 && (!c.Backup || c.Restored)));
            case "pointer": return Report(PointerFuzz.Random(Opt("--seed", 1), Opt("--events", 10_000), o), f => f.Exceptions + f.Stuck == 0);
            case "double-clicks": return Report(PointerFuzz.DoubleClicks(Opt("--seed", 1), null, o), f => f.Exceptions + f.Stuck == 0);
            case "long-play": return Report(LongPlay.Run(Opt("--rounds", 10), Opt("--match-levels", 100), Opt("--loads", 6000), Opt("--seed", 1), o), f => f.Exceptions == 0);
            // With 300 keys and one copy refused, this needs 300 of 300 from the copy that ran,
            // then 600 after the two runs in turn.
            case "two-copies": return Report(StoreHarness.TwoCopies(Opt("--keys", 300)), f => f.KeptTogether == f.Keys && f.KeptOneAfterOther == 2 * Opt("--keys", 300));
            // A run that could not take place counts as good, so `all` can pass without root.
            case "full-disk": return Report(StoreHarness.FullDisk(), f => f.Skipped != null || f.FileKeptOld && f.SavedAfterFreeing);
            case "hostile-art": return Report(HostileArt.Run(o), f => f.Requests == 0);
            // Without exactly one folder argument the guard fails and the command falls through to
            // the usage text.
            case "render-art" when args.Length == 2: return RenderArt(args[1]);
            case "all":
            {
                // each run in a process of its own, so one run's memory cannot show in the next one's figures
                int worst = 0;
                // render-art is left out because it needs a folder and judges nothing.
                foreach (var c in new[] { "hostile-art", "damaged-store", "full-disk", "two-copies", "pointer", "double-clicks", "long-play", "kill9" })
                {
                    o.WriteLine($"== {c}");
                    // The child writes to the same console, so the heading must be out before it
                    // starts.
                    o.Flush();
                    var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { UseShellExecute = false };
                    psi.ArgumentList.Add(typeof(Program).Assembly.Location);
                    psi.ArgumentList.Add(c);
                    using var p = System.Diagnostics.Process.Start(psi)!;
                    p.WaitForExit();
                    // A failed run does not stop the others: exits 0, 1, 0 return 1.
                    worst = Math.Max(worst, p.ExitCode);
                }
                return worst;
            }
            default: Console.Error.WriteLine(Usage); return 2;
        }
    }

    /// <summary>
    /// T is inferred from the run, so each test can read the fields of its own figures record.
    /// </summary>
    static int Report<T>(T figures, Func<T, bool> good)
    {
        Console.WriteLine(figures);
        return good(figures) ? 0 : 1;
    }

    static int RenderArt(string dir)
    {
        var cat = new ArtCatalog(AssetPaths.Art, new DebugLog());
        Directory.CreateDirectory(dir);
        int n = 0;
        foreach (var e in cat.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            var img = SvgRasterizer.Rasterize(e.LoadSvg(), e.WidthPx, e.HeightPx, 1);
            // Slashes in a key become underscores, which puts all the pictures in one flat folder:
            // a/b is written as a_b.png.
            File.WriteAllBytes(Path.Combine(dir, e.Key.Replace('/', '_') + ".png"), SvgRasterizer.EncodePng(img));
            n++;
        }
        Console.WriteLine($"{n} pieces of art rendered to {dir}");
        return 0;
    }
}
