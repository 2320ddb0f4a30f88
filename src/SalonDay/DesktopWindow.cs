using SalonDay.Engine;

namespace SalonDay;

/// <summary>The real window.</summary>
public static class DesktopWindow
{
    public static IWindowHost Create(World world, LaunchOptions options, Func<string, float[]> clipSamples) =>
        throw new NotSupportedException("the desktop window is not part of this build yet");
}
