using System.Text.Json;
using Xunit;

namespace SalonDay.Tests.Photo;

/// <summary>The driver script plays the whole free style, from the very first launch to a picture in
/// the photo studio that shows the looks made on the way.</summary>
public class FreeStyleScriptTests
{
    static string ScriptPath() => RepoScripts.Path("free_style_full.txt");

    static JsonElement Obj(JsonElement dump, string name) =>
        dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == name);

    [Fact]
    public void Driver_script_plays_the_free_style_from_the_first_launch_to_a_photo_of_the_looks()
    {
        var dir = Directory.CreateTempSubdirectory("salonday-freestyle-").FullName;
        try
        {
            var script = File.ReadAllText(ScriptPath()).Replace("/tmp/salonday/", dir + "/");
            var path = Path.Combine(dir, "free_style.txt");
            File.WriteAllText(path, script);
            var err = new StringWriter();
            int exit = SalonDay.Program.Run(new[] { "--headless", "--script", path, "--data-dir", Path.Combine(dir, "data"), "--seed", "3" },
                err, new StringWriter());
            Assert.True(exit == 0, err.ToString());

            var photo = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "free_style_photo.json"))).RootElement;
            Assert.Equal(13, photo.GetProperty("scene").GetInt32());
            var store = photo.GetProperty("store");
            foreach (var flag in new[] { "accept", "spa_done", "girl_makeup_done", "girl_dressup_done", "boy_dressup_done" })
                Assert.Equal(1, store.GetProperty(flag).GetInt32());

            // what was put on in the activities is what the studio shows
            var session = photo.GetProperty("session");
            foreach (var (field, obj) in new[] { ("girl_lips", "Girl_Lips"), ("girl_eyeshade", "Girl_EyeShade"), ("girl_hair", "Hair"), ("girl_dress", "Dress"),
                         ("boy_coat", "Coat"), ("boy_pent", "Pent"), ("boy_tie", "Tie"), ("boy_hair", "Boy_Hair") })
            {
                var name = session.GetProperty(field).GetString();
                Assert.False(string.IsNullOrEmpty(name), field);
                Assert.Equal(name, Obj(photo, obj).GetProperty("sprite").GetString());
                Assert.True(Obj(photo, obj).GetProperty("rendererEnabled").GetBoolean(), obj);
            }
            // glasses were put on and taken off again; the bow tie gave way to the tie
            Assert.False(Obj(photo, "Glasses").GetProperty("rendererEnabled").GetBoolean());
            Assert.False(Obj(photo, "Bow").GetProperty("rendererEnabled").GetBoolean());

            // headless there is no frame to capture: the saver says so once and the studio goes on
            var log = photo.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToArray();
            Assert.Single(log, l => l.StartsWith("Error : ") || l.StartsWith("Success : "));
            Assert.Contains("Error : no window to capture", log);
            Assert.True(Obj(photo, "Camera_Art").GetProperty("activeInHierarchy").GetBoolean());
        }
        finally { Directory.Delete(dir, true); }
    }
}
