/*
 * Runs short scripts in the headless driver and checks the JSON state they dump, along with the
 * log and the store on disk. Each test hands its script text and options to DriverRun.Headless,
 * checks the exit code first so that a script error is reported with its error output, and then
 * reads the dumps. Where a change matters, a script dumps at several moments and the test compares
 * them. Times are checked as whole frames of 1/60 second, so the number of frames a command takes
 * is part of what is tested.
 */
using Xunit;
using System.Text.Json;
using SalonDay.Engine;
using SalonDay.Scripting;

namespace SalonDay.Tests.Driver;

/// <summary>Scripts against the demo scene, checked through the state dump.</summary>
public class DemoScriptTests
{
    /// <summary>
    /// The order counts as well as the names, since the test compares this list with the keys of
    /// each object in sequence. A key added to the dump has to be added here at the same place.
    /// </summary>
    static readonly string[] ObjectKeys =
    {
        "path", "name", "tag", "active", "activeInHierarchy", "position", "localPosition", "localScale", "rotationZ",
        "sprite", "rendererEnabled", "color", "sortingOrder", "flipX", "text", "buttonEnabled",
        "colliderEnabled", "colliderSize", "colliderCenter", "audioPlaying", "particlePlaying", "components", "fields",
    };

    /// <summary>
    /// Positions and times are floats built up over many frames, so they are compared within a
    /// tolerance, 0.001 unless a caller asks for a tighter one.
    /// </summary>
    static void Near(float expected, float actual, float tol = 1e-3f) =>
        Assert.True(Math.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Drag_then_tap_shows_in_the_dump()
    {
        using var run = DriverRun.Headless("""
            # the demo: drag the box onto the target, then press the UI button
            until-scene 100 1
            dump {dir}/before.json
            drag Box Target
            tap DemoButton
            dump {dir}/dump.json
            """, "--scene", "100");
        Assert.True(run.Exit == 0, run.Err);

        // This dump is taken before any input, so the box position, sound and particles after the
        // script can be compared with their starting state.
        var before = run.Dump("before.json");
        var d = run.Dump();
        // The time checked below is 1 + 30 + 1 + 2 = 34 frames, about 0.567 seconds. That leaves
        // nothing for until-scene, which is met at once because the run starts in scene 100, nor
        // for the dumps.
        Assert.Equal(100, d.GetProperty("scene").GetInt32());
        // a drag is a frame down, 30 frames of moves (0.5 s), a frame up; a tap two frames
        Near(34 / 60f, d.GetProperty("time").GetSingle(), 1e-4f);

        var (bx, by) = before.Obj("Box").Vec("position");
        var (tx, ty) = d.Obj("Target").Vec("position");
        var (x, y) = d.Obj("Box").Vec("position");
        // If the box started on the target, the position check below would pass without any drag.
        Assert.True(Math.Abs(bx - tx) > 1, "the box starts away from the target");
        Near(tx, x); Near(ty, y);
        Assert.Equal(1, d.Obj("Box").GetProperty("fields").GetProperty("DemoDraggable").GetProperty("drops").GetInt32());

        var log = d.Log();
        Assert.Contains("dropped", log);
        Assert.Contains("clicked", log);
        // Both messages could be present in the wrong order, so the positions in the log are
        // compared to show that commands run one after the other.
        Assert.True(Array.IndexOf(log, "dropped") < Array.IndexOf(log, "clicked"));

        var button = d.Obj("Canvas/DemoButton");
        Assert.True(button.GetProperty("audioPlaying").GetBoolean());
        // The sound is off before and on after, which ties it to the tap and rules out a source
        // that plays from the start.
        Assert.False(before.Obj("Canvas/DemoButton").GetProperty("audioPlaying").GetBoolean());
        Assert.True(d.Obj("Sparkles").GetProperty("particlePlaying").GetBoolean());
        Assert.False(before.Obj("Sparkles").GetProperty("particlePlaying").GetBoolean());
        Assert.Equal(1, button.GetProperty("fields").GetProperty("DemoButton").GetProperty("clicks").GetInt32());
    }

    [Fact]
    public void Dump_lists_every_object_with_the_same_keys_parents_first()
    {
        using var run = DriverRun.Headless("dump {dir}/dump.json", "--scene", "100");
        Assert.True(run.Exit == 0, run.Err);
        var d = run.Dump();
        // The sequence of the top-level sections is fixed too, as it is for the keys of the
        // objects.
        Assert.Equal(new[] { "scene", "time", "store", "session", "log", "objects" }, d.EnumerateObject().Select(p => p.Name));

        var objects = d.GetProperty("objects").EnumerateArray().ToList();
        var paths = objects.Select(o => o.GetProperty("path").GetString()).ToList();
        foreach (var o in objects)
        {
            Assert.Equal(ObjectKeys, o.EnumerateObject().Select(p => p.Name));
            var path = o.GetProperty("path").GetString();
            var slash = path.LastIndexOf('/');
            // A root object has no slash and is skipped. For Spots/Spot4 the part before the last
            // slash is Spots, which has to be listed earlier, so a reader can build the tree in
            // one pass.
            if (slash > 0) Assert.True(paths.IndexOf(path[..slash]) < paths.IndexOf(path), $"{path} comes before its parent");
        }

        // an inactive object is listed, with its own and its hierarchy's state
        var hidden = d.Obj("Spots/Spot4");
        Assert.False(hidden.GetProperty("active").GetBoolean());
        Assert.False(hidden.GetProperty("activeInHierarchy").GetBoolean());

        var box = d.Obj("Box");
        Assert.Equal(new[] { "SpriteRenderer", "BoxCollider2D", "DemoDraggable" }, box.GetProperty("components").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal((1f, 1f), box.Vec("colliderSize"));
        Assert.Equal("star_full", box.GetProperty("sprite").GetString());
        Assert.Equal(5, box.GetProperty("sortingOrder").GetInt32());
        // fields: game components only, with their plain public fields
        var fields = box.GetProperty("fields");
        Assert.Equal(new[] { "DemoDraggable" }, fields.EnumerateObject().Select(p => p.Name));
        // Fields are listed by name in a fixed order, so adding or moving a public field of
        // DemoDraggable changes the dump and this expectation.
        Assert.Equal(new[] { "drops", "dragging" }, fields.GetProperty("DemoDraggable").EnumerateObject().Select(p => p.Name));
        // what does not apply is null
        foreach (var key in new[] { "text", "buttonEnabled", "audioPlaying", "particlePlaying" })
            Assert.Equal(JsonValueKind.Null, box.GetProperty(key).ValueKind);
        // The box has a collider, so another object without one is needed to see the collider keys
        // come out as null.
        var background = d.Obj("Background");
        foreach (var key in new[] { "colliderEnabled", "colliderSize", "colliderCenter" })
            Assert.Equal(JsonValueKind.Null, background.GetProperty(key).ValueKind);

        Assert.Equal("Click me", d.Obj("Canvas/DemoButton/Label").GetProperty("text").GetString());
        Assert.True(d.Obj("Canvas/DemoButton").GetProperty("buttonEnabled").GetBoolean());
        // Home is not under the Canvas, yet it fills the same buttonEnabled key as the UI button
        // above.
        Assert.True(d.Obj("Home").GetProperty("buttonEnabled").GetBoolean());
        Assert.Equal("btn_pill_mint", d.Obj("Canvas/DemoButton").GetProperty("sprite").GetString());

        // the session lists every field of the record, empty ones as null
        var session = d.GetProperty("session");
        // The expected names come from the dump's own field list, so a new session field needs no
        // change here. They have to appear in that same order.
        Assert.Equal(StateDump.SessionFields.Select(f => f.Name), session.EnumerateObject().Select(p => p.Name));
        Assert.All(session.EnumerateObject(), p => Assert.Equal(JsonValueKind.Null, p.Value.ValueKind));
    }

    [Fact]
    public void Rub_touches_each_active_child_of_the_holder_in_turn()
    {
        using var run = DriverRun.Headless("""
            rub Sponge Spots
            dump {dir}/dump.json
            """, "--scene", "100");
        Assert.True(run.Exit == 0, run.Err);
        var d = run.Dump();
        foreach (var spot in new[] { "Spot1", "Spot2", "Spot3" })
            Assert.False(d.Obj("Spots/" + spot).GetProperty("active").GetBoolean(), spot + " was not rubbed");
        // Comparing the whole sequence proves the order of the children as well as that no spot is
        // cleaned twice.
        Assert.Equal(new[] { "spot Spot1 cleaned", "spot Spot2 cleaned", "spot Spot3 cleaned" },
            d.Log().Where(l => l.StartsWith("spot ")));
        // down, one move per active spot (the hidden fourth is passed by), up
        Near(5 / 60f, d.GetProperty("time").GetSingle(), 1e-4f);
        // One drop means the sponge was held down across the three spots and not pressed anew for
        // each.
        Assert.Equal(1, d.Obj("Sponge").GetProperty("fields").GetProperty("DemoDraggable").GetProperty("drops").GetInt32());
    }

    [Fact]
    public void Pointer_by_coordinates_and_carry_move_what_took_the_down()
    {
        // The box keeps its offset from the pointer. Pressed at (-1.2, 1.6) and moved to (0, 0),
        // it ends at (-0.2, -0.1), so its centre began at (-1.4, 1.5) and the grip was 0.2 left
        // and 0.1 below the pointer.
        using var run = DriverRun.Headless("""
            # picked up off centre: the box keeps that grip
            down -1.2 1.6
            move 0 0
            dump {dir}/moved.json
            carry Target
            up
            dump {dir}/dump.json
            """, "--scene", "100");
        Assert.True(run.Exit == 0, run.Err);
        var (mx, my) = run.Dump("moved.json").Obj("Box").Vec("position");
        Near(-0.2f, mx); Near(-0.1f, my);
        // The pointer is still down at this dump, so the drag must be in progress and not yet
        // dropped.
        Assert.True(run.Dump("moved.json").Obj("Box").GetProperty("fields").GetProperty("DemoDraggable").GetProperty("dragging").GetBoolean());
        var d = run.Dump();
        var (tx, ty) = d.Obj("Target").Vec("position");
        var (x, y) = d.Obj("Box").Vec("position");
        // Unlike a move to bare coordinates, carry brings the centre of the held box onto the
        // target despite the off-centre grip.
        Near(tx, x); Near(ty, y);
        Assert.Contains("dropped", d.Log());
    }

    [Fact]
    public void Tapop_finds_sprite_and_ui_buttons_by_operation_and_until_scene_waits_for_the_load()
    {
        using var run = DriverRun.Headless("""
            tapop PlayClick
            dump {dir}/clicked.json
            # the sparkles sit under the UI button, which takes the tap
            tap Sparkles
            dump {dir}/covered.json
            tapop GoHome
            until-scene 0 2
            dump {dir}/home.json
            load 100
            dump {dir}/dump.json
            """, "--scene", "100");
        Assert.True(run.Exit == 0, run.Err);
        // The log accumulates over the script: one click after tapop, then two in the next dump,
        // because the tap aimed at the sparkles landed on the button covering them.
        Assert.Equal(1, run.Dump("clicked.json").Log().Count(l => l == "clicked"));
        Assert.Equal(2, run.Dump("covered.json").Log().Count(l => l == "clicked"));
        var home = run.Dump("home.json");
        // The load takes time after the tap, so until-scene has to come before the dump for the
        // new scene number to be seen.
        Assert.Equal(0, home.GetProperty("scene").GetInt32());
        Assert.Contains("home", home.Log());
        var back = run.Dump();
        Assert.Equal(100, back.GetProperty("scene").GetInt32());
        // loaded afresh: the click count starts over
        Assert.Equal(0, back.Obj("Canvas/DemoButton").GetProperty("fields").GetProperty("DemoButton").GetProperty("clicks").GetInt32());
    }

    [Fact]
    public void Store_session_log_and_time_commands()
    {
        // A lone dash clears a session field, so scene_name is set to spa first to show that it
        // really goes back to null. The negative level_3 value checks that the minus sign is read
        // as part of the number.
        using var run = DriverRun.Headless("""
            store spa_done 1
            store level_3 -2
            session girl_lips lips-3
            session scene_name spa
            session scene_name -
            log hello there
            wait 0.5
            frames 3
            dump {dir}/dump.json
            """, "--scene", "100");
        Assert.True(run.Exit == 0, run.Err);
        var d = run.Dump();
        // Half a second plus 3 frames of 1/60 second is 0.55, so the store, session and log
        // commands take no game time.
        Near(0.55f, d.GetProperty("time").GetSingle(), 1e-4f);
        Assert.Equal(1, d.GetProperty("store").GetProperty("spa_done").GetInt32());
        Assert.Equal(-2, d.GetProperty("store").GetProperty("level_3").GetInt32());
        Assert.Equal("lips-3", d.GetProperty("session").GetProperty("girl_lips").GetString());
        Assert.Equal(JsonValueKind.Null, d.GetProperty("session").GetProperty("scene_name").ValueKind);
        Assert.Contains("hello there", d.Log());

        // the store is on disk, whole
        var store = new FileStore(Path.Combine(run.DataDir, "progress.store"), new DebugLog());
        Assert.Equal(1, store.GetInt("spa_done"));
        Assert.Equal(-2, store.GetInt("level_3"));
        Assert.False(File.Exists(Path.Combine(run.DataDir, "progress.store.tmp")));
        // and the log file has the run
        Assert.Contains("hello there", File.ReadAllText(Path.Combine(run.DataDir, "salonday.log")));
    }

    [Fact]
    public void Headless_shot_is_logged_and_quit_ends_the_script()
    {
        using var run = DriverRun.Headless("""
            shot {dir}/frame.png
            dump {dir}/dump.json
            quit
            dump {dir}/after-quit.json
            """, "--scene", "100");
        Assert.True(run.Exit == 0, run.Err);
        // Without a window no picture is written, but the command still succeeds and leaves the
        // file name in the log, so scripts with shots can run headless.
        Assert.False(File.Exists(run.PathOf("frame.png")));
        Assert.Contains(run.Dump().Log(), l => l.Contains("frame.png"));
        // The second dump stands after quit and must not be carried out, while the exit code is
        // still 0.
        Assert.False(File.Exists(run.PathOf("after-quit.json")));
    }

    [Fact]
    public void Two_runs_with_the_same_seed_write_the_same_dump()
    {
        // from the first launch to the main menu, where the music track is drawn at random
        const string script = """
            until-scene 1 5
            wait 0.5
            tapop Accept
            until-scene 2 7
            wait 3
            dump {dir}/dump.json
            """;
        // No scene is given, so the run goes through the opening scenes itself, and only the seed
        // fixes the random choices on the way.
        using var a = DriverRun.Headless(script, "--seed", "3");
        using var b = DriverRun.Headless(script, "--seed", "3");
        Assert.True(a.Exit == 0, a.Err);
        Assert.True(b.Exit == 0, b.Err);
        // The comparison is on the raw text, so a clock time, a run-specific path or an unordered
        // listing in the dump would break it just as a different random draw would.
        Assert.Equal(File.ReadAllText(a.PathOf("dump.json")), File.ReadAllText(b.PathOf("dump.json")));
        // The seed is written to the log, so a dump shows which seed is needed to repeat its run.
        Assert.Contains("seed 3", a.Dump().Log());
    }
}
