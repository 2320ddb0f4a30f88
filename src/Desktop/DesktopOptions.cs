namespace SalonDay.Desktop;

/// <summary>How the window host is set up. Everything has a sensible default.</summary>
public sealed class DesktopOptions
{
    /// <summary>Pictures go into a "Pictures" folder under this; null means the user's Pictures folder.</summary>
    public string PicturesDir;
    /// <summary>The program's data folder (store, log); the host keeps nothing of its own there yet.</summary>
    public string DataDir;
    /// <summary>Rasterised art; null means the user's cache folder (~/.cache/SalonDay/art).</summary>
    public string ArtCacheDir;
    public bool Fullscreen;
    /// <summary>Clip name to mono samples at 44100 Hz (the game's synth); null plays nothing.</summary>
    public Func<string, float[]> ClipSamples;

    /// <summary>Window size in screen units; 0 means about 85 % of the monitor's height at 9:16.</summary>
    public int WindowWidth, WindowHeight;
    public string Title = "SalonDay";
    /// <summary>False never opens the sound device (benchmarks, tests).</summary>
    public bool Audio = true;
    public bool VSync = true;
    /// <summary>Frame-rate cap; 0 runs as fast as the machine draws.</summary>
    public int TargetFps = 60;
    /// <summary>Rasterise the whole catalogue in the background after the first frame.</summary>
    public bool PrewarmArt = true;
    /// <summary>The art folder when the world's sprites are not an <see cref="Art.ArtCatalog"/>.</summary>
    public string ArtDir;
    public string FontPath;
    /// <summary>The game's sprite drawn around the play area when the window is wider or taller; null
    /// draws a plain pattern there.</summary>
    public string BackdropSprite;

    public string ResolvedPicturesDir => string.IsNullOrEmpty(PicturesDir) ? UserFolders.Pictures() : PicturesDir;
    public string ResolvedArtCacheDir => string.IsNullOrEmpty(ArtCacheDir) ? UserFolders.ArtCache() : ArtCacheDir;
}
