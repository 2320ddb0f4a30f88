/*
 * Runs the whole program in process on the walkthrough script and judges it by the JSON dumps the
 * script writes. The script is copied to a temp folder with its dump paths redirected there, then
 * passed to Program.Run. The hub and home dumps are parsed afterwards for scene index, stored
 * switches, session key and live objects, and the folder is deleted even when a check fails.
 */
using System.Text.Json;
using Xunit;

namespace SalonDay.Tests.Shell;

public class WalkthroughTests
{
    static string ScriptPath() => RepoScripts.Path("shell_walkthrough.txt");

    [Fact]
    public void Walkthrough_script_plays_from_first_launch_to_the_hub_and_home_again()
    {
        var dir = Directory.CreateTempSubdirectory("salonday-walk-").FullName;
        try
        {
            // the dumps land in the temp folder instead of the working folder
            var script = File.ReadAllText(ScriptPath()).Replace("dump /tmp/salonday/shell_walkthrough_", $"dump {dir}/");
            var path = Path.Combine(dir, "walk.txt");
            File.WriteAllText(path, script);
            var err = new StringWriter();
            // The data folder is new and empty of saves, which makes this a first launch; the
            // fixed seed keeps random choices repeatable.
            int exit = SalonDay.Program.Run(new[] { "--headless", "--script", path, "--data-dir", Path.Combine(dir, "data"), "--seed", "5" }, err, new StringWriter());
            // The program's error text becomes the failure message.
            Assert.True(exit == 0, err.ToString());

            var hub = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "hub.json"))).RootElement;
            Assert.Equal(5, hub.GetProperty("scene").GetInt32());
            var store = hub.GetProperty("store");
            Assert.Equal(1, store.GetProperty("accept").GetInt32());
            Assert.Equal(0, store.GetProperty("sound_info").GetInt32()); // switched off and on again
            Assert.Equal(1, store.GetProperty("voiceover_info").GetInt32());

            var home = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "home.json"))).RootElement;
            Assert.Equal(2, home.GetProperty("scene").GetInt32());
            Assert.Equal("home", home.GetProperty("session").GetProperty("scene_name").GetString());
            var objects = home.GetProperty("objects").EnumerateArray().ToArray();
            // Coming home builds the menu a second time, so a leftover music object would show up
            // here as a duplicate.
            Assert.Single(objects, o => o.GetProperty("name").GetString() == "BackGround_Sound");
            Assert.DoesNotContain(objects, o => o.GetProperty("name").GetString() == "AdScreen");
            // The path prefix picks the children that hold the tracks, and comparing the value
            // kind treats a null audioPlaying as not playing instead of throwing.
            var playing = objects.Where(o => o.GetProperty("path").GetString().StartsWith("BackGround_Sound/")
                && o.GetProperty("audioPlaying").ValueKind == JsonValueKind.True).ToArray();
            Assert.Single(playing);
        }
        finally { Directory.Delete(dir, true); }
    }
}
