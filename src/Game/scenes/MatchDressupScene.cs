using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game.Rigs;

namespace SalonDay.Game.Scenes;

/// <summary>
/// Build index 12: the second half of a match level. The girl at full length wearing the target
/// makeup before a backdrop "Bg"; the four panels on one "Bar" at the bottom, every item open; the
/// tall target pop-up in the top left corner with the girl in the target outfit; the wallet, "Home",
/// "Next", the level-complete pop-up, the coin flight and the four side buttons waiting off the right
/// edge. <see cref="Match_Dressup_Script"/> runs it.
/// </summary>
public static class MatchDressupScene
{
    public const int BackgroundOrder = -50, BarOrder = 20, ButtonOrder = 40, FxOrder = 60;
    /// <summary>The target card (canvas units), hanging from its top left corner; made big it still
    /// leaves the panels free.</summary>
    public static readonly Vector2 CardSize = new(320, 510), PopUpCorner = new(-262, 472);
    /// <summary>The girl stands on a stage inside the card, drawn at <see cref="StageScale"/>; in the
    /// stage's units the face canvas' centre sits at <see cref="CardFace"/>, an art px taking <see cref="CardPx"/>.</summary>
    public static readonly Vector2 CardFace = new(2, 206);
    public const float CardPx = 0.39f, StageScale = 0.62f;
    /// <summary>Where the dress image's handle sits on the girl canvas (art px, y down): mid-dress, so its reveal grows about it.</summary>
    static readonly Vector2 DressHandlePx = new(270, 1000);
    public static readonly Vector2 HomeAt = new(-2.3f, 1.2f), NextHidden = new(4.4f, -3.15f), WalletAt = new(36, 400);
    public const float SideHiddenX = 4.4f;
    /// <summary>The side buttons' size: at their places by the right edge they show whole.</summary>
    public const float SideScale = 0.66f;

    public static readonly string[] Backgrounds =
        { "backgrounds/bg_garden", "backgrounds/bg_beach", "backgrounds/bg_city_night", "backgrounds/bg_ballroom", "backgrounds/bg_studio", "backgrounds/bg_fair" };

    static readonly Vector2 PlateAt = new(0, -3.8f * Canvas.UnitsPerWorldUnit), PlateSize = new(540, 230);

    static PanelGrid GridFor(int items) => items switch
    {
        > 8 => new PanelGrid(PlateAt + new Vector2(0, -4), 8, new(64, 100), new(62, 84)),
        > 6 => new PanelGrid(PlateAt + new Vector2(0, -4), 4, new(122, 100), new(92, 92)),
        _ => new PanelGrid(PlateAt + new Vector2(0, -4), 3, new(150, 100), new(92, 92)),
    };

    public static void Build(World w, Scene scene)
    {
        var kit = ActivityScaffold.Begin<Match_Dressup_Script>(w, "Dressup_Controller");
        var ctl = kit.ControllerAs<Match_Dressup_Script>();
        var catalog = LookCatalog.For(w);

        kit.Backdrop("dressup/bg_girl_dressup", "Bg", BackgroundOrder);
        ctl.bgz = Backgrounds.Select(w.Sprites.Get).ToArray();
        kit.Sounds(new[] { "Right_Sound", "Wrong_Sound", "Laugh_Sound", "PopUp_Sound", "PopUp_Back_Sound", "Leave_Sound", "Coin_Sound", "Shutter_Sound", "Saved_Sound" });

        Girl(w, ctl, catalog);
        var canvas = kit.Canvas("Dressup_Canvas").transform;

        // one plate under the four panels; only the current category's items lie on it. It is drawn in
        // the world, below "Next", which comes in over it once the panels are closed
        Ui.Sprite(w, "Bar", "makeup/panel", PlateAt / Canvas.UnitsPerWorldUnit, BarOrder);
        var dresses = catalog.Items(Categories.GirlLongDress).Concat(catalog.Items(Categories.GirlShortDress)).ToList();
        foreach (var c in Categories.MatchDress)
        {
            var items = c == Categories.GirlLongDress ? dresses : catalog.Items(c);
            if (items.Count == 0) w.Log.Error($"match dress-up: the catalogue has no {c.Id} items");
            // no item is locked in a level: a locked target would block it
            var panel = CategoryPanels.Build(w, canvas, c, items, ctl, GridFor(items.Count), locks: false);
            switch (c.Id)
            {
                case "hair": ctl.hair_panel = panel; break;
                case "shoes": ctl.shoes_panel = panel; break;
                case "long_dress": ctl.dress_panel = panel; panel.name = "dress_panel"; break;
                case "glasses": ctl.glasses_panel = panel; break;
            }
        }
        ctl.hair_array = CategoryPanels.WornSprites(w, catalog.Items(Categories.GirlHair));
        ctl.shoes_array = CategoryPanels.WornSprites(w, catalog.Items(Categories.GirlShoes));
        ctl.long_dress_array = CategoryPanels.WornSprites(w, dresses);
        ctl.glasses_array = CategoryPanels.WornSprites(w, catalog.Items(Categories.GirlGlasses));
        ctl.hair_pos = BodyRig.Positions(GirlRig.Hair, ctl.hair_array.Length);
        ctl.shoes_pos = BodyRig.Positions(GirlRig.Shoes, ctl.shoes_array.Length);
        ctl.dress_pos = BodyRig.Positions(GirlRig.Dress, ctl.long_dress_array.Length);
        ctl.glasses_pos = BodyRig.Positions(GirlRig.Glasses, ctl.glasses_array.Length);

        // the wallet lies under the pop-up when that is made big
        var bar = Ui.Image(w, canvas, "Coin_Bar", "levels/coin_bar", WalletAt);
        // the picture is of her, not of the buttons: the wallet and the side buttons step aside for it
        Ui.Label(w, bar.transform, "Coins", "0", new Vector2(22, 3), new Vector2(120, 44), 32, Color.white, Ui.Plum);
        PopUp(w, canvas, ctl);

        kit.WorldButton("Home", "ui/btn_home", HomeAt, ButtonOrder, nameof(Match_Dressup_Script.home), scale: 0.8f);
        // Next stands in a holder a little in from the right edge, so its art shows whole where it comes to rest
        var nextHolder = MakeupStage.Holder(w, "Next_Holder", new(-0.3f, 0));
        kit.WorldButton("Next", "ui/btn_next", NextHidden, ButtonOrder, nameof(Match_Dressup_Script.next), nextHolder.transform, 0.9f,
            caption: "Next", captionOffset: new(0, -0.66f), fontSize: 26);
        var hide = new List<GameObject> { bar };
        CaptureAndSaveScreen capture = null;
        foreach (var (name, at) in Match_Dressup_Script.SideButtons)
        {
            var parked = new Vector2(SideHiddenX, at.Y);
            if (name == "Camera_Button") { capture = Camera(w, canvas, parked, out var cameraArt); hide.Add(cameraArt); continue; }
            var (art, op) = name switch
            {
                "Next_Button" => ("ui/btn_next", nameof(Match_Dressup_Script.next_btn)),
                "Bg_Button" => ("levels/btn_bg", nameof(Match_Dressup_Script.bg_btn)),
                _ => ("ui/btn_rate", nameof(Match_Dressup_Script.rate_btn)),
            };
            hide.Add(kit.WorldButton(name, art, parked, ButtonOrder, op, scale: SideScale));
        }
        capture.buttons = hide.ToArray();

        MatchPopUp.Home(w, canvas, ctl, Match_Dressup_Script.PopUpHidden);
        LevelComplete(w, canvas, ctl);

        kit.Sparkles(new(0, 0.6f), 1.8f, FxOrder, "shell/fx_sparkle_gold");
        kit.Confetti(new(0, 5.3f), FxOrder + 5, "shell/fx_confetti_rose", "shell/fx_confetti_gold", "shell/fx_confetti_mint",
            "shell/fx_confetti_lavender", "shell/fx_confetti_sky");
        CoinFlight(w, kit.Effects, canvas);
        MatchGuide.Build(w);
    }

    // ------------------------------------------------------------ the girl

    static void Girl(World w, Match_Dressup_Script ctl, LookCatalog catalog)
    {
        var rig = GirlRig.Build(w, null, GirlRig.DressFraming.position);
        var face = rig.Face;
        // her drawn brows and lashes take the place of the natural ones
        face.Brows.enabled = false;
        face.Lashes.enabled = false;
        face.Mood.lashes = null;
        face.AddEyeLayer("Girl_Eye_Lens", null);
        face.AddEyeLayer("Girl_EyeLash", null);
        face.AddLayer("Girl_EyeShade", null, FaceRig.FeaturesOrder);
        face.AddLayer("Girl_Blushon", null, FaceRig.FeaturesOrder);
        // her lipstick stays on while she laughs, drawn on the laughing mouth
        face.AddMouthLayer("Girl_Lips", null, w.Sprites.Get("face/mouth_laugh"), MakeupStage.LaughLips);
        face.AddLayer("Girl_Eye_Brow", null, FaceRig.BrowsOrder);
        foreach (var c in Categories.MatchMakeup)
        {
            var sprites = CategoryPanels.WornSprites(w, catalog.Items(c));
            switch (c.Id)
            {
                case "lens": ctl.lens_array = sprites; break;
                case "eyeshade": ctl.eyeshade_array = sprites; break;
                case "eyebrow": ctl.eyebrow_array = sprites; break;
                case "eyelash": ctl.eyelash_array = sprites; break;
                case "lipstick": ctl.lips_array = sprites; break;
                case "blushon": ctl.blushon_array = sprites; break;
            }
        }
    }

    // ------------------------------------------------------------ the target pop-up

    /// <summary>The girl in the card: body, outfit, shoes, dress, arms, face with the target makeup,
    /// hair and glasses, each lined up on her canvas. The outfit images stand where the reveals end.</summary>
    static void PopUp(World w, Transform canvas, Match_Dressup_Script ctl)
    {
        var pop = MatchPopUp.Card(w, canvas, ctl, "levels/match_card_dress", PopUpCorner, CardSize, Match_Dressup_Script.PopUpSmall);
        var stage = new GameObject(w, "Stage", pop.transform.GetChild(0));
        stage.transform.localPosition = new Vector3(0, -4, 0);
        stage.transform.localScale = new Vector3(StageScale, StageScale, 1);
        var card = stage.transform;
        var body = Aligned(w, card, "Pop_Body", "girl/body", CardFace, 1, null);
        var outfit = Aligned(w, card, "Pop_Outfit", "girl/outfit", CardFace, 1, null);
        MatchPopUp.HeadLayers(w, card, CardFace, CardPx, hair: false);
        var shoes = Aligned(w, card, "Match_Shoes", MatchPopUp.Blank, new(-42.9f, -299.7003f), 1, "girl/body");
        var dressAt = CardFace + (FaceRig.Local(DressHandlePx) * FaceRig.PxPerUnit * CardPx);
        var dress = Aligned(w, card, "Match_Dress", MatchPopUp.Blank, dressAt, 1, "girl/body");
        Aligned(w, card, "Pop_Arm_L", "girl/arm_l", CardFace, 1, null);
        Aligned(w, card, "Pop_Arm_R", "girl/arm_r", CardFace, 1, null);
        MatchPopUp.FeatureLayers(w, card, CardFace, CardPx, hair: false, image: c => c.MatchDressImage);
        Aligned(w, card, "Match_Hair", MatchPopUp.Blank, CardFace, 1, "girl/body");
        Aligned(w, card, "Match_Glasses", MatchPopUp.Blank, new(2, 206), 3.3f, "girl/body");
        var cover = outfit.gameObject.AddComponent<ImageCover>();
        cover.covers = dress;

        // every hair ends on the face centre, every dress on its handle (all are drawn on the girl canvas)
        int hairs = ctl.hair_array.Length, dresses = ctl.long_dress_array.Length;
        ctl.match_hair_pos = BodyRig.Filled(CardFace, hairs);
        ctl.match_hair_scale = BodyRig.Filled(Vector2.One, hairs);
        ctl.match_dress_pos = BodyRig.Filled(dressAt, dresses);
    }

    /// <summary>A card image drawing a character canvas so that the canvas' pivot lands on
    /// <paramref name="canvasPivotAt"/> (the face centre) while the image itself stands at
    /// <paramref name="at"/> with local scale <paramref name="scale"/>; its size is taken from
    /// <paramref name="sizeOf"/> (the canvas of the items it will show), or from its own sprite.</summary>
    static Image Aligned(World w, Transform card, string name, string key, Vector2 at, float scale, string sizeOf)
    {
        var img = Ui.Image(w, card, name, key, at).GetComponent<Image>();
        var like = w.Sprites.Get(sizeOf ?? key);
        if (like == null) return img;
        var rt = img.GetComponent<RectTransform>();
        var size = like.size * FaceRig.PxPerUnit * CardPx / scale;
        rt.sizeDelta = size;
        // the handle's place in the rect, so that the canvas pivot of the art falls on the face centre
        rt.pivot = like.pivot - (CardFace - at) / (size * scale);
        img.transform.localScale = new Vector3(scale, scale, 0);
        return img;
    }

    // ------------------------------------------------------------ the camera

    /// <summary>"Camera_Button" carries the game's capture; its art is a child, so hiding the buttons for
    /// the picture leaves the capture running. A saved picture is confirmed once they are back.</summary>
    static CaptureAndSaveScreen Camera(World w, Transform canvas, Vector2 parked, out GameObject art)
    {
        var camera = new GameObject(w, "Camera_Button");
        camera.transform.localPosition = new Vector3(parked, 0);
        art = Ui.Sprite(w, "Camera_Art", "ui/btn_camera", Vector2.Zero, ButtonOrder, camera.transform, SideScale);
        var capture = camera.AddComponent<CaptureAndSaveScreen>();
        camera.AddComponent<BoxCollider2D>().size = art.GetComponent<SpriteRenderer>().DrawSize * SideScale;
        var sb = camera.AddComponent<SpriteButton>();
        sb.target = camera;
        sb.downAction = "camera1";
        camera.AddComponent<PressDip>().sound = false;
        new GameObject(w, "GallerySaver").AddComponent<SceneGallerySaver>();
        var notice = Ui.Image(w, canvas, "Saved_Notice", "photo/saved_notice", new Vector2(0, 300));
        Ui.Label(w, notice.transform, "Saved_Text", "Saved!", new Vector2(12, 2), new Vector2(110, 56), 36, Ui.Plum);
        notice.SetActive(false);
        capture.savedNotice = notice;
        return capture;
    }

    // ------------------------------------------------------------ level complete and the coins

    static void LevelComplete(World w, Transform canvas, Match_Dressup_Script ctl)
    {
        var pop = new GameObject(w, "Level_Complete", canvas);
        pop.AddComponent<RectTransform>().sizeDelta = new Vector2(440, 440);
        pop.transform.localPosition = Match_Dressup_Script.PopUpHidden;
        Ui.Image(w, pop.transform, "Dim", null, Vector2.Zero, new Vector2(1400, 1200), new Color(0.25f, 0.1f, 0.3f, 0.45f), raycast: true);
        var card = Ui.Image(w, pop.transform, "Card", "levels/popup_complete", Vector2.Zero, raycast: true);
        Ui.Label(w, card.transform, "Heading", "Well done!", new Vector2(0, 170), new Vector2(300, 50), 32, Color.white, Ui.Plum, 3);
        Ui.Label(w, card.transform, "Level_Complete_Text", "Level Completed", new Vector2(0, -70), new Vector2(340, 80), 28, Ui.Plum);
        Ui.Button(w, card.transform, "Ok_Button", "ui/btn_ok", new Vector2(0, -160), ctl, "ok_btn", sound: false);
    }

    /// <summary>"Coin_Particle" with its two stops, "Coin_Position1" on the way and "Coin_Position" at
    /// the wallet, under one parent.</summary>
    static void CoinFlight(World w, Transform effects, Transform canvas)
    {
        var flight = new GameObject(w, "Coin_Flight", effects);
        var p = ParticlePresets.Effect(w, "Coin_Particle", flight.transform, new Vector2(0, 0.2f), "shell/fx_coin", FxOrder + 10);
        p.shape = EmitShape.Circle;
        p.shapeSize = new Vector2(0.35f, 0);
        p.burstCount = 14;
        p.rateOverTime = 60;
        p.lifetimeMin = 0.35f; p.lifetimeMax = 0.6f;
        p.speedMin = 0.1f; p.speedMax = 0.6f;
        p.startSizeMin = 0.22f; p.startSizeMax = 0.34f;
        p.endSizeFactor = 0.6f;
        p.spinMin = -200; p.spinMax = 200;
        p.endColor = new Color(1, 1, 1, 0);
        var mid = new GameObject(w, "Coin_Position1", flight.transform);
        mid.transform.localPosition = new Vector3(0.9f, 2.4f, 0);
        var wallet = new GameObject(w, "Coin_Position", flight.transform);
        // the coin on the wallet's bar
        var coinAt = (WalletAt + new Vector2(-62, 0)) / Canvas.UnitsPerWorldUnit;
        wallet.transform.localPosition = new Vector3(coinAt, 0);
    }
}

/// <summary>Hides its image while another image shows a real item (the outfit under a dress).</summary>
public class ImageCover : Behaviour
{
    public Image covers;

    protected override void LateUpdate()
    {
        var mine = GetComponent<Image>();
        if (mine == null || covers == null) return;
        bool covered = covers.enabled && covers.sprite != null && covers.sprite.name != LookItem.BaseName(MatchPopUp.Blank);
        if (mine.enabled == covered) mine.enabled = !covered;
    }
}
