/*
 * Checks how command-line options become folders and a wired-up world, without running a script.
 * The folder tests call LaunchOptions directly, while the wiring test passes parsed options to
 * GameBoot.Create and inspects the resulting World. That last test works in a temp folder, and
 * reads the log back only after the boot has been disposed.
 */
using Xunit;
using SalonDay.Desktop.Art;
using SalonDay.Engine;

namespace SalonDay.Tests.Driver;

/// <summary>What the command line turns into: where things are kept and how the world is wired.</summary>
public class GameBootTests
{
    /// <summary>
    /// Only an absolute XDG_DATA_HOME is used; an unset, empty or relative value falls back to
    /// .local/share under the home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/SalonDay")]
    [InlineData(null, "/home/ann/.local/share/SalonDay")]
    [InlineData("", "/home/ann/.local/share/SalonDay")]
    [InlineData("relative/data", "/home/ann/.local/share/SalonDay")]
    public void Default_data_folder_follows_XDG_DATA_HOME(string xdg, string expected)
    {
        // The variable lookup and the home folder are passed in, so the result does not depend on
        // the environment of the machine running the test.
        Assert.Equal(expected, LaunchOptions.DefaultDataDir(name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann"));
    }

    [Fact]
    public void Pictures_go_to_the_data_folder_unless_a_pictures_folder_is_given()
    {
        Assert.Equal("/d", LaunchOptions.Parse(new[] { "--data-dir", "/d" }).ResolvedPicturesDir);
        Assert.Equal("/p", LaunchOptions.Parse(new[] { "--data-dir", "/d", "--pictures-dir", "/p" }).ResolvedPicturesDir);
    }

    [Fact]
    public void Options_wire_the_world()
    {
        var dir = Directory.CreateTempSubdirectory("salonday-boot-").FullName;
        try
        {
            var err = new StringWriter();
            using (var boot = GameBoot.Create(LaunchOptions.Parse(new[] { "--offline", "--seed", "5", "--data-dir", dir }), err))
            {
                var w = boot.World;
                Assert.False(w.Network.Reachable);
                Assert.Equal(5, w.Random.Seed);
                Assert.Equal(Path.Combine(dir, "progress.store"), Assert.IsType<FileStore>(w.Store).FilePath);
                Assert.IsType<ArtCatalog>(w.Sprites);
                Assert.True(w.Audio.Clip("Button_Sound1").length > 0);
                Assert.NotEmpty(boot.ClipSamples("Button_Sound1"));
                Assert.True(w.Scenes.HasScene(0) && w.Scenes.HasScene(100));
                // One warning has to reach both the err writer and salonday.log, which are checked
                // after the block ends.
                w.Log.Warning("a line for both sinks");
            }
            Assert.Contains("warning: a line for both sinks", err.ToString());
            Assert.Contains("warning: a line for both sinks", File.ReadAllText(Path.Combine(dir, "salonday.log")));
            Assert.True(new World().Network.Reachable, "online unless --offline");
        }
        finally { Directory.Delete(dir, true); }
    }
}
