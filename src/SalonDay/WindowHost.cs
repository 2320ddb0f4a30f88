using SalonDay.Engine;

namespace SalonDay;

/// <summary>What the program needs of a window: a host the driver can step, and a loop of its own
/// for play without a script.</summary>
public interface IWindowHost : IGameHost, IDisposable
{
    /// <summary>Runs frames until the window is closed.</summary>
    void Run();
}

/// <summary>Opens the window for a world (tests pass their own).</summary>
public delegate IWindowHost WindowFactory(World world, LaunchOptions options, Func<string, float[]> clipSamples);
