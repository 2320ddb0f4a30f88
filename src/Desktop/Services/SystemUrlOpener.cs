using System.Diagnostics;
using SalonDay.Engine;

namespace SalonDay.Desktop.Services;

/// <summary>
/// Opens links with the platform's opener (xdg-open, open, or explorer), passing the address as one
/// argument to the program itself, never through a shell. The base class lets only http and https through.
/// </summary>
public sealed class SystemUrlOpener : UrlOpenerBase
{
    readonly string _program;

    public SystemUrlOpener(DebugLog log, string program = null) : base(log)
    {
        _program = program ?? DefaultProgram();
    }

    public static string DefaultProgram() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    protected override bool Launch(string url)
    {
        var psi = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(url);
        var p = Process.Start(psi);
        if (p == null) { Log.Error($"could not start '{_program}' to open {url}"); return false; }
        p.StandardInput.Close();
        // drain and reap in the background so the opener never blocks the game or lingers as a zombie
        _ = Task.Run(async () =>
        {
            try
            {
                var err = p.StandardError.ReadToEndAsync();
                await p.StandardOutput.ReadToEndAsync();
                await p.WaitForExitAsync();
                if (p.ExitCode != 0) Log.Warning($"'{_program}' exited with {p.ExitCode} opening {url}: {(await err).Trim()}");
            }
            catch (Exception) { }
            finally { p.Dispose(); }
        });
        Log.Info($"open url {url}");
        return true;
    }
}
