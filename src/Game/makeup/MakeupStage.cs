using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game.Scenes;

namespace SalonDay.Game;

/// <summary>
/// What both makeup scenes stand on: the girl's face close-up with the makeup layers in their first
/// renderer states, the three tools waiting off the right edge, the category panels of item
/// thumbnails, and the hotspots over the lips, cheeks and lash lines.
/// </summary>
public static class MakeupStage
{
    // sorting orders, back to front (the face's own layers lie between 0 and 12)
    public const int BackgroundOrder = -50, ToolOrder = 30, ButtonOrder = 40, FxOrder = 60;

    /// <summary>Where the face canvas stands: chin above the panel, hair below the top edge.</summary>
    public static readonly Vector2 FacePosition = new(0, 1.05f);

    /// <summary>Hotspots laid per holder: a few more than each tool's goal, so a hand need not find every last one.</summary>
    public const int LipsHotspots = 36, CheekHotspots = 76, LashHotspots = 64;

    /// <summary>The panel plate (canvas units).</summary>
    public static readonly Vector2 PlateAt = new(0, -3.8f * Canvas.UnitsPerWorldUnit), PlateSize = new(540, 230);

    /// <summary>The tools' art: the sprite, where its working point lies from its pivot (art px, y down),
    /// and how it is turned in the hand. The art is drawn by the tool's first child, placed so that the
    /// working point sits on the tool's tip box.</summary>
    static readonly (string tool, string sprite, Vector2 workFromPivotPx, float turn)[] ToolArt =
    {
        ("Lipstick", "makeup/lipstick_tool1", new(-6, -14), -18f),
        ("Blushon", "makeup/blush_brush", Vector2.Zero, -10f),
        ("EyeLash", "makeup/lash_wand", Vector2.Zero, 0f),
    };

    public static PanelGrid GridFor(int items) => items switch
    {
        > 10 => new PanelGrid(PlateAt + new Vector2(0, -4), 6, new(86, 98), new(82, 82)),
        > 8 => new PanelGrid(PlateAt + new Vector2(0, -4), 5, new(100, 98), new(88, 88)),
        > 6 => new PanelGrid(PlateAt + new Vector2(0, -4), 4, new(112, 98), new(88, 88)),
        _ => new PanelGrid(PlateAt + new Vector2(0, -4), 3, new(130, 98), new(88, 88)),
    };

    /// <summary>The six category panels on the canvas, with the controller's panels and sprite arrays
    /// filled; <paramref name="locks"/> false leaves every item open.</summary>
    public static void Panels(World w, Transform canvas, MakeupScript ctl, IEnumerable<CategoryDef> categories, bool locks)
    {
        var catalog = LookCatalog.For(w);
        foreach (var c in categories)
        {
            var items = catalog.Items(c);
            if (items.Count == 0) w.Log.Error($"makeup: the catalogue has no {c.Id} items");
            var panel = CategoryPanels.Build(w, canvas, c, items, ctl, GridFor(items.Count), "makeup/panel", PlateAt, PlateSize, locks);
            ctl.SetPanel(c, panel);
            ctl.SetSprites(c, CategoryPanels.WornSprites(w, items));
            if (c == Categories.Lipstick) ctl.lipstick_object = items.Select(i => w.Sprites.Get(i.Tool ?? "makeup/lipstick_tool1")).ToArray();
        }
    }

    // ------------------------------------------------------------ the face

    /// <summary>The art of a lipstick on the laughing mouth ("lips-3" is drawn laughing as "makeup/lips_laugh-3").</summary>
    public static string LaughLips(string lipsName) => "makeup/" + lipsName.Replace("lips-", "lips_laugh-");

    public static FaceRig BuildFace(World w)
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
        var lips = face.AddMouthLayer("Character_Lips_Main", null, laugh, LaughLips);
        lips.enabled = false;
        var brows = face.AddLayer("Character_Eye_Brow_Main", null, FaceRig.BrowsOrder);
        brows.enabled = false;
        return face;
    }

    /// <summary>The three holders, hidden until their tool comes out; lay them last, since finding
    /// objects by name walks past them.</summary>
    public static void Hotspots(FaceRig face, MakeupScript ctl)
    {
        ctl.lips_collider = Holder(face, "lips_collider", "Lipstick", FaceMap.Lips, LipsHotspots);
        ctl.blushon_collider = Holder(face, "blushon_collider", "Blushon", FaceMap.Cheeks, CheekHotspots);
        ctl.eyelash_collider = Holder(face, "eyelash_collider", "EyeLash", FaceMap.LashBand, LashHotspots);
    }

    static GameObject Holder(FaceRig face, string holder, string tool, FaceMap.Region region, int count)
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

    public static void BuildTools(World w)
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

    public static GameObject Holder(World w, string name, Vector2 at)
    {
        var g = new GameObject(w, name);
        g.transform.localPosition = new Vector3(at, 0);
        return g;
    }
}
