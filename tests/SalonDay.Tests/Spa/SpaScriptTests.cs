/*
 * Plays the whole spa through the program's own entry point and judges the run by its exit code
 * and the JSON state it leaves on disk. The test writes an adapted copy of the driver script to a
 * temporary folder, runs it headless in this process, then reads two dumps: one of the finished
 * spa, one of the selection scene that follows. The script has to write both, or reading them
 * throws.
 */
using System.Text.Json;
using Xunit;

namespace SalonDay.Tests.Spa;

public class SpaScriptTests
{
    static string ScriptPath() => RepoScripts.Path("spa_full.txt");

    /// <summary>
    /// Takes the first object of that name in the dump's order and throws when there is none, so a
    /// missing object fails the test.
    /// </summary>
    static JsonElement Obj(JsonElement dump, string name) =>
        dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == name);

    [Theory]
    [InlineData(5)]
    [InlineData(424242)]
    public void Driver_script_plays_the_spa_from_the_first_table_to_next_and_opens_makeup(int seed)
    {
        var dir = Directory.CreateTempSubdirectory("salonday-spa-").FullName;
        try
        {
            // The swap replaces the start of each dump path, so a path ending in
            // spa_full_finished.json becomes finished.json in the temporary folder. Without it the
            // reads below would find no files.
            var script = File.ReadAllText(ScriptPath()).Replace("dump /tmp/salonday/spa_full_", $"dump {dir}/");
            var path = Path.Combine(dir, "spa.txt");
            File.WriteAllText(path, script);
            var err = new StringWriter();
            int exit = SalonDay.Program.Run(new[] { "--headless", "--script", path, "--data-dir", Path.Combine(dir, "data"),
                "--scene", "7", "--seed", seed.ToString() }, err, new StringWriter());
            // Checked before a dump is opened, so a failed run reports its own error text and not
            // a missing file.
            Assert.True(exit == 0, err.ToString());

            var finished = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "finished.json"))).RootElement;
            Assert.Equal(7, finished.GetProperty("scene").GetInt32());
            var spa = Obj(finished, "Spa_Controller").GetProperty("fields").GetProperty("Girl_Spa_Script");
            // The goals are lower bounds because one contact can touch two hotspots at once: a
            // soap count of 219 may jump to 221.
            foreach (var (counter, goal) in new[] { ("soap_count", 220), ("shower_count", 220), ("towel_count", 236), ("mask_count", 260), ("shower2_count", 260), ("towel2_count", 236) })
                Assert.True(spa.GetProperty(counter).GetInt32() >= goal, $"{counter} = {spa.GetProperty(counter).GetInt32()}");
            Assert.Equal(2.55, Obj(finished, "Next").GetProperty("localPosition")[0].GetDouble(), 3);
            // the mixing bowl's binding ran: the mixed bowl carried off, the used one set back on the mask table
            Assert.Equal(20, Obj(finished, "Mask_Bowl").GetProperty("position")[0].GetDouble(), 2);
            Assert.Equal(SalonDay.Game.Scenes.SpaScene.MaskBowlHome.X, Obj(finished, "Mask_Bowl_Ready").GetProperty("localPosition")[0].GetDouble(), 2);
            Assert.Equal("mask_bowl_mix4", Obj(finished, "Mask_Bowl").GetProperty("sprite").GetString());

            var hub = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "selection.json"))).RootElement;
            Assert.Equal(5, hub.GetProperty("scene").GetInt32());
            Assert.Equal(1, hub.GetProperty("store").GetProperty("spa_done").GetInt32());
            Assert.Equal("selection", hub.GetProperty("session").GetProperty("scene_name").GetString());
            Assert.False(Obj(hub, "Makeup_Lock").GetProperty("rendererEnabled").GetBoolean());
            Assert.True(Obj(hub, "Makeup").GetProperty("buttonEnabled").GetBoolean());
            // the next activity after makeup stays shut
            Assert.True(Obj(hub, "Girl_Dressup_Lock").GetProperty("rendererEnabled").GetBoolean());
            // no missing spa object, sound or sprite along the way
            Assert.DoesNotContain(hub.GetProperty("log").EnumerateArray(), l => l.GetString().Contains("spa:") || l.GetString().Contains("not found"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
