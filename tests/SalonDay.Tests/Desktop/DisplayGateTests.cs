using Xunit;
using Xunit.Sdk;

namespace SalonDay.Tests.Desktop;

public class DisplayGateTests
{
    [Fact]
    public void A_window_test_without_a_display_is_skipped_but_fails_under_ci()
    {
        Func<string, string> local = _ => null, ci = n => n == "CI" ? "true" : null;
        DisplayGate.Require(true, null, ci);
        // The lookup gives null, which is not "true", so the gate gets past its assertion and
        // skips.
        var skip = Assert.ThrowsAny<Exception>(() => DisplayGate.Require(false, "no DISPLAY", local));
        Assert.IsType<Xunit.SkipException>(skip);
        Assert.Contains("no DISPLAY", skip.Message);
        var fail = Assert.ThrowsAny<Exception>(() => DisplayGate.Require(false, "no DISPLAY", ci));
        Assert.IsAssignableFrom<XunitException>(fail);
        Assert.Contains("CI must have one", fail.Message);
    }
}
