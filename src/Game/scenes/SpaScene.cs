using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>
/// The spa: the girl's face close-up with its spa overlays, nine tool tables on the counter, the
/// tools waiting off to the right, the progress bar on the left, sounds, effects and the hotspots
/// the rubbing tools use up. <see cref="Girl_Spa_Script"/> runs it.
/// </summary>
public static class SpaScene
{
    // sorting orders, back to front
    public const int BackgroundOrder = -20, OverlayOrder = 6, DustOrder = 6, WaterOrder = 7, SoapOrder = 8, PurpleOrder = 8,
        MarkOrder = 9, TowelMarkOrder = 11, EyeSliceOrder = 11, ClockOrder = 13, CounterOrder = 15, TableOrder = 17, BowlOrder = 19,
        BarOrder = 25, ToolOrder = 30, NextOrder = 35, FxOrder = 45;

    /// <summary>Where the face canvas stands: its skin then lies inside the rubbing tools' work zones.</summary>
    public static readonly Vector2 FacePosition = new(0, 0.2f);
    /// <summary>Where the mask bowl sits on the mask table (its place in the table's art).</summary>
    public static readonly Vector2 MaskBowlHome = new(-0.54f, -3.84f);

    /// <summary>Hotspots laid per holder: a few more than each goal, so a hand need not find every last one.</summary>
    public const int SoapHotspots = 320, WaterHotspots = 340, MaskHotspots = 360;

    /// <summary>The tip of a held rubbing tool (its box, world units).</summary>
    public const float TipSize = 0.2f;

    public static void Build(World world, Scene scene)
    {
        var b = new Builder(world);
        b.BuildAll();
    }

    sealed class Builder
    {
        readonly World w;
        ActivityScaffold _kit;
        GameObject _controllerObject;
        Girl_Spa_Script _spa;
        FaceRig _face;

        public Builder(World world) { w = world; }

        Sprite S(string key) => w.Sprites.Get(key);

        GameObject Obj(string name, Transform parent, Vector2 at, string sprite = null, int order = 0, float scale = 1f)
        {
            var go = new GameObject(w, name, parent);
            go.transform.localPosition = new Vector3(at, 0);
            if (scale != 1f) go.transform.localScale = new Vector3(scale, scale, 1);
            if (sprite != null)
            {
                var sr = go.AddComponent<SpriteRenderer>();
                sr.sprite = S(sprite);
                sr.sortingOrder = order;
            }
            return go;
        }

        static BoxCollider2D Box(GameObject go, Vector2 size, Vector2 centre = default)
        {
            var bc = go.AddComponent<BoxCollider2D>();
            bc.size = size;
            bc.offset = centre;
            return bc;
        }

        /// <summary>A collider the size of the object's sprite, centred on the sprite (whatever its pivot).</summary>
        static BoxCollider2D SpriteBox(GameObject go)
        {
            var sr = go.GetComponent<SpriteRenderer>();
            var size = sr.DrawSize;
            var piv = sr.sprite?.pivot ?? new Vector2(0.5f, 0.5f);
            return Box(go, size, new Vector2((0.5f - piv.X) * size.X, (0.5f - piv.Y) * size.Y));
        }

        public void BuildAll()
        {
            // the controller first, so the buttons and bindings below can point at it
            _kit = ActivityScaffold.Begin<Girl_Spa_Script>(w, "Spa_Controller");
            _controllerObject = _kit.ControllerObject;
            _spa = _kit.ControllerAs<Girl_Spa_Script>();
            _spa.cutterFrames = new[] { S("spa/cutter_open"), S("spa/cutter_close") };

            _kit.Backdrop("spa/background", "Spa_Background", BackgroundOrder);
            _kit.Sounds(SoundNames);
            BuildFace();
            Obj("Counter", null, new(0, -3.93f), "spa/counter", CounterOrder);
            BuildTables();
            BuildTools();
            BuildCucumbers();
            BuildClock();
            BuildBar();
            BuildNext();
            BuildBowl();
            BuildEffects();
            SpaGuide.Build(w, TableOrder, FxOrder + 15, -4.61f);
            // the hotspots come last: they are many, and finding objects by name walks past them
            BuildHotspots();
        }

        // ------------------------------------------------------------ sounds

        public static readonly string[] SoundNames =
        {
            "Hi_Sound", "Spa_Sound", "Laugh_Sound", "Entry_Sound",
            "Soap_Sound", "Shower_Sound", "Towel_Sound", "Pimple_Sound", "Pimple_Gone_Sound", "Mask_Sound",
            "Clock_Sound", "Shower_Sound2", "Towel_Sound2", "Steamer_Sound", "Skin_Sound", "Down_Sound", "Up_Sound",
            "Snip_Sound", "Dab_Sound",
        };


        /// <summary>The attract pulse: a scene tween by id that breathes the object's scale by 8 %.</summary>
        static void AddPulse(GameObject go, string id, float duration)
        {
            var pulse = go.AddComponent<TweenAnimation>();
            pulse.id = id;
            pulse.property = TweenProperty.Scale;
            pulse.relative = true;
            pulse.to = new Vector3(1.08f, 1.08f, 1);
            pulse.duration = duration;
            pulse.ease = Ease.InOutSine;
            pulse.loop = LoopKind.PingPong;
        }

        // ------------------------------------------------------------ the face

        // art px of the face's parts (540 x 720 canvas, y down)
        static readonly Vector2 LeftEye = new(205, 305), RightEye = new(335, 305);
        static readonly (string name, string folder, Vector2 at)[] PimpleSpots =
        {
            ("Pimple1", "face/pimple_spot1", new(316, 180)),
            ("Pimple2", "face/pimple_spot2", new(174, 388)),
            ("Pimple3", "face/pimple_spot3", new(368, 398)),
            ("Pimple4", "face/pimple_spot4", new(298, 458)),
        };

        SpriteRenderer _soapLayer, _waterLayer, _dustLayer, _purpleLayer;
        readonly List<SpriteRenderer> _eyeSlices = new();

        void BuildFace()
        {
            _face = FaceRig.Build(w, null, FacePosition, "Girl");
            _face.Mood.reactions.Add(("Laugh_Sound", S("face/mouth_laugh")));
            _face.Mood.reactions.Add(("Hi_Sound", S("face/mouth_laugh")));
            _face.Mood.reactions.Add(("Skin_Sound", S("face/mouth_laugh")));
            _face.Mood.reactions.Add(("Pimple_Sound", S("face/mouth_surprise")));
            // eyes shut under the cucumber slices
            var faceRoot = _face.Root.transform;
            _face.Mood.keepClosed = () => _eyeSlices.Any(sr => sr.enabled && sr.color.a >= 1f && sr.transform.parent == faceRoot);

            // stray hairs over the brows; the cutter fades them
            _face.AddLayer("Eye_Brow1_Clean", "face/stray_brow1", OverlayOrder);
            _face.AddLayer("Eye_Brow2_Clean", "face/stray_brow2", OverlayOrder);
            Region("Eye_Brow1_Clean_Rect", new(138, 200), new(266, 268));
            Region("Eye_Brow2_Clean_Rect", new(274, 200), new(402, 268));

            foreach (var (name, folder, at) in PimpleSpots)
            {
                var sr = _face.AddLayer(name, folder + "/pimple1", OverlayOrder);
                var anim = sr.gameObject.AddComponent<BlinkAnimation>();
                anim.animArray = new[] { S(folder + "/pimple2"), S(folder + "/pimple3"), S(folder + "/pimple4"), S(folder + "/pimple5") };
                anim.time = 0.25f;
                anim.loop = false;
                // the squeezer switches it on
                anim.enabled = false;
                Region(name + "_Rect", at - new Vector2(30, 30), at + new Vector2(30, 30));
            }

            _dustLayer = _face.AddLayer("Dust_Mask", "face/Dust_Mask", DustOrder);
            _waterLayer = _face.AddLayer("Water_Mask", "face/Water_Mask", WaterOrder);
            _waterLayer.enabled = false;
            _soapLayer = _face.AddLayer("Soap_Mask", "face/Soap_Mask", SoapOrder);
            _soapLayer.color = Color.white.WithAlpha(0);
            _purpleLayer = _face.AddLayer("Purple_Mask", "face/Purple_Mask", PurpleOrder);
            _purpleLayer.enabled = false;
            _purpleLayer.color = Color.white.WithAlpha(0);

            // the steamer hands over once its nozzle is under the chin
            var rect = Obj("Steamer_Rect", null, new(0.15f, -0.75f), "spa/region", 0);
            rect.transform.localScale = new Vector3(2.0f, 1.3f, 1);
        }

        /// <summary>An invisible box over the face, from art px corners.</summary>
        GameObject Region(string name, Vector2 pxMin, Vector2 pxMax)
        {
            var c = (pxMin + pxMax) / 2;
            var go = _face.AddAt(name, c.X, c.Y);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = S("spa/region");
            sr.sortingOrder = 0;
            var size = (pxMax - pxMin) / FaceRig.PxPerUnit;
            // the region sprite is one unit square
            go.transform.localScale = new Vector3(size.X / sr.DrawSize.X, size.Y / sr.DrawSize.Y, 1);
            return go;
        }

        // ------------------------------------------------------------ tables

        /// <summary>Where each table stands on the counter, its art, its resting scale and its routine.</summary>
        static readonly (Girl_Spa_Script.Table table, string routine, string sprite, float scale, Vector2 at)[] TableLayout =
        {
            (Girl_Spa_Script.SoapTable, "soap_btn", "spa/soap_table", 1f, new(-2.22f, -2.78f)),
            (Girl_Spa_Script.ShowerTable, "shower_btn", "spa/shower_table", 1f, new(-1.11f, -2.78f)),
            (Girl_Spa_Script.TowelTable, "towel_btn", "spa/towel_table", 0.8f, new(0f, -2.78f)),
            (Girl_Spa_Script.CutterTable, "eye_brow_btn", "spa/eye_brow_table", 1f, new(1.11f, -2.78f)),
            (Girl_Spa_Script.PimpleTable, "pimple_btn", "spa/pimple_table", 1f, new(2.22f, -2.78f)),
            (Girl_Spa_Script.PimpleCleanTable, "pimple_clean_btn", "spa/pimple_clean_table", 0.7f, new(-1.665f, -3.82f)),
            (Girl_Spa_Script.MaskTable, "mask_btn", "spa/mask_table", 1f, new(-0.555f, -3.82f)),
            (Girl_Spa_Script.CucumberTable, "cucumber_btn", "spa/cucumber_table", 1f, new(0.555f, -3.82f)),
            (Girl_Spa_Script.SteamerTable, "steamer_btn", "spa/steamer_table", 0.6f, new(1.665f, -3.82f)),
        };

        readonly Dictionary<string, GameObject> _tables = new();

        void BuildTables()
        {
            foreach (var (table, routine, sprite, scale, at) in TableLayout)
            {
                var go = Obj(table.name, null, at, sprite, TableOrder, scale);
                SpriteBox(go);
                var button = go.AddComponent<SpriteButton>();
                button.target = _controllerObject;
                button.downAction = routine;
                button.enabled = false;

                AddPulse(go, table.anim, 0.45f);

                var glitter = Obj(table.particle, go.transform, Vector2.Zero).AddComponent<ParticleSystem>();
                glitter.spriteKey = "spa/fx_glitter";
                glitter.shape = EmitShape.Box;
                glitter.shapeSize = new Vector2(1.1f, 0.9f) / scale;
                // faint, but enough to pick out the one table that waits on the pale counter
                glitter.rateOverTime = 14;
                glitter.lifetimeMin = 0.6f; glitter.lifetimeMax = 1.3f;
                glitter.speedMin = 0.05f; glitter.speedMax = 0.25f;
                glitter.startSizeMin = 0.1f; glitter.startSizeMax = 0.22f;
                glitter.endSizeFactor = 0.2f;
                glitter.startColor = new Color(1, 1, 1, 1);
                glitter.endColor = new Color(1, 0.9f, 0.6f, 0);
                glitter.sortingOrder = TableOrder + 1;
                _tables[table.name] = go;
            }
            // holding the shower's table lets the shower spray where it is: a preview of what it does
            // (while it slides in after the first press, or waiting at its place); no sound of its own
            _tables["Shower_Table"].AddComponent<Down_Effect>();
        }

        // ------------------------------------------------------------ tools

        GameObject Tool(string name, string sprite, Vector2 start, Vector2? restSize = null, Vector2? restCentre = null)
        {
            var go = Obj(name, null, start, sprite, ToolOrder);
            if (restSize is Vector2 size) Box(go, size, restCentre ?? Vector2.Zero);
            else SpriteBox(go);
            return go;
        }

        public const float CutterTurn = -90f;

        void BuildTools()
        {
            var r = Girl_Spa_Drag.Rubbers;
            // every tool waits off the right edge, level with where it will work
            Tool("Soap", "spa/soap", new(4.5f, -0.68f), r["Soap"].restSize, Vector2.Zero);
            var shower = Tool("Shower", "spa/shower", new(4.5f, -0.32f), r["Shower"].restSize);
            Spray(shower, "Shower_Particle1", "Shower_Particle2");
            Tool("Towel", "spa/towel", new(4.5f, -0.68f), r["Towel"].restSize);
            // turned a quarter to the right: at its waiting place by the right edge the rings show,
            // not just the blade tips, and the tips still lead onto the brows
            var cutter = Tool("Cutter", "spa/cutter_open", new(4.5f, -0.02f));
            cutter.transform.localEulerAngles = new Vector3(0, 0, CutterTurn);
            Tool("Pimple_Tool", "spa/pimple_tool", new(4.5f, 0.41f));
            Tool("Pimple_Cleaner", "spa/pimple_cleaner", new(4.5f, -0.97f));
            Tool("Mask_Stick", "spa/mask_stick", new(4.9f, -0.68f), r["Mask_Stick"].restSize);
            var shower2 = Tool("Shower2", "spa/shower", new(4.5f, -0.32f), r["Shower2"].restSize);
            Spray(shower2, "Shower2_Particle1", "Shower2_Particle2");
            Tool("Towel2", "spa/towel2", new(4.5f, -0.68f), r["Towel2"].restSize);
            Tool("Steamer", "spa/steamer", new(4.5f, -1.39f));
        }

        /// <summary>The two jets of a shower head: a fast stream and a softer mist, from its nozzle.</summary>
        void Spray(GameObject shower, string jet, string mist)
        {
            // the nozzle face, sprinkling down and to the left onto the tip
            var nozzle = new Vector2(-0.45f, 0f);
            var a = Obj(jet, shower.transform, nozzle).AddComponent<ParticleSystem>();
            Water(a, 215f, 24f, 1.6f, 2.6f, 90);
            a.shape = EmitShape.Box;
            a.shapeSize = new Vector2(0.08f, 0.5f);
            var b = Obj(mist, shower.transform, nozzle).AddComponent<ParticleSystem>();
            Water(b, 225f, 60f, 0.8f, 1.6f, 50);
            b.startSizeMin = 0.05f; b.startSizeMax = 0.1f;
            // big drops that fly further and fall, so the spray reads as water hitting the face
            var drops = Obj("Shower_Drops", a.transform, Vector2.Zero).AddComponent<ParticleSystem>();
            Water(drops, 220f, 40f, 1.0f, 2.0f, 26);
            drops.gravity = new Vector2(0, -7f);
            drops.lifetimeMin = 0.4f; drops.lifetimeMax = 0.65f;
            drops.startSizeMin = 0.14f; drops.startSizeMax = 0.22f;
            drops.endSizeFactor = 0.9f;
            a.gameObject.AddComponent<ParticleGroup>();
            var look = shower.AddComponent<SpraySprite>();
            look.spray = a;
            look.idle = S("spa/shower");
            look.spraying = S("spa/shower_spray");
        }

        static void Water(ParticleSystem p, float direction, float spread, float v0, float v1, float rate)
        {
            p.spriteKey = "spa/fx_drop";
            p.direction = direction;
            p.spread = spread;
            p.speedMin = v0; p.speedMax = v1;
            p.gravity = new Vector2(0, -5f);
            p.lifetimeMin = 0.2f; p.lifetimeMax = 0.35f;
            p.startSizeMin = 0.08f; p.startSizeMax = 0.14f;
            p.endSizeFactor = 0.7f;
            p.startColor = new Color(1, 1, 1, 0.95f);
            p.endColor = new Color(1, 1, 1, 0);
            p.rateOverTime = rate;
            p.sortingOrder = ToolOrder + 1;
        }

        // ------------------------------------------------------------ cucumbers

        void BuildCucumbers()
        {
            var plate = Obj("Cucumber_Plate", null, new(4.57f, -1.85f), "spa/cucumber_plate", ToolOrder - 2);
            // slice 2 is drawn (and picked) above slice 1
            var onPlate = new[] { ("Cucumber1_Plate", "spa/cucumber_slice1", new Vector2(-0.171f, 0.237f), ToolOrder - 1), ("Cucumber2_Plate", "spa/cucumber_slice2", new Vector2(0.137f, 0.227f), ToolOrder) };
            foreach (var (name, sprite, spot, order) in onPlate)
            {
                var slice = Obj(name, plate.transform, spot, sprite, order);
                SpriteBox(slice);
            }

            // the slices' places on the eyes: hidden, and not quite opaque until a slice is put there
            foreach (var (name, sprite, eye, anim) in new[] { ("Cucumber1", "spa/cucumber_slice1", LeftEye, "cucumber1_anim"), ("Cucumber2", "spa/cucumber_slice2", RightEye, "cucumber2_anim") })
            {
                var place = _face.AddAt(name, eye.X, eye.Y);
                var sr = place.AddComponent<SpriteRenderer>();
                _eyeSlices.Add(sr);
                sr.sprite = S(sprite);
                sr.sortingOrder = EyeSliceOrder;
                sr.enabled = false;
                sr.color = Color.white.WithAlpha(0.5f);
                SpriteBox(place);
                AddPulse(place, anim, 0.4f);
            }
        }

        // ------------------------------------------------------------ clock

        /// <summary>The hand starts a little short of a full turn and sweeps round once: 3 s of the
        /// scene's tween, then the controller's last 0.3 s to -32.543.</summary>
        public const float ClockHandStart = 360f - 32.543f, ClockRun = 3f;

        void BuildClock()
        {
            var clock = Obj("Clock", null, new(-4.52f, -1.69f), "spa/clock", ClockOrder);
            var hand = Obj("Clock1", clock.transform, Vector2.Zero, "spa/clock_hand", ClockOrder + 1);
            hand.transform.localEulerAngles = new Vector3(0, 0, ClockHandStart);
            var run = hand.AddComponent<TweenAnimation>();
            run.id = "clock_anim";
            run.property = TweenProperty.LocalRotation;
            run.to = Vector3.Zero;
            run.duration = ClockRun;
            run.ease = Ease.Linear;
            run.loop = LoopKind.None;
            run.onComplete.Add((_spa, nameof(Girl_Spa_Script.clock_complete)));
        }

        // ------------------------------------------------------------ bar and next

        void BuildBar()
        {
            // stood on end along the left edge; the fill grows upwards
            var bar = Obj("Bar", null, Girl_Spa_Script.BarHidden, "spa/bar", BarOrder);
            bar.transform.localEulerAngles = new Vector3(0, 0, 90);
            // the fill's track starts 10 px in from the frame's left end, 12 px below its pivot line
            var fill = Obj("Bar_Fill", bar.transform, new(-150 / 96f, -12 / 96f), "spa/bar_fill", BarOrder + 1);
            fill.transform.localScale = new Vector3(0, 1, 1);
        }

        void BuildNext()
        {
            _kit.Canvas("Spa_Canvas");
            // the word sits on the plate's left part, the arrow on the right
            _kit.WorldButton("Next", "spa/next", new(4.5f, 2.63f), NextOrder, nameof(Girl_Spa_Script.next), pressDip: false,
                caption: "Next", captionOffset: new(-0.77f, 0f));
        }

        // ------------------------------------------------------------ the mask bowl

        void BuildBowl()
        {
            // the paste is mixed beside the girl while the mask table waits
            var bowl = Obj("Mask_Bowl", null, new(4.6f, -1.75f), "spa/mask_bowl_mix1", ToolOrder - 3, 0.8f);
            bowl.GetComponent<SpriteRenderer>().color = Color.white.WithAlpha(0);
            var mix = bowl.AddComponent<BowlMixingAnimation>();
            mix.animArray = new[] { S("spa/mask_bowl_mix1"), S("spa/mask_bowl_mix2"), S("spa/mask_bowl_mix3"), S("spa/mask_bowl_mix4") };
            mix.waitInSeconds = 0.4f;
            mix.NameOfSprite = "Mask_Bowl";
            var cue = bowl.AddComponent<MaskBowlCue>();
            cue.bowl = mix;
            cue.maskTable = _tables["Mask_Table"].GetComponent<SpriteButton>();
            cue.workPlace = new Vector2(1.9f, -1.75f);
            // afterwards the used bowl, brush resting in it, slides back to its place on the mask table
            cue.readyPlace = MaskBowlHome;
            Obj("Mask_Bowl_Ready", null, new(-3.6f, -3.72f), "spa/mask_bowl", BowlOrder, 0.5f);
            Obj("Pimple_Cream", null, new(2.52f, -3.66f), "spa/pimple_cream", BowlOrder, 0.6f);
            _bowlCue = cue;
        }

        MaskBowlCue _bowlCue;

        // ------------------------------------------------------------ effects

        ParticleSystem Fx(string name, Transform parent, Vector2 at, string sprite, int order)
        {
            var p = Obj(name, parent, at).AddComponent<ParticleSystem>();
            p.spriteKey = sprite;
            p.sortingOrder = order;
            return p;
        }

        void BuildEffects()
        {
            var root = _kit.Effects;
            _kit.Sparkles(new(0, 0.7f), 1.6f, FxOrder, "spa/fx_sparkle");

            foreach (var (name, px) in new[] { ("Eye_Brow1_Particle", new Vector2(210, 238)), ("Eye_Brow2_Particle", new Vector2(330, 238)) })
            {
                var at = _face.WorldOf(px.X, px.Y);
                var hair = Fx(name, root, at, "spa/fx_hair", FxOrder - 8);
                hair.shape = EmitShape.Box;
                hair.shapeSize = new Vector2(0.8f, 0.2f);
                hair.direction = 270; hair.spread = 70;
                hair.speedMin = 0.2f; hair.speedMax = 0.7f;
                hair.gravity = new Vector2(0, -3f);
                hair.rateOverTime = 14;
                hair.lifetimeMin = 0.5f; hair.lifetimeMax = 0.9f;
                hair.startSizeMin = 0.12f; hair.startSizeMax = 0.2f;
                hair.spinMin = -200; hair.spinMax = 200;
                hair.startColor = Color.white;
                hair.endColor = new Color(1, 1, 1, 0);
            }

            // steam from the steamer's nozzle where it stops in front of the face
            var fog = Fx("2D_Fog_01", root, new(0.15f, -0.42f), "spa/fx_fog", FxOrder - 4);
            fog.shape = EmitShape.Box;
            fog.shapeSize = new Vector2(0.3f, 0.1f);
            fog.direction = 90; fog.spread = 50;
            fog.speedMin = 0.5f; fog.speedMax = 1.1f;
            fog.rateOverTime = 12;
            fog.lifetimeMin = 1.4f; fog.lifetimeMax = 2.2f;
            fog.startSizeMin = 0.5f; fog.startSizeMax = 0.9f;
            fog.endSizeFactor = 2.6f;
            fog.startColor = new Color(1, 1, 1, 0.85f);
            fog.endColor = new Color(1, 1, 1, 0);
            // the plume alone is a puff at the mouth: a veil over the face and clouds curling up its
            // sides wrap the whole face in steam, playing and stopping with the plume
            foreach (var (name, at, size, dir, spread, v0, v1, rate, s0, s1, alpha) in new[]
            {
                ("Steam_Veil", new Vector2(-0.15f, 1.1f), new Vector2(2.6f, 2.0f), 90f, 160f, 0.08f, 0.3f, 12f, 1.3f, 2.0f, 0.5f),
                ("Steam_Left", new Vector2(-1.8f, 0.4f), new Vector2(0.3f, 0.8f), 80f, 30f, 0.5f, 0.9f, 7f, 0.9f, 1.4f, 0.6f),
                ("Steam_Right", new Vector2(1.5f, 0.4f), new Vector2(0.3f, 0.8f), 100f, 30f, 0.5f, 0.9f, 7f, 0.9f, 1.4f, 0.6f),
            })
            {
                var cloud = Fx(name, fog.transform, at, "spa/fx_steam", FxOrder - 5);
                cloud.shape = EmitShape.Box;
                cloud.shapeSize = size;
                cloud.direction = dir; cloud.spread = spread;
                cloud.speedMin = v0; cloud.speedMax = v1;
                cloud.rateOverTime = rate;
                cloud.lifetimeMin = 1.6f; cloud.lifetimeMax = 2.4f;
                cloud.startSizeMin = s0; cloud.startSizeMax = s1;
                cloud.endSizeFactor = 1.5f;
                cloud.spinMin = -12; cloud.spinMax = 12;
                cloud.startColor = new Color(1, 1, 1, alpha);
                cloud.endColor = new Color(1, 1, 1, 0);
            }
            fog.gameObject.AddComponent<ParticleGroup>();

            _kit.Confetti(new(0, 5.3f), FxOrder + 5, "spa/fx_confetti1", "spa/fx_confetti2", "spa/fx_confetti3", "spa/fx_confetti4", "spa/fx_confetti5");
        }

        // ------------------------------------------------------------ hotspots

        void BuildHotspots()
        {
            var soapSpots = FaceMap.Lay(FaceMap.Skin, SoapHotspots, 0.0f, TipSize);
            var waterSpots = FaceMap.Lay(FaceMap.Skin, WaterHotspots, 0.33f, TipSize);
            var maskSpots = FaceMap.Lay(FaceMap.Skin, MaskHotspots, 0.66f, TipSize);

            // the dabs of foam and paste, one over each soap and mask hotspot
            var dabs = new GameObject(w, "Skin_Dabs");
            dabs.transform.localPosition = new Vector3(FacePosition, 0);
            var foam = Dabs(dabs.transform, "Foam_", soapSpots.points, "spa/mark_foam", SoapOrder, Color.white, 1.0f);
            // soft blobs of cream: side by side they melt into one smooth coat, not lumps; drawn under the
            // mask layer, which covers them evenly once it has filled in
            var paste = Dabs(dabs.transform, "Paste_", maskSpots.points, "spa/mark_paste", PurpleOrder - 1, Color.white, 1.0f);

            // droplets where a shower passed; a faint twinkle here and there where a towel dried
            var soap = Holder("soap_collider", "soap", soapSpots, "spa/mark_drop", MarkOrder, 0.5f, 1f, true);
            var water = Holder("water_collider", "cloth", waterSpots, "spa/fx_sparkle", TowelMarkOrder, 0.32f, 0.3f, false);
            var mask = Holder("mask_collider", "mask", maskSpots, "spa/mark_drop", MarkOrder, 0.5f, 1f, false);

            _spa.soap_collider = soap;
            _spa.water_collider = water;
            _spa.mask_collider = mask;
            _bowlCue.maskHolder = mask;

            var skin = _controllerObject.AddComponent<SpaSkin>();
            skin.soapLayer = _soapLayer; skin.waterLayer = _waterLayer; skin.dustLayer = _dustLayer; skin.purpleLayer = _purpleLayer;
            skin.soapHolder = soap; skin.waterHolder = water; skin.maskHolder = mask;
            skin.foamDabs = foam; skin.pasteDabs = paste;
            skin.waterOnTop = 10;
        }

        /// <summary>A fixed pseudo-random number in [0, 1) for item i, so the scene builds the same every time.</summary>
        static float Noise(int i, int salt)
        {
            uint x = (uint)(i * 747796405 + salt * 2891336453u + 1);
            x ^= x >> 16; x *= 0x7feb352d; x ^= x >> 15; x *= 0x846ca68b; x ^= x >> 16;
            return (x & 0xFFFFFF) / (float)0x1000000;
        }

        static Vector2 Jitter(int i, float r) => new((Noise(i, 11) * 2 - 1) * r, (Noise(i, 12) * 2 - 1) * r);

        SpriteRenderer[] Dabs(Transform parent, string prefix, IReadOnlyList<Vector2> points, string sprite, int order, Color tint, float scale)
        {
            var list = new SpriteRenderer[points.Count];
            for (int i = 0; i < points.Count; i++)
            {
                var go = Obj(prefix + (i + 1).ToString("000"), parent, points[i] + Jitter(i, 0.04f), sprite, order, scale * (0.85f + 0.3f * Noise(i, 3)));
                var sr = go.GetComponent<SpriteRenderer>();
                sr.color = tint;
                sr.enabled = false;
                // a little turn each, so the dabs do not read as a grid
                go.transform.localEulerAngles = new Vector3(0, 0, (i * 137.5f) % 360);
                list[i] = sr;
            }
            return list;
        }

        /// <param name="markShare">the share of marks that can be seen (the rest are there, but clear)</param>
        GameObject Holder(string name, string tag, FaceMap.Layout spots, string markSprite, int markOrder, float markScale, float markShare, bool active)
        {
            var holder = new GameObject(w, name);
            holder.transform.localPosition = new Vector3(FacePosition, 0);
            for (int i = 0; i < spots.points.Count; i++)
            {
                var h = Obj(tag + "_spot_" + (i + 1).ToString("000"), holder.transform, spots.points[i]);
                h.tag = tag;
                Box(h, new Vector2(spots.hotspotSize, spots.hotspotSize)).isStatic = true; // touched by tools, never by each other
                // scattered a little, in size and place, so the marks do not show the grid
                var mark = Obj("mark", h.transform, Jitter(i + 7, 0.05f), markSprite, markOrder, markScale * (0.7f + 0.6f * Noise(i, 1)));
                mark.transform.localEulerAngles = new Vector3(0, 0, 50 * Noise(i, 2) - 25);
                var seen = Noise(i, 4) < markShare;
                mark.GetComponent<SpriteRenderer>().color = Color.white.WithAlpha(seen ? 0.75f + 0.25f * Noise(i, 5) : 0f);
                mark.SetActive(false);
            }
            holder.SetActive(active);
            return holder;
        }
    }
}
