/*
 * Gives the desktop tests a throwaway folder, small SVG documents and pixel colour checks.
 */
using SalonDay.Desktop.Art;

namespace SalonDay.Tests.Desktop;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
sealed class TempDir : IDisposable
{
    /// <summary>
    /// The random suffix keeps tests that run at the same time out of each other's folders.
    /// </summary>
    public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "salonday-test-" + Guid.NewGuid().ToString("N")[..10]);
    public TempDir() { Directory.CreateDirectory(Path); }
    public string this[string rel] => System.IO.Path.Combine(Path, rel);

    public string Write(string rel, string text)
    {
        var p = this[rel];
        // Creates the parent folders first, so a test can write "ui/on.svg" straight into an empty
        // directory.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p)!);
        File.WriteAllText(p, text);
        return p;
    }

    public void Dispose()
    {
        // A file still held open must not fail a test that has otherwise passed, so the folder may
        // stay behind.
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

static class Svg
{
    public static string Doc(float w, float h, string body, string extraRootAttrs = "") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"{w}\" height=\"{h}\" viewBox=\"0 0 {w} {h}\" {extraRootAttrs}>{body}</svg>";

    /// <summary>Left half red, right half blue.</summary>
    public static string Halves(float w, float h) =>
        Doc(w, h, $"<rect x=\"0\" y=\"0\" width=\"{w / 2}\" height=\"{h}\" fill=\"#FF0000\"/><rect x=\"{w / 2}\" y=\"0\" width=\"{w / 2}\" height=\"{h}\" fill=\"#0000FF\"/>");

    /// <summary>
    /// Takes darker magentas too, but no green and no transparency: (200, 0, 200, 255) passes and
    /// (255, 1, 255, 255) doesn't.
    /// </summary>
    public static bool IsMagenta((byte r, byte g, byte b, byte a) p) => p.r >= 190 && p.g == 0 && p.b >= 190 && p.a == 255;
    /// <summary>
    /// The tolerance holds for each channel separately: against 255, 249 passes and 248 fails.
    /// </summary>
    public static bool Near((byte r, byte g, byte b, byte a) p, int r, int g, int b, int a = 255, int tol = 6) =>
        Math.Abs(p.r - r) <= tol && Math.Abs(p.g - g) <= tol && Math.Abs(p.b - b) <= tol && Math.Abs(p.a - a) <= tol;
}
