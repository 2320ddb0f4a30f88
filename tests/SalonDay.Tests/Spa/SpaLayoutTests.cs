using System.Collections;
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game;
using Xunit;

namespace SalonDay.Tests.Spa;

/// <summary>Where the tools are for the player: out of sight until their table is pressed, then
/// waiting by the right edge with enough of them in view to be seen and grabbed.</summary>
public class SpaLayoutTests
{
    /// <summary>Share of the renderer's bounds that lies inside the camera's view.</summary>
    static float InView(World w, SpriteRenderer sr)
    {
        var cam = w.MainCamera;
        var b = sr.bounds;
        float hw = cam.HalfWidth, hh = cam.orthographicSize;
        float ox = Math.Max(0, Math.Min(b.Max.X, cam.position.X + hw) - Math.Max(b.Min.X, cam.position.X - hw));
        float oy = Math.Max(0, Math.Min(b.Max.Y, cam.position.Y + hh) - Math.Max(b.Min.Y, cam.position.Y - hh));
        return ox * oy / ((b.Max.X - b.Min.X) * (b.Max.Y - b.Min.Y));
    }

    public static TheoryData<string, string> Presses() => new()
    {
        { "soap_btn", "Soap" }, { "shower_btn", "Shower" }, { "towel_btn", "Towel" }, { "eye_brow_btn", "Cutter" },
        { "pimple_btn", "Pimple_Tool" }, { "pimple_clean_btn", "Pimple_Cleaner" }, { "mask_btn", "Mask_Stick" },
        { "cucumber_btn", "Cucumber_Plate" }, { "shower_btn2", "Shower2" }, { "towel_btn2", "Towel2" }, { "steamer_btn", "Steamer" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_tool_starts_out_of_sight_and_waits_in_view_after_its_press(string routine, string tool)
    {
        var h = SpaRig.Launch();
        h.Step();
        var w = h.World;
        var sr = h.Renderer(tool);
        Assert.Equal(0f, InView(w, sr));
        Assert.NotNull(h.Any(tool).GetComponent<BoxCollider2D>() ?? h.Any(tool).GetComponentInChildren<BoxCollider2D>(true));

        var spa = h.Spa();
        spa.StartCoroutine((IEnumerator)typeof(Girl_Spa_Script).GetMethod(routine).Invoke(spa, null));
        h.RunSeconds(1);
        // at least half in view: the part by the edge must read as the tool (the scissors' rings, not just their tips)
        float seen = InView(w, sr);
        Assert.True(seen >= 0.5f, $"{tool}: {seen:0.00} of it in view");
    }

    static readonly string[] Tools =
    {
        "Soap", "Shower", "Towel", "Cutter", "Pimple_Tool", "Pimple_Cleaner", "Mask_Stick", "Shower2", "Towel2", "Steamer",
    };

    [Fact]
    public void Left_alone_the_scene_waits_at_the_soap_table_and_no_step_reacts()
    {
        // the face is read every frame: a brow, pimple or eye slice built already "done" would finish
        // its step at once and switch off a tool that has not come in yet
        var h = SpaRig.Launch();
        h.RunSeconds(3);
        Assert.True(h.Waiting("Soap_Table"));
        Assert.All(Girl_Spa_Script.Tables.Skip(1), t => Assert.False(h.Waiting(t.name), t.name));
        Assert.All(Tools, t => Assert.NotNull(h.Any(t).GetComponent<BoxCollider2D>()));
        Assert.True(h.Any("Cucumber1_Plate").activeSelf && h.Any("Cucumber2_Plate").activeSelf);
        Assert.Equal(-4.52f, h.Any("Clock").transform.localPosition.X, 3);
        Assert.Equal(0f, InView(h.World, h.Renderer("Next")));
        Assert.True(h.Playing("Soap_Particle"));
        Assert.Equal(Girl_Spa_Script.BarHidden.X, h.Any("Bar").transform.localPosition.X, 3);
    }
}
