// Renders every sound of the bank to WAV for listening, and times a full start-up render.
// usage: dotnet run -c Release --project tools/render-sounds [outdir]   (default /tmp/salonday-sounds)
using System.Diagnostics;
using SalonDay.Engine.Audio;
using SalonDay.Game.Audio;

string dir = args.Length > 0 ? args[0] : Path.Combine(Path.GetTempPath(), "salonday-sounds");
Directory.CreateDirectory(dir);

var names = SoundBank.Names.OrderBy(n => n, StringComparer.Ordinal).ToList();
var first = Stopwatch.StartNew();
var rendered = names.Select(n => (name: n, samples: Synth.Render(SoundBank.Get(n)))).ToList();
first.Stop();

// warm timings: what start-up costs once the code is jitted
const int runs = 5;
var best = double.MaxValue;
var each = names.ToDictionary(n => n, _ => double.MaxValue);
for (int r = 0; r < runs; r++)
{
    var all = Stopwatch.StartNew();
    foreach (var n in names)
    {
        var sw = Stopwatch.StartNew();
        Synth.Render(SoundBank.Get(n));
        each[n] = Math.Min(each[n], sw.Elapsed.TotalMilliseconds);
    }
    best = Math.Min(best, all.Elapsed.TotalMilliseconds);
}

foreach (var (name, samples) in rendered)
{
    Synth.WriteWav(Path.Combine(dir, name + ".wav"), samples, Synth.DefaultSampleRate);
    float peak = samples.Max(MathF.Abs);
    double rms = Math.Sqrt(samples.Average(s => (double)s * s));
    var rec = SoundBank.Get(name);
    Console.WriteLine($"{name,-18} {samples.Length / (double)Synth.DefaultSampleRate,6:0.000} s  loop={(rec.Loop ? "y" : "n")}  peak {peak:0.000}  rms {rms:0.000}  {each[name],7:0.0} ms");
}
Console.WriteLine($"{names.Count} sounds; first render (cold, one core) {first.Elapsed.TotalMilliseconds:0} ms; warm best of {runs}: {best:0} ms");
Console.WriteLine($"written to {dir}");
