using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game.Rigs;

namespace SalonDay.Game.Scenes;

/// <summary>Build index 13: the photo studio. The girl and the boy at photo size on the shared rigs,
/// six sceneries, the swap, the camera and the links.</summary>
public static class PhotoScene
{
    /// <summary>The sceneries in the order the scenery button shows them; the studio is also the start.</summary>
    public static readonly string[] Backgrounds =
    {
        "backgrounds/bg_garden", "backgrounds/bg_beach", "backgrounds/bg_city_night",
        "backgrounds/bg_ballroom", "backgrounds/bg_fair", "backgrounds/bg_studio",
    };

    /// <summary>Starting places of the two (the swap's second arrangement) and their photo size.</summary>
    public static readonly Vector2 GirlStart = new(-0.58f, -1.14f), BoyStart = new(0.77f, -0.58f);
    public const float GirlScale = 0.68f, BoyScale = 0.66f, StageDrop = -0.7f;
    /// <summary>Where the "Saved!" card shows (canvas units).</summary>
    public static readonly Vector2 SavedNoticeAt = new(0, 350);

    public static void Build(World world, Scene scene)
    {
        var kit = ActivityScaffold.Begin<ScreenShot_Scene_Script>(world, "Photo_Controller");
        var script = kit.ControllerAs<ScreenShot_Scene_Script>();
        // the pop-up pair is for the rate prompt
        kit.Sounds(new[] { "Shutter_Sound", "Saved_Sound", "Laugh_Sound", "PopUp_Sound", "PopUp_Back_Sound" });
        var bg = kit.Backdrop(Backgrounds[^1], "Bg");
        script.bgz = Backgrounds.Select(k => world.Sprites.Get(k)).ToArray();

        // the two stand on a stage low enough that their feet rest on every scenery's ground (the
        // sand, the bridge, the floor), not on the sea or in the sky; their own places are the swap's
        var stage = new GameObject(world, "Stage").transform;
        stage.localPosition = new Vector3(0, StageDrop, 0);
        // the boy stands a little behind the girl, so where they overlap she is in front
        var boy = BoyRig.Build(world, stage, BoyStart, new BodyOptions { Scale = BoyScale, PrefixBoyNames = true });
        foreach (var sr in boy.Root.GetComponentsInChildren<SpriteRenderer>(true)) sr.sortingOrder -= 40;
        // here his hair shows only when one was chosen (taken off in the dress-up, it stays off)
        boy.HairItem.enabled = false;
        var girl = GirlRig.Build(world, stage, GirlStart, new BodyOptions { Scale = GirlScale });
        GirlFace(girl);
        FillArrays(world, script);

        var canvas = kit.Canvas();
        var buttons = new List<GameObject>();
        GameObject B(string name, string key, Vector2 at, string op, float scale = 0.9f)
        {
            var b = kit.WorldButton(name, key, at, 60, op, scale: scale);
            buttons.Add(b);
            return b;
        }
        B("Home", "ui/btn_home", new Vector2(-2.2f, 4.25f), "home");
        B("Bg_Button", "photo/btn_bg", new Vector2(-2.15f, -4.2f), "bg_btn", 0.85f);
        // a fast double click swaps once, not there and back
        B("Swap_Button", "photo/btn_swap", new Vector2(-1.1f, -4.2f), "switch_character", 0.85f).GetComponent<SpriteButton>().repeatGuard = Ui.DoubleClick;
        B("Rate_Button", "ui/btn_rate", new Vector2(1.1f, -4.2f), "rate", 0.85f);
        B("More_Button", "ui/btn_more", new Vector2(2.15f, -4.2f), "more", 0.85f);

        // the camera carries the capture. Its art is a child, so hiding the art for the picture leaves
        // the capture itself running.
        var camera = new GameObject(world, "Camera_Button");
        camera.transform.localPosition = new Vector3(0, -4.05f, 0);
        var art = Ui.Sprite(world, "Camera_Art", "ui/btn_camera", Vector2.Zero, 60, camera.transform, 1.15f);
        var capture = camera.AddComponent<CaptureAndSaveScreen>();
        camera.AddComponent<BoxCollider2D>().size = art.GetComponent<SpriteRenderer>().DrawSize * 1.15f;
        var sb = camera.AddComponent<SpriteButton>();
        sb.target = camera;
        sb.downAction = "camera1";
        camera.AddComponent<PressDip>().sound = false;
        buttons.Add(art);

        // the saver the capture asks, and the note that a picture was saved (shown only after the buttons return)
        new GameObject(world, "GallerySaver").AddComponent<SceneGallerySaver>();
        // it sits high, in the strip between the home button, the banner's place and the rate prompt, so a
        // picture saved while the prompt is up overlaps nothing
        var notice = Ui.Image(world, canvas.transform, "Saved_Notice", "photo/saved_notice", SavedNoticeAt);
        Ui.Label(world, notice.transform, "Saved_Text", "Saved!", new Vector2(12, 2), new Vector2(110, 56), 36, Ui.Plum);
        notice.SetActive(false);
        capture.savedNotice = notice;

        // captions that go with the buttons are hidden with them
        foreach (var b in buttons.ToArray())
            if (canvas.transform.Find(b.name + "_Label") is Transform label) buttons.Add(label.gameObject);
        capture.buttons = buttons.ToArray();

        kit.Sparkles(new Vector2(0, 0.5f), 2f, 70, "shell/fx_sparkle_gold");
        Ui.RatePrompt(world, canvas.transform);
    }

    /// <summary>The girl's makeup layers on her face, named for the photo scene, with the natural lens
    /// and lips showing until a look is chosen; drawn brows and lashes take the natural ones' place.</summary>
    static void GirlFace(GirlRig girl)
    {
        var f = girl.Face;
        f.AddEyeLayer(Categories.Lens.FullLengthObject, "makeup/lens_natural");
        f.AddEyeLayer(Categories.EyeShade.FullLengthObject, null).enabled = false;
        var lashes = f.AddEyeLayer(Categories.EyeLash.FullLengthObject, null);
        lashes.enabled = false;
        var brows = f.AddLayer(Categories.EyeBrow.FullLengthObject, null, FaceRig.BrowsOrder);
        brows.enabled = false;
        f.AddMouthLayer(Categories.Lipstick.FullLengthObject, "makeup/lips_natural");
        f.AddLayer(Categories.Blushon.FullLengthObject, null, FaceRig.FeaturesOrder).enabled = false;
        var swap = girl.Root.AddComponent<NaturalLayers>();
        swap.mood = f.Mood;
        swap.naturalBrows = f.Brows;
        swap.naturalLashes = f.Lashes;
        swap.drawnBrows = brows;
        swap.drawnLashes = lashes;
    }

    /// <summary>The scene's sprite and position arrays, from the catalogue: the same names as the
    /// makeup and dress-up scenes, with this scene's own positions (the rigs' slots).</summary>
    static void FillArrays(World world, ScreenShot_Scene_Script script)
    {
        var catalog = LookCatalog.For(world);
        foreach (var row in ScreenShot_Scene_Script.Rows)
        {
            var items = catalog.Items(row.Category);
            // the long and the short dresses share one array
            if (row.Category == Categories.GirlLongDress) items = items.Concat(catalog.Items(Categories.GirlShortDress)).ToList();
            var sprites = CategoryPanels.WornSprites(world, items);
            typeof(ScreenShot_Scene_Script).GetField(row.Array)!.SetValue(script, sprites);
            if (row.Positions == null) continue;
            var slot = SlotOf(row.Category);
            var pos = Enumerable.Range(0, sprites.Length).Select(k => items[k].Pos ?? slot).ToArray();
            typeof(ScreenShot_Scene_Script).GetField(row.Positions)!.SetValue(script, pos);
        }
    }

    static Vector2 SlotOf(CategoryDef c) => c.Id switch
    {
        "hair" => GirlRig.Hair.Position,
        "glasses" => GirlRig.Glasses.Position,
        "shoes" => GirlRig.Shoes.Position,
        "long_dress" or "short_dress" => GirlRig.Dress.Position,
        "boy_hair" => BoyRig.Hair.Position,
        "boy_shirt" => BoyRig.Shirt.Position,
        "boy_pent" => BoyRig.Pent.Position,
        _ => Vector2.Zero,
    };
}

/// <summary>Drawn brows and lashes take the place of the natural ones once they are shown; the blink
/// then closes over the drawn lashes.</summary>
public class NaturalLayers : Behaviour
{
    public FaceMood mood;
    public SpriteRenderer naturalBrows, naturalLashes, drawnBrows, drawnLashes;

    protected override void LateUpdate()
    {
        if (drawnBrows != null && drawnBrows.enabled && naturalBrows != null && naturalBrows.enabled) naturalBrows.enabled = false;
        if (drawnLashes != null && drawnLashes.enabled && mood != null && mood.lashes != drawnLashes)
        {
            if (naturalLashes != null) naturalLashes.enabled = false;
            mood.lashes = drawnLashes;
        }
    }
}
