/*
 * Checks the girl's and boy's layered art and the rigs that stack it. The art tests take their
 * keys from the wardrobe tables, rasterize the SVG files and count visible pixels, so a new
 * wardrobe item is covered without editing a list here. The rig tests build a character in a bare
 * World, and step a HeadlessHost where a per-frame reaction is expected. The framing tests join
 * the two: they move the rig's root, put each item's sprite on a slot, and map its visible pixels
 * to world units to see that they stay in the area left free by the wardrobe panel.
 */
using System.Numerics;
using SalonDay.Desktop;
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using SalonDay.Game.Rigs;
using Xunit;

namespace SalonDay.Tests.Rigs;

public class BodyRigTests
{
    /// <summary>
    /// One catalogue serves all tests in the class; it is only read here, and every world from
    /// NewWorld draws its sprites from it.
    /// </summary>
    static readonly ArtCatalog Art = new(AssetPaths.Art, new DebugLog());

    /// <summary>
    /// Sprites must be set before a rig is built, since the rigs look up their art through the
    /// world.
    /// </summary>
    static World NewWorld()
    {
        var w = new World(3);
        w.Sprites = Art;
        return w;
    }

    /// <summary>World rectangle of what a renderer's art actually covers (its visible pixels), counting
    /// only the part above <paramref name="above"/> (what a panel at the bottom leaves in view).</summary>
    static (Vector2 min, Vector2 max) Visible(SpriteRenderer sr, float above = float.NegativeInfinity)
    {
        var e = Art.Entry(sr.sprite.key);
        // A quarter of full size keeps the pixel loop short: the girl's 860 × 1800 canvas becomes
        // 215 × 450, so edges are known to about four canvas pixels.
        var img = SvgRasterizer.Rasterize(e.LoadSvg(), e.WidthPx, e.HeightPx, 0.25f);
        var c = new Vector2[4];
        sr.WorldCorners(c); // bottom-left, bottom-right, top-right, top-left; the rigs never rotate
        // Maps image fractions to the world: u runs right and v runs down from the top-left
        // corner, the same order as the image rows. At(0, 0) is c[3], and At(1, 1) is the
        // bottom-right corner c[1].
        Vector2 At(float u, float v) => c[3] + (c[2] - c[3]) * u + (c[0] - c[3]) * v;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                // Nearly transparent pixels, below 32 of 255, are left out so that a soft edge
                // does not widen the measured rectangle.
                if (img.At(x, y).a < 32) continue;
                // The half pixel samples the centre of each pixel: in an image 215 wide, x = 0
                // gives u = 0.5 / 215, not the outer edge.
                var p = At((x + 0.5f) / img.Width, (y + 0.5f) / img.Height);
                if (p.Y < above) continue;
                min = Vector2.Min(min, p); max = Vector2.Max(max, p);
            }
        return (min, max);
    }

    // the dress-ups keep their lower three units for the wardrobe panel and category buttons
    const float PanelTop = -2.05f;

    /// <summary>
    /// The free area reaches 2.81 units to either side of x = 0 and from PanelTop at -2.05 up to 5.
    /// A caller that lets art run behind the panel passes PanelTop to Visible first, so only the
    /// part above it is judged.
    /// </summary>
    static void InFreeArea((Vector2 min, Vector2 max) r, string what)
    {
        Assert.True(r.min.X >= -2.81f && r.max.X <= 2.81f && r.min.Y >= PanelTop && r.max.Y <= 5f,
            $"{what} spans {r.min} .. {r.max}, outside the free area");
    }

    /// <summary>
    /// Test cases for the canvas check: the characters' own parts and default hair and brows, then
    /// the worn art of every wardrobe item.
    /// </summary>
    public static IEnumerable<object[]> BaseArt() => new[]
    {
        "girl/body", "girl/outfit", "girl/arm_l", "girl/arm_r", "girl/arm_r_up", "girl/arm_r_wave", GirlRig.DefaultHair,
        "boy/body", "boy/head", "boy/eyes_open", "boy/eyes_closed", "boy/mouth_smile", "boy/tee", "boy/shorts", BoyRig.DefaultHair, BoyRig.DefaultEyeBrow,
    }.Concat(AllItems.Select(i => i.worn)).Select(k => new object[] { k });

    /// <summary>
    /// Pairs the art key drawn on the character with the key of its wardrobe button, for both
    /// characters.
    /// </summary>
    static IEnumerable<(string worn, string button)> AllItems =>
        BodyRig.Items(BodyRig.GirlWardrobe).Concat(BodyRig.Items(BodyRig.BoyWardrobe));

    public static IEnumerable<object[]> Buttons() => AllItems.Select(i => new object[] { i.worn, i.button });

    [Fact]
    public void Every_reference_inside_the_art_points_at_something_in_the_same_file()
    {
        // a clip or gradient id that is not defined draws the part unclipped or unfilled, with no error
        var bad = new List<string>();
        foreach (var dir in new[] { "girl", "boy" })
            foreach (var file in Directory.EnumerateFiles(Path.Combine(AssetPaths.Art, dir), "*.svg", SearchOption.AllDirectories))
            {
                var text = File.ReadAllText(file);
                // Ids are collected per file because a url(#...) reference is resolved inside its
                // own SVG: fill="url(#g1)" needs an id="g1" in the same text, even if another file
                // defines it.
                var ids = System.Text.RegularExpressions.Regex.Matches(text, "id=\"([^\"]+)\"").Select(m => m.Groups[1].Value).ToHashSet();
                foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(text, "url\\(#([^)]+)\\)"))
                    if (!ids.Contains(m.Groups[1].Value)) bad.Add($"{Path.GetRelativePath(AssetPaths.Art, file)}: #{m.Groups[1].Value}");
            }
        Assert.Empty(bad);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void Every_item_has_a_button_that_draws(string worn, string button)
    {
        var e = Art.Entry(button);
        Assert.True(e != null, $"{worn} has no button art {button}");
        var img = SvgRasterizer.Rasterize(e.LoadSvg(), e.WidthPx, e.HeightPx, 0.5f);
        // More than a twentieth of the image must be opaque; a 100 × 100 raster needs over 500
        // such pixels, so a stray speck does not count as a button.
        Assert.True(Opaque(img) > img.Width * img.Height / 20, $"{button} shows too little");
    }

    [Theory]
    [MemberData(nameof(BaseArt))]
    public void Art_is_on_the_character_canvas_and_draws(string key)
    {
        var e = Art.Entry(key);
        Assert.NotNull(e);
        // Layers are stacked by their pivots, so a part drawn on another canvas size or pivot
        // would sit shifted against the rest of the body. The comparison is exact, and any key not
        // under girl/ is held to the boy's canvas.
        var expect = key.StartsWith("girl/") ? (860f, 1800f, new Vector2(0.5f, 0.8f)) : (BoyRig.CanvasWidthPx, BoyRig.CanvasHeightPx, new Vector2(0.5f, 0.5f));
        Assert.Equal(expect, (e.WidthPx, e.HeightPx, e.Pivot));
        var img = SvgRasterizer.Rasterize(e.LoadSvg(), e.WidthPx, e.HeightPx, 0.25f);
        Assert.True(Opaque(img) > 0, $"{key} draws nothing");
    }

    /// <summary>
    /// Counts pixels that are more than half opaque. Pixels holds four bytes for each pixel with
    /// alpha last, hence the start at 3 and the step of 4.
    /// </summary>
    static int Opaque(RasterImage img)
    {
        int n = 0;
        for (int i = 3; i < img.Pixels.Length; i += 4) if (img.Pixels[i] > 128) n++;
        return n;
    }

    [Fact]
    public void Girl_has_her_slots_under_one_root_so_a_framing_moves_them_together()
    {
        var w = NewWorld();
        var g = GirlRig.Build(w, null, Vector2.Zero);
        Assert.Empty(w.Log.Errors);
        foreach (var slot in GirlRig.Slots)
        {
            var t = g.Root.transform.Find(slot.Name);
            Assert.NotNull(t);
            Assert.Equal(slot.Order, t.gameObject.GetComponent<SpriteRenderer>().sortingOrder);
        }
        Assert.True(g.HairItem.enabled);
        Assert.False(g.DressItem.enabled || g.ShoesItem.enabled || g.GlassesItem.enabled);
        // her spa hair and robe stay off; the tank top shows until a dress goes on
        Assert.False(g.Face.HairBack.enabled || g.Face.HairFront.enabled || g.Face.Robe.enabled);
        Assert.True(g.Outfit.enabled);

        // The offset from head to hair is taken before and after framing. If both hang under the
        // root it only grows by the framing's scale; a part left outside would stay behind and
        // change the offset. The 3.5 below has to follow HeadFraming.scale.
        var before = g.HairItem.transform.position - g.Face.Head.transform.position;
        BodyRig.Frame(g.Root.transform, GirlRig.HeadFraming.position, GirlRig.HeadFraming.scale);
        var after = g.HairItem.transform.position - g.Face.Head.transform.position;
        Assert.True(Vector3.Distance(before * 3.5f, after) < 1e-4f);
    }

    [Fact]
    public void A_worn_dress_hides_the_tank_top_and_taking_it_off_brings_it_back()
    {
        var w = NewWorld();
        var g = GirlRig.Build(w, null, Vector2.Zero);
        var host = new HeadlessHost(w);
        g.DressItem.sprite = Art.Get("girl/outfit");
        g.DressItem.enabled = true;
        // The rig reacts to the dress slot on a frame step and not when enabled is set, so each
        // change is followed by a step before the tank top is read.
        host.Step(1);
        Assert.False(g.Outfit.enabled);
        g.DressItem.enabled = false;
        host.Step(1);
        Assert.True(g.Outfit.enabled);
    }

    /// <summary>
    /// Worn art keys of the wardrobe categories whose prefix equals the argument, from either
    /// wardrobe. The match is on the whole prefix, so the strings passed in must be kept in step
    /// with the wardrobe tables.
    /// </summary>
    static IEnumerable<string> Keys(string prefix) =>
        BodyRig.Items(BodyRig.GirlWardrobe.Concat(BodyRig.BoyWardrobe).Where(c => c.prefix == prefix).ToArray()).Select(i => i.worn);

    [Fact]
    public void Each_framing_shows_its_part_in_the_free_area()
    {
        var w = NewWorld();
        var g = GirlRig.Build(w, null, Vector2.Zero);
        // Moves the root only. Measurements use the root's current transform, so each Frame call
        // must come before the checks that belong to it.
        void Frame((Vector2 position, float scale) f) => BodyRig.Frame(g.Root.transform, f.position, f.scale);
        (Vector2, Vector2) Px(float x0, float y0, float x1, float y1)
        {
            // Canvas pixels count downwards while world Y goes up, so the first corner given is
            // the upper one in the world; the Min and Max below put the corners back in order.
            var a = g.Root.transform.TransformPoint(new Vector3(GirlRig.Local(x0, y0), 0));
            var b = g.Root.transform.TransformPoint(new Vector3(GirlRig.Local(x1, y1), 0));
            return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        }
        Frame(GirlRig.HeadFraming);
        InFreeArea(Px(119, 102, 421, 480), "the face at the head framing");
        // long hair may fall behind the panel; what stays above it must be in view
        InFreeArea(Visible(g.HairItem, PanelTop), "the default hair at the head framing");
        foreach (var key in Keys("girl/hair").Concat(Keys("girl/glasses")))
        {
            g.HairItem.sprite = Art.Get(key);
            InFreeArea(Visible(g.HairItem, PanelTop), $"{key} at the head framing");
        }
        Frame(GirlRig.DressFraming);
        // No lower limit is passed here, so the feet too must stay above the panel, unlike the
        // hair at the head framing.
        InFreeArea(Visible(g.Body), "the whole body at the dress framing");
        foreach (var key in Keys("girl/long_dress").Concat(Keys("girl/short_dress")))
        {
            g.DressItem.sprite = Art.Get(key);
            InFreeArea(Visible(g.DressItem), $"{key} at the dress framing");
        }
        Frame(GirlRig.ShoesFraming);
        InFreeArea(Px(150, 1560, 390, 1700), "the feet at the shoes framing");
        foreach (var key in Keys("girl/shoes"))
        {
            g.ShoesItem.sprite = Art.Get(key);
            InFreeArea(Visible(g.ShoesItem), $"{key} at the shoes framing");
        }
    }

    [Fact]
    public void Waving_girl_swings_her_forearm_about_the_elbow()
    {
        var w = NewWorld();
        var g = GirlRig.Build(w, null, Vector2.Zero, new BodyOptions { Wave = true });
        var host = new HeadlessHost(w);
        var pivot = g.Forearm.transform.parent;
        var elbow = pivot.position;
        var angles = new List<float>();
        // Samples the angle on every second of 80 frames, enough to see the swing pass 8 degrees
        // both ways. The test relies on signed angles: a swing back reads as -10, not 350.
        for (int i = 0; i < 40; i++) { host.Step(2); angles.Add(pivot.localEulerAngles.Z); }
        Assert.True(angles.Max() > 8 && angles.Min() < -8, string.Join(",", angles));
        // The pivot sits at the elbow, so rotating it must leave its position exactly where it
        // was; a moved pivot would pull the forearm off the upper arm.
        Assert.Equal(elbow, pivot.position);
        Assert.Equal("girl/arm_r_up", g.ArmRight.sprite.key);
    }

    [Fact]
    public void Boy_has_his_nine_slots_under_one_root_and_his_base_shows_until_covered()
    {
        var w = NewWorld();
        var b = BoyRig.Build(w, null, Vector2.Zero);
        var host = new HeadlessHost(w);
        Assert.Empty(w.Log.Errors);
        foreach (var slot in BoyRig.Slots)
        {
            var t = b.Root.transform.Find(slot.Name);
            Assert.True(t != null, slot.Name);
            Assert.Equal(slot.Order, t.gameObject.GetComponent<SpriteRenderer>().sortingOrder);
        }
        // hair and brows start on their defaults, the rest hidden over tee and shorts
        Assert.True(b.HairItem.enabled && b.EyeBrowItem.enabled);
        Assert.False(b.CoatItem.enabled || b.ShirtItem.enabled || b.PentItem.enabled || b.ShoesItem.enabled || b.TieItem.enabled || b.BowItem.enabled || b.GlassesItem.enabled);
        Assert.True(b.Undershirt.enabled && b.Shorts.enabled);

        // a coat is worn open over the tee; a shirt and trousers cover tee and shorts
        b.CoatItem.sprite = Art.Get("boy/boy_coat1"); b.CoatItem.enabled = true;
        // The step lets the rig decide again what to cover. The coat goes off before the shirt
        // goes on, so the tee can only be hidden by the shirt.
        host.Step();
        Assert.True(b.Undershirt.enabled);
        b.CoatItem.enabled = false;
        b.ShirtItem.sprite = Art.Get("boy/boy_shirt1"); b.ShirtItem.enabled = true;
        b.PentItem.sprite = Art.Get("boy/boy_pent1"); b.PentItem.enabled = true;
        host.Step();
        Assert.False(b.Undershirt.enabled || b.Shorts.enabled);

        // he blinks now and then
        bool shut = false;
        // Stops at the first frame with closed eyes and allows up to 600, as the moment of the
        // blink is not fixed by the test.
        for (int i = 0; i < 600 && !shut; i++) { host.Step(); shut = b.EyesClosed.enabled; }
        Assert.True(shut);
    }

    [Fact]
    public void The_photo_build_names_the_boys_hair_shoes_and_glasses_apart_from_the_girls()
    {
        var w = NewWorld();
        // The girl is built in the same world first, as in a picture of both, so that her slots
        // exist beside his when his names are checked.
        GirlRig.Build(w, null, Vector2.Zero);
        var b = BoyRig.Build(w, null, Vector2.Zero, new BodyOptions { PrefixBoyNames = true, Scale = 0.8f });
        foreach (var name in new[] { "Boy_Hair", "Boy_Shoes", "Boy_Glasses", "Coat", "Shirt", "Pent", "Tie", "Bow", "Eye_Brow" })
            Assert.True(b.Root.transform.Find(name) != null, name);
        // Find searches under his own root, so her hair in the same world does not count; his must
        // exist only as Boy_Hair.
        Assert.Null(b.Root.transform.Find("Hair"));
        Assert.Equal(new Vector3(0.8f, 0.8f, 1), b.Root.transform.localScale);
    }

    [Fact]
    public void Each_boy_framing_shows_its_items_in_the_free_area()
    {
        var w = NewWorld();
        var b = BoyRig.Build(w, null, Vector2.Zero);
        void Frame((Vector2 position, float scale) f) => BodyRig.Frame(b.Root.transform, f.position, f.scale);
        // Tries every item of one category on its slot at the current framing. With mayRunBelow
        // only the part above the panel is judged, which suits coats, shirts and hair; the other
        // categories must fit whole.
        void Check(SpriteRenderer slot, string prefix, bool mayRunBelow)
        {
            foreach (var key in Keys(prefix))
            {
                slot.sprite = Art.Get(key);
                InFreeArea(Visible(slot, mayRunBelow ? PanelTop : float.NegativeInfinity), $"{key}");
            }
        }
        Frame(BoyRig.UpperFraming);
        Check(b.TieItem, "boy/boy_tie", false);
        Check(b.BowItem, "boy/boy_bow", false);
        Check(b.CoatItem, "boy/boy_coat", true);
        Check(b.ShirtItem, "boy/boy_shirt", true);
        Frame(BoyRig.PentFraming);
        Check(b.PentItem, "boy/boy_pent", false);
        Frame(BoyRig.ShoesFraming);
        Check(b.ShoesItem, "boy/boy_shoes", false);
        InFreeArea(Visible(b.Body), "the whole boy at the shoes framing");
        Frame(BoyRig.HeadFraming);
        Check(b.HairItem, "boy/boy_hair", true);
        Check(b.GlassesItem, "boy/boy_glasses", false);
        Check(b.EyeBrowItem, "boy/boy_eyebrow", false);
    }

    public static IEnumerable<object[]> OnTheShoulders() =>
        new[] { "girl/arm_l", "girl/arm_r", "girl/outfit" }
            .Concat(Keys("girl/long_dress")).Concat(Keys("girl/short_dress")).Select(k => new object[] { k });

    /// <summary>What the body canvas draws over the face canvas' area (straps, necklines, the tops of
    /// the arms) must rest on the face layer's neck and shoulders; if the face art moves them, a strap
    /// would hang in the air or an arm start beside the shoulder.</summary>
    [Theory]
    [MemberData(nameof(OnTheShoulders))]
    public void Body_art_over_the_face_canvas_rests_on_the_face_layers_skin(string key)
    {
        // Both images are rasterized at the same scale, so a pixel in one can be compared directly
        // with a pixel in the other.
        const float s = 0.5f;
        var headE = Art.Entry("face/head");
        var head = SvgRasterizer.Rasterize(headE.LoadSvg(), headE.WidthPx, headE.HeightPx, s);
        var e = Art.Entry(key);
        var layer = SvgRasterizer.Rasterize(e.LoadSvg(), e.WidthPx, e.HeightPx, s);
        // the girl canvas' pivot is the face canvas' centre
        int dx = (int)MathF.Round((e.WidthPx / 2 - headE.WidthPx / 2) * s);
        int over = 0, loose = 0;
        for (int y = 0; y < head.Height - 2; y++)
            for (int x = 0; x < layer.Width; x++)
            {
                // Only almost solid pixels count, so the soft outline of a strap or arm is not
                // taken for art hanging loose.
                if (layer.At(x, y).a < 250) continue;
                over++;
                int hx = x - dx;
                // A pixel is loose when it falls beside the face canvas or over a spot where the
                // head art is less than half opaque.
                if (hx < 0 || hx >= head.Width || head.At(hx, y).a < 128) loose++;
            }
        // Allows half a percent plus four pixels for edges that do not quite meet: with 3000
        // pixels over the face canvas, 3000 / 200 + 4 = 19 may be loose. The constant four keeps
        // very small overlaps from failing on a pixel or two.
        Assert.True(loose <= over / 200 + 4, $"{key}: {loose} of its {over} px above the face canvas' foot lie off the face layer's skin");
    }
}
