/*
 * Checks that SystemUrlOpener hands only http and https links to the system's opener, and hands
 * them over unchanged. A small shell script takes the opener's place and records its arguments in
 * a file, which the tests then wait for or expect to be absent. The script needs a Unix shell, so
 * the tests that use it return early on Windows.
 */
using SalonDay.Desktop.Services;
using SalonDay.Engine;
using Xunit;

namespace SalonDay.Tests.Desktop;

public class UrlOpenerTests
{
    /// <summary>A stand-in opener that writes how many arguments it got and each one on its own line.</summary>
    static string FakeOpener(TempDir dir, string record)
    {
        // Writes to a .tmp file and then renames it, so a waiting test never reads a half-written
        // record.
        var script = dir.Write("fake-open", $"#!/bin/sh\nprintf '%s\\n' \"$#\" \"$@\" > '{record}.tmp' && mv '{record}.tmp' '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return script;
    }

    static string[] WaitForRecord(string record)
    {
        // The opener is a separate process and may still be starting when Open returns; this waits
        // up to 200 * 25 ms = 5 s.
        for (int i = 0; i < 200 && !File.Exists(record); i++) Thread.Sleep(25);
        Assert.True(File.Exists(record), "the opener was not started");
        return File.ReadAllLines(record);
    }

    [Theory]
    [InlineData("https://example.com/salon")]
    [InlineData("http://example.com/a?b=1&c=2;touch${IFS}/tmp/pwned|cat")]
    [InlineData("https://example.com/it's $(whoami) `id`")]
    public void Http_links_reach_the_opener_as_one_untouched_argument(string url)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        var record = dir["args"];
        var log = new DebugLog();
        var opener = new SystemUrlOpener(log, FakeOpener(dir, record));
        Assert.True(opener.Open(url));
        var lines = WaitForRecord(record);
        // A shell splitting or expanding the link would change the count or the text.
        Assert.Equal(new[] { "1", url }, lines);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_http_or_https_is_refused_without_starting_anything(string url)
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempDir();
        var record = dir["args"];
        var log = new DebugLog();
        var opener = new SystemUrlOpener(log, FakeOpener(dir, record));
        Assert.False(opener.Open(url));
        // Gives a wrongly started opener time to leave its record.
        Thread.Sleep(200);
        Assert.False(File.Exists(record));
        Assert.Contains(log.Errors, e => e.Contains("refused"));
    }

    [Fact]
    public void A_missing_opener_is_logged_not_thrown()
    {
        var log = new DebugLog();
        // The random name makes sure that no such program exists.
        var opener = new SystemUrlOpener(log, "/nonexistent/opener-" + Guid.NewGuid().ToString("N"));
        Assert.False(opener.Open("https://example.com"));
        Assert.Contains(log.Errors, e => e.Contains("could not open"));
    }
}
