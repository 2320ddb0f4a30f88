using Xunit;

namespace SalonDay.Tests.Desktop;

/// <summary>
/// What a window test does when it cannot have a display: it reports itself skipped, so a machine
/// without one never shows it as passed. CI (CI=true) always has Xvfb (.ci/run installs it), so
/// there the same case fails the test instead of hiding it.
/// </summary>
static class DisplayGate
{
    public static void Require(bool available, string why, Func<string, string> environment = null)
    {
        if (available) return;
        environment ??= Environment.GetEnvironmentVariable;
        var reason = "no display for a window test: " + (why ?? "none can be had");
        Assert.False(environment("CI") == "true", reason + " (CI must have one)");
        Skip.If(true, reason);
    }
}
