using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>
/// Build index 8: the girl's face close-up at the vanity, the main panel of six category buttons, the
/// six category panels of item thumbnails, the three rubbing tools waiting off the right edge, "Back"
/// and "Next", and the hotspots over the lips, the cheeks and the lash lines. <see cref="Free_Makeup_Script"/> runs it.
/// </summary>
public static class FreeMakeupScene
{
    // sorting orders, back to front (the face's own layers lie between 0 and 12)
    public const int BackgroundOrder = -50, ToolOrder = 30, ButtonOrder = 40, FxOrder = 60;

    /// <summary>Where the face canvas stands: chin above the panel, hair below the top edge.</summary>
    public static readonly Vector2 FacePosition = new(0, 1.05f);

    /// <summary>Hotspots laid per holder: a few more than each tool's goal, so a hand need not find every last one.</summary>
    public const int LipsHotspots = 36, CheekHotspots = 76, LashHotspots = 64;

    /// <summary>The category buttons of the main panel, in reading order.</summary>
    static readonly (CategoryDef row, string icon)[] CategoryButtons =
    {
        (Categories.Lipstick, "makeup/cat_lipstick"), (Categories.Lens, "makeup/cat_lens"), (Categories.EyeShade, "makeup/cat_eyeshade"),
        (Categories.EyeLash, "makeup/cat_eyelash"), (Categories.EyeBrow, "makeup/cat_eyebrow"), (Categories.Blushon, "makeup/cat_blushon"),
    };

    /// <summary>The tools' art: the sprite, where its working point lies from its pivot (art px, y down),
    /// and how it is turned in the hand. The art is drawn by the tool's first child, placed so that the
    /// working point sits on the tool's tip box.</summary>
    static readonly (string tool, string sprite, Vector2 workFromPivotPx, float turn)[] ToolArt =
    {
        ("Lipstick", "makeup/lipstick_tool1", new(-6, -14), -18f),
        ("Blushon", "makeup/blush_brush", Vector2.Zero, -10f),
        ("EyeLash", "makeup/lash_wand", Vector2.Zero, 0f),
    };

    // the panel plate and where the buttons lie on it (canvas units)
    static readonly Vector2 PlateAt = new(0, -3.8f * Canvas.UnitsPerWorldUnit), PlateSize = new(540, 230);

    static PanelGrid GridFor(int items) => items switch
    {
        > 10 => new PanelGrid(PlateAt + new Vector2(0, -4), 6, new(86, 98), new(82, 82)),
        > 8 => new PanelGrid(PlateAt + new Vector2(0, -4), 5, new(100, 98), new(88, 88)),
        > 6 => new PanelGrid(PlateAt + new Vector2(0, -4), 4, new(112, 98), new(88, 88)),
        _ => new PanelGrid(PlateAt + new Vector2(0, -4), 3, new(130, 98), new(88, 88)),
    };

    public static void Build(World w, Scene scene)
    {
        var kit = ActivityScaffold.Begin<Free_Makeup_Script>(w, "Makeup_Controller");
        var ctl = kit.ControllerAs<Free_Makeup_Script>();
        var catalog = LookCatalog.For(w);

        kit.Backdrop("makeup/background", order: BackgroundOrder);
        kit.Sounds(new[] { "Entry_Sound", "Proud_Sound", "Laugh_Sound", "Down_Sound", "Up_Sound", "Brush_Sound" });

        var face = BuildFace(w);
        BuildTools(w);

        var canvas = kit.Canvas("Makeup_Canvas");
        BuildMainPanel(w, canvas.transform, ctl);
        foreach (var c in Categories.Makeup)
        {
            var items = catalog.Items(c);
            if (items.Count == 0) w.Log.Error($"makeup: the catalogue has no {c.Id} items");
            var panel = CategoryPanels.Build(w, canvas.transform, c, items, ctl, GridFor(items.Count), "makeup/panel", PlateAt, PlateSize);
            ctl.SetPanel(c, panel);
            ctl.SetSprites(c, CategoryPanels.WornSprites(w, items));
            if (c == Categories.Lipstick) ctl.lipstick_object = items.Select(i => w.Sprites.Get(i.Tool ?? "makeup/lipstick_tool1")).ToArray();
        }

        // Back and Next stand in holders a little in from the edges, so their art shows whole where the
        // controller moves them
        var backHolder = Holder(w, "Back_Holder", new(0.32f, 0));
        kit.WorldButton("Back", "ui/btn_back", Free_Makeup_Script.BackHidden, ButtonOrder, nameof(Free_Makeup_Script.back), backHolder.transform, 0.78f);
        var nextHolder = Holder(w, "Next_Holder", new(-0.3f, 0));
        kit.WorldButton("Next", "ui/btn_next", new(4.4f, Free_Makeup_Script.NextShown.Y), ButtonOrder, nameof(Free_Makeup_Script.next), nextHolder.transform, 0.9f,
            caption: "Next", captionOffset: new(0, -0.66f), fontSize: 26);

        kit.Sparkles(FacePosition + new Vector2(0, 0.4f), 1.7f, FxOrder, "shell/fx_sparkle_gold");
        kit.Confetti(new(0, 5.3f), FxOrder + 5, "shell/fx_confetti_rose", "shell/fx_confetti_gold", "shell/fx_confetti_mint",
            "shell/fx_confetti_lavender", "shell/fx_confetti_sky");

        // the hotspots come last: finding objects by name walks past them
        ctl.lips_collider = Hotspots(face, "lips_collider", "Lipstick", FaceMap.Lips, LipsHotspots);
        ctl.blushon_collider = Hotspots(face, "blushon_collider", "Blushon", FaceMap.Cheeks, CheekHotspots);
        ctl.eyelash_collider = Hotspots(face, "eyelash_collider", "EyeLash", FaceMap.LashBand, LashHotspots);
    }

    static GameObject Holder(World w, string name, Vector2 at)
    {
        var g = new GameObject(w, name);
        g.transform.localPosition = new Vector3(at, 0);
        return g;
    }

    // ------------------------------------------------------------ the face

    static FaceRig BuildFace(World w)
    {
        var face = FaceRig.Build(w, null, FacePosition, "Girl");
        var laugh = w.Sprites.Get("face/mouth_laugh");
        face.Mood.reactions.Add(("Laugh_Sound", laugh));
        face.Mood.reactions.Add(("Proud_Sound", laugh));
        // the natural brows are the ones a drawn pair replaces
        face.Brows.gameObject.name = "Character_Eye_Brow";

        // lens and lashes sit on the open eyes, under the lids of a blink
        var lens = face.AddEyeLayer("Character_Lens", null);
        lens.enabled = true;
        var lashes = face.AddEyeLayer("Character_EyeLash", null);
        lashes.enabled = false;
        face.Mood.lashesCover = lashes;
        var shade = face.AddLayer("Character_EyeShade", null, FaceRig.FeaturesOrder);
        shade.enabled = false;
        var blush = face.AddLayer("Character_Blushon_Main", null, FaceRig.FeaturesOrder);
        blush.enabled = false;
        var lips = face.AddMouthLayer("Character_Lips_Main", null, laugh, name => "makeup/" + name.Replace("lips-", "lips_laugh-"));
        lips.enabled = false;
        var brows = face.AddLayer("Character_Eye_Brow_Main", null, FaceRig.BrowsOrder);
        brows.enabled = false;
        return face;
    }

    static GameObject Hotspots(FaceRig face, string holder, string tool, FaceMap.Region region, int count)
    {
        var t = Categories.ToolNamed(tool);
        // each holder on its own grid phase; the tip is the tool's held box
        var h = face.AddHotspots(holder, t.Tag, region, count, 0.5f, t.TipSize.X);
        h.SetActive(false);
        return h;
    }

    // ------------------------------------------------------------ tools

    /// <summary>The tools' holder stands a little in from the right edge, so a tool brought out shows
    /// whole in the hand's reach and a tool put away is out of sight.</summary>
    public static readonly Vector2 ToolsAt = new(-0.3f, 0);

    static void BuildTools(World w)
    {
        var holder = Holder(w, "Tools", ToolsAt);
        foreach (var (name, sprite, workPx, turn) in ToolArt)
        {
            var t = Categories.ToolNamed(name);
            // the tool object carries the sprite by name (the lipstick's colour); its first child draws it
            var tool = Ui.Sprite(w, name, sprite, t.Away, ToolOrder, holder.transform);
            tool.GetComponent<SpriteRenderer>().color = new Color(1, 1, 1, 0);
            var art = Ui.Sprite(w, name + "_Art", sprite, Vector2.Zero, ToolOrder, tool.transform);
            art.transform.localEulerAngles = new Vector3(0, 0, turn);
            var work = Rotate(new Vector2(workPx.X, -workPx.Y) / FaceRig.PxPerUnit, turn);
            art.transform.localPosition = new Vector3(t.TipCentre - work, 0);

            var hint = tool.AddComponent<ToolHint>();
            hint.place = t.Out;
            hint.art = art.transform;
            var glitter = ParticlePresets.Effect(w, name + "_Glitter", tool.transform, t.TipCentre, "shell/fx_sparkle_white", ToolOrder + 1);
            glitter.shape = EmitShape.Circle;
            glitter.shapeSize = new Vector2(0.25f, 0);
            glitter.rateOverTime = 7;
            glitter.direction = 90; glitter.spread = 80;
            glitter.speedMin = 0.15f; glitter.speedMax = 0.45f;
            glitter.lifetimeMin = 0.5f; glitter.lifetimeMax = 0.9f;
            glitter.startSizeMin = 0.1f; glitter.startSizeMax = 0.2f;
            glitter.endColor = new Color(1, 0.9f, 0.6f, 0);
            hint.glitter = glitter;
        }
    }

    static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    // ------------------------------------------------------------ panels

    static void BuildMainPanel(World w, Transform canvas, Free_Makeup_Script ctl)
    {
        var panel = Ui.Image(w, canvas, "main_panel", "makeup/panel", PlateAt, PlateSize, raycast: true);
        ctl.main_panel = panel;
        for (int i = 0; i < CategoryButtons.Length; i++)
        {
            var (row, icon) = CategoryButtons[i];
            var at = new Vector2((i % 3 - 1) * 150, i < 3 ? 52 : -56);
            var b = Ui.Button(w, panel.transform, "cat_" + row.Id, icon, at, ctl, row.Opener, new Vector2(100, 100), sound: false);
            // a tick once the category is done, so the player sees what is left
            Ui.Image(w, b.transform, Free_Makeup_Script.DoneMark, "dressup/worn_tick", new Vector2(36, 36), new Vector2(40, 40)).SetActive(false);
        }
    }
}
