/*
 * Plays the whole program headless with a driver script that starts in scene 5, then judges the
 * run from two JSON dumps, done.json and hub.json. The script is copied with its dump paths
 * redirected, so script, saved data and dumps share one temp directory that is deleted even when
 * an assertion fails. Both seeds must give the same looks and unlocks, so no expected value may
 * depend on the random sequence.
 */
using System.Text.Json;
using Xunit;

namespace SalonDay.Tests.Makeup;

/// <summary>The driver script plays the makeup from the hub to Next and back.</summary>
public class MakeupScriptTests
{
    static string ScriptPath() => RepoScripts.Path("makeup_full.txt");

    /// <summary>
    /// Takes the first dumped object with this name and throws when there is none, so a missing
    /// object fails the test at the lookup.
    /// </summary>
    static JsonElement Obj(JsonElement dump, string name) =>
        dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == name);

    [Theory]
    [InlineData(3)]
    [InlineData(90210)]
    public void Driver_script_plays_makeup_from_the_hub_to_next_and_opens_the_girl_dress_up(int seed)
    {
        var dir = Directory.CreateTempSubdirectory("salonday-makeup-").FullName;
        try
        {
            var script = File.ReadAllText(ScriptPath()).Replace("dump /tmp/salonday/makeup_", $"dump {dir}/");
            var path = Path.Combine(dir, "makeup.txt");
            File.WriteAllText(path, script);
            var err = new StringWriter();
            int exit = SalonDay.Program.Run(new[] { "--headless", "--script", path, "--data-dir", Path.Combine(dir, "data"),
                "--scene", "5", "--seed", seed.ToString() }, err, new StringWriter());
            // Checked before any dump is read, so a failed run reports the program's own error
            // text and not a missing file.
            Assert.True(exit == 0, err.ToString());

            var done = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "done.json"))).RootElement;
            Assert.Equal(8, done.GetProperty("scene").GetInt32());
            var session = done.GetProperty("session");
            foreach (var (field, name) in new[] { ("girl_lens", "eye-lens-4"), ("girl_eyeshade", "eyeShadow3"), ("girl_eyebrow", "eye-brows2"),
                         ("girl_lips", "lips-3"), ("girl_eyelash", "eye-lashes2"), ("girl_blushon", "blush-on-6") })
                Assert.Equal(name, session.GetProperty(field).GetString());
            // Element 0 is x, compared to three decimals.
            Assert.Equal(2.56, Obj(done, "Next").GetProperty("localPosition")[0].GetDouble(), 3);
            Assert.Equal(1, done.GetProperty("store").GetProperty("4_Lensvideo").GetInt32());

            var hub = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "hub.json"))).RootElement;
            Assert.Equal(5, hub.GetProperty("scene").GetInt32());
            Assert.Equal(1, hub.GetProperty("store").GetProperty("girl_makeup_done").GetInt32());
            // Makeup unlocks the girl's dress-up alone: her button works and her lock is not
            // drawn, while the boy's lock still is.
            Assert.True(Obj(hub, "Girl_Dressup").GetProperty("buttonEnabled").GetBoolean());
            Assert.False(Obj(hub, "Girl_Dressup_Lock").GetProperty("rendererEnabled").GetBoolean());
            Assert.True(Obj(hub, "Boy_Dressup_Lock").GetProperty("rendererEnabled").GetBoolean());
            Assert.DoesNotContain(hub.GetProperty("log").EnumerateArray(), l => l.GetString().Contains("no active object") || l.GetString().Contains("not found"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
