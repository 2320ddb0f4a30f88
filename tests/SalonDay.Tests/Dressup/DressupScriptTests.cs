/*
 * Runs the dress-up driver scripts in process through the program's entry point, starting headless
 * in scene 5 with a fixed seed, and checks the JSON dumps they leave. Play redirects a script's
 * dumps into the test's own temporary directory and returns two of them: one from the dress-up
 * scene, one from scene 5 afterwards. The tests then compare session fields, stored flags and
 * object states, and delete the directory even when a check fails.
 */
using System.Text.Json;
using Xunit;

namespace SalonDay.Tests.Dressup;

/// <summary>The driver scripts of scripts/ play each dress-up from the hub to Next.</summary>
public class DressupScriptTests
{
    static string ScriptPath(string name) => RepoScripts.Path(name);

    /// <summary>
    /// First throws when no object has the name, so an object missing from the dump fails the test.
    /// </summary>
    static JsonElement Obj(JsonElement dump, string name) =>
        dump.GetProperty("objects").EnumerateArray().First(o => o.GetProperty("name").GetString() == name);

    static (JsonElement finished, JsonElement hub) Play(string script, string dir)
    {
        var stem = Path.GetFileNameWithoutExtension(script);
        // For girl_dressup.txt the stem is "girl_dressup", so "dump
        // /tmp/salonday/girl_dressup_finished.json" becomes a dump to finished.json in dir. A
        // script with another prefix is left unchanged, and Read then finds no file there.
        var text = File.ReadAllText(ScriptPath(script)).Replace($"dump /tmp/salonday/{stem}_", $"dump {dir}/");
        var path = Path.Combine(dir, script);
        File.WriteAllText(path, text);
        var err = new StringWriter();
        // The data directory lies inside the new temporary one, so stored flags from an earlier
        // run cannot satisfy the checks.
        int exit = SalonDay.Program.Run(new[] { "--headless", "--script", path, "--data-dir", Path.Combine(dir, "data"), "--scene", "5", "--seed", "9" },
            err, new StringWriter());
        Assert.True(exit == 0, err.ToString());
        // The JsonDocument is left undisposed because the returned elements read from it and would
        // throw after disposal.
        JsonElement Read(string f) => JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, f))).RootElement;
        return (Read("finished.json"), Read("selection.json"));
    }

    [Fact]
    public void The_girl_script_dresses_her_and_opens_the_boy()
    {
        var dir = Directory.CreateTempSubdirectory("salonday-girl-").FullName;
        try
        {
            var (finished, hub) = Play("girl_dressup.txt", dir);
            Assert.Equal(9, finished.GetProperty("scene").GetInt32());
            var session = finished.GetProperty("session");
            Assert.Equal("hair6", session.GetProperty("girl_hair").GetString());
            Assert.Equal("short_dress4", session.GetProperty("girl_dress").GetString());
            Assert.Equal("shoes5", session.GetProperty("girl_shoes").GetString());
            // glasses went on and off again, and still count
            Assert.Equal(JsonValueKind.Null, session.GetProperty("girl_glasses").ValueKind);
            // Compares the x coordinate of Next, rounded to three decimals, while the dress-up
            // scene is still active.
            Assert.Equal(2.53, Obj(finished, "Next").GetProperty("localPosition")[0].GetDouble(), 3);
            Assert.Equal(1, finished.GetProperty("store").GetProperty("hair6_video").GetInt32());

            Assert.Equal(5, hub.GetProperty("scene").GetInt32());
            Assert.Equal(1, hub.GetProperty("store").GetProperty("girl_dressup_done").GetInt32());
            Assert.False(Obj(hub, "Boy_Dressup_Lock").GetProperty("rendererEnabled").GetBoolean());
            Assert.True(Obj(hub, "Boy_Dressup").GetProperty("buttonEnabled").GetBoolean());
            // Finishing the girl enables the boy's button and hides his lock, but the camera stays
            // disabled.
            Assert.False(Obj(hub, "Camera").GetProperty("buttonEnabled").GetBoolean());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_boy_script_dresses_him_and_opens_the_photo_studio()
    {
        var dir = Directory.CreateTempSubdirectory("salonday-boy-").FullName;
        try
        {
            var (finished, hub) = Play("boy_dressup.txt", dir);
            Assert.Equal(10, finished.GetProperty("scene").GetInt32());
            var session = finished.GetProperty("session");
            Assert.Equal("boy_coat5", session.GetProperty("boy_coat").GetString());
            // The coat excludes the shirt and the tie excludes the bow, so both fields must be
            // null here, and both renderers are checked to be off below.
            Assert.Equal(JsonValueKind.Null, session.GetProperty("boy_shirt").ValueKind);
            Assert.Equal("boy_tie1", session.GetProperty("boy_tie").GetString());
            Assert.Equal(JsonValueKind.Null, session.GetProperty("boy_bow").ValueKind);
            Assert.Equal("boy_shoes4-4", session.GetProperty("boy_shoes").GetString());
            Assert.False(Obj(finished, "Shirt").GetProperty("rendererEnabled").GetBoolean());
            Assert.False(Obj(finished, "Bow").GetProperty("rendererEnabled").GetBoolean());
            Assert.Equal(1, finished.GetProperty("store").GetProperty("boy_coat5_boyvideo").GetInt32());

            Assert.Equal(5, hub.GetProperty("scene").GetInt32());
            Assert.Equal(1, hub.GetProperty("store").GetProperty("boy_dressup_done").GetInt32());
            // The same button is disabled in the hub after the girl's script; here it is enabled
            // along with the boy's done flag.
            Assert.True(Obj(hub, "Camera").GetProperty("buttonEnabled").GetBoolean());
        }
        finally { Directory.Delete(dir, true); }
    }
}
