/*
 * Runs the program inside the test process and keeps what a test can check afterwards: the exit
 * code, both text outputs and the files left in a temp folder. The static starters create an
 * instance and pass through Go, which builds the command line, calls Program.Run and stores the
 * results. A test then reads files through PathOf or Dump, picks values out with the dump
 * extensions, and disposes the run to delete the folder.
 */
using Xunit;
using System.Text.Json;
using SalonDay.Engine;

namespace SalonDay.Tests.Driver;

/// <summary>One run of the program in this process, in a temp folder of its own.
/// "{dir}" in a script stands for that folder.</summary>
public sealed class DriverRun : IDisposable
{
    /// <summary>
    /// Created with the instance, so a plain new DriverRun() that never calls Go still serves as a
    /// self-deleting scratch folder.
    /// </summary>
    public readonly string Dir = Directory.CreateTempSubdirectory("salonday-driver-").FullName;
    public string DataDir => Path.Combine(Dir, "data");
    public int Exit { get; private set; }
    public string Err { get; private set; } = "";
    public string Out { get; private set; } = "";

    public static DriverRun Headless(string script, params string[] extra) =>
        new DriverRun().Go(script, window: null, extra.Prepend("--headless").ToArray());

    public static DriverRun Windowed(string script, WindowFactory window, params string[] extra) =>
        new DriverRun().Go(script, window, extra);

    public static DriverRun Args(params string[] args) => new DriverRun().Go(null, null, args);

    DriverRun Go(string script, WindowFactory window, string[] extra)
    {
        var args = new List<string>();
        if (script != null)
        {
            var path = Path.Combine(Dir, "script.txt");
            File.WriteAllText(path, script.Replace("{dir}", Dir));
            args.AddRange(new[] { "--script", path });
        }
        // Defaults are added only when the caller did not pass the option, so a test can supply
        // its own value, or leave the value out, without the option appearing twice.
        if (!extra.Contains("--data-dir")) args.AddRange(new[] { "--data-dir", DataDir });
        if (!extra.Contains("--seed")) args.AddRange(new[] { "--seed", "7" });
        args.AddRange(extra.Select(a => a.Replace("{dir}", Dir)));
        var err = new StringWriter();
        var output = new StringWriter();
        Exit = Program.Run(args.ToArray(), err, output, window);
        Err = err.ToString();
        Out = output.ToString();
        return this;
    }

    public string PathOf(string name) => Path.Combine(Dir, name);

    public JsonElement Dump(string name = "dump.json")
    {
        var path = PathOf(name);
        Assert.True(File.Exists(path), $"no dump {name}; exit {Exit}, stderr:\n{Err}");
        // Clone detaches the element from its JsonDocument, so it stays readable after the
        // document and the file are gone.
        return JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing a test whose
        // assertions have passed.
        try { Directory.Delete(Dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public static class DumpExtensions
{
    public static JsonElement Obj(this JsonElement dump, string path)
    {
        foreach (var o in dump.GetProperty("objects").EnumerateArray())
            if (o.GetProperty("path").GetString() == path) return o;
        throw new Xunit.Sdk.XunitException($"no object '{path}' in the dump");
    }

    public static (float x, float y) Vec(this JsonElement o, string field)
    {
        var a = o.GetProperty(field);
        return (a[0].GetSingle(), a[1].GetSingle());
    }

    public static string[] Log(this JsonElement dump) =>
        dump.GetProperty("log").EnumerateArray().Select(e => e.GetString()).ToArray();
}
