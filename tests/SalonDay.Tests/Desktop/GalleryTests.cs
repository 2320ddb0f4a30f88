/*
 * Checks how screenshots reach the Pictures folder: PictureWriter picks a free name and writes the
 * bytes, and GallerySaver captures a frame, has it written as a JPEG and keeps the outcome until
 * RaiseFinished hands it to the Saved or Failed listeners. The tests therefore call
 * CaptureAndSave, WaitIdle and RaiseFinished in that order. The clock is passed in and fixed at
 * When, which makes the file names predictable and forces names to collide.
 */
using SalonDay.Desktop.Art;
using SalonDay.Desktop.Services;
using SalonDay.Engine;
using SkiaSharp;
using Xunit;

namespace SalonDay.Tests.Desktop;

public class GalleryTests
{
    static readonly DateTime When = new(2026, 12, 23, 7, 45, 12);
    static readonly byte[] Jpeg = { 0xFF, 0xD8, 0xFF, 0xD9 };

    /// <summary>
    /// Fills a frame with one opaque colour, four bytes per pixel in the order red, green, blue,
    /// alpha.
    /// </summary>
    static RasterImage Frame(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i += 4) { px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255; }
        return new RasterImage(w, h, px);
    }

    [Fact]
    public void Pictures_taken_in_one_second_get_numbered_names()
    {
        using var dir = new TempDir();
        var writer = new PictureWriter(dir.Path);
        // The first picture of a second has no suffix and the next one gets -2, so there is no -1.
        var names = Enumerable.Range(0, 3).Select(_ => Path.GetFileName(writer.Write(Jpeg, When))).ToArray();
        Assert.Equal(new[] { "Screenshot2026-12-23_07-45-12.jpg", "Screenshot2026-12-23_07-45-12-2.jpg", "Screenshot2026-12-23_07-45-12-3.jpg" }, names);
        Assert.Equal(Path.Combine(dir.Path, "Pictures"), writer.Folder);
        Assert.Equal("Screenshot2026-12-23_07-45-13.jpg", Path.GetFileName(writer.Write(Jpeg, When.AddSeconds(1))));
    }

    [Fact]
    public void Writers_racing_in_one_second_never_share_a_file()
    {
        using var dir = new TempDir();
        var writer = new PictureWriter(dir.Path);
        var paths = new string[12];
        // The loop index goes in as the third byte, so a file overwritten by another writer shows
        // up as a wrong byte and not just as a missing name.
        Parallel.For(0, paths.Length, i => paths[i] = writer.Write(new byte[] { 0xFF, 0xD8, (byte)i, 0xFF, 0xD9 }, When));
        Assert.Equal(paths.Length, paths.Distinct().Count());
        // every file holds exactly what its own writer wrote
        for (int i = 0; i < paths.Length; i++) Assert.Equal((byte)i, File.ReadAllBytes(paths[i])[2]);
    }

    [Fact]
    public void Saver_writes_a_jpeg_of_the_captured_frame_and_reports_on_the_next_frame()
    {
        using var dir = new TempDir();
        var log = new DebugLog();
        using var saver = new GallerySaver(() => Frame(64, 36, 255, 143, 177), dir.Path, log, () => When);
        var saved = new List<string>(); var failed = new List<string>();
        saver.Saved += saved.Add; saver.Failed += failed.Add;

        saver.CaptureAndSave();
        // WaitIdle lets the pending save end, yet the lists stay empty until RaiseFinished, which
        // returns how many outcomes it reported.
        Assert.True(saver.WaitIdle());
        Assert.Empty(saved); // only raised by the window's thread, at a frame
        Assert.Equal(1, saver.RaiseFinished());

        var path = Assert.Single(saved);
        Assert.Empty(failed);
        Assert.Equal(Path.Combine(dir.Path, "Pictures", "Screenshot2026-12-23_07-45-12.jpg"), path);
        using var codec = SKCodec.Create(path);
        Assert.Equal(SKEncodedImageFormat.Jpeg, codec.EncodedFormat);
        using var bmp = SKBitmap.Decode(path);
        Assert.Equal((64, 36), (bmp.Width, bmp.Height));
        var c = bmp.GetPixel(32, 18);
        // JPEG is lossy, so each channel may be off by up to 7.
        Assert.True(Math.Abs(c.Red - 255) < 8 && Math.Abs(c.Green - 143) < 8 && Math.Abs(c.Blue - 177) < 8, c.ToString());
    }

    public static IEnumerable<object[]> Unwritable()
    {
        yield return new object[] { "under a regular file" };
        if (!IsRoot()) yield return new object[] { "read-only folder" };
    }

    /// <summary>
    /// Root may write to a folder without the write bit, so the read-only case would not fail there
    /// and is left out.
    /// </summary>
    static bool IsRoot() => OperatingSystem.IsWindows() ? false : Environment.UserName == "root";

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void An_unwritable_place_fails_with_the_reason_and_the_game_goes_on(string how)
    {
        using var dir = new TempDir();
        string pictures;
        // No folder can be made beneath a regular file, whoever runs the test.
        if (how == "under a regular file") pictures = Path.Combine(dir.Write("plain.txt", "x"), "deeper");
        else
        {
            pictures = dir["ro"];
            // Pictures is made beforehand, so the writer finds the folder and only creating the
            // file in it can fail.
            Directory.CreateDirectory(Path.Combine(pictures, "Pictures"));
            File.SetUnixFileMode(Path.Combine(pictures, "Pictures"), UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        var log = new DebugLog();
        using var saver = new GallerySaver(() => Frame(8, 8, 0, 0, 0), pictures, log, () => When);
        var saved = new List<string>(); var failed = new List<string>();
        saver.Saved += saved.Add; saver.Failed += failed.Add;

        saver.CaptureAndSave();
        saver.CaptureAndSave();
        Assert.True(saver.WaitIdle());
        saver.RaiseFinished();

        Assert.Empty(saved);
        // Each request reports its own failure; the second is not merged into the first.
        Assert.Equal(2, failed.Count);
        Assert.Contains("Pictures", failed[0]);
        if (how == "read-only folder") Assert.Contains("read-only", failed[0]);
        if (how == "read-only folder")
            File.SetUnixFileMode(Path.Combine(pictures, "Pictures"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    [Fact]
    public void A_frame_that_cannot_be_captured_fails_and_a_throwing_listener_is_contained()
    {
        using var dir = new TempDir();
        var log = new DebugLog();
        // There is no WaitIdle in this test: a failed capture must be ready to report once
        // CaptureAndSave returns.
        using var saver = new GallerySaver(() => throw new InvalidOperationException("no frame yet"), dir.Path, log);
        var failed = new List<string>();
        saver.Failed += failed.Add;
        // Added second, so the recording listener has already run when this one throws; the
        // exception must end in the log and not in RaiseFinished's caller.
        saver.Failed += _ => throw new Exception("listener bug");
        saver.CaptureAndSave();
        saver.RaiseFinished();
        Assert.Single(failed);
        Assert.Contains(log.Errors, e => e.Contains("no frame yet"));
        Assert.Contains(log.Errors, e => e.Contains("listener bug"));
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "Pictures")));
    }
}
