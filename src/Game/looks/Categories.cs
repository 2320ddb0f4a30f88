using System.Numerics;

namespace SalonDay.Game;

/// <summary>How an item of a category goes on: picked (shown at once), rubbed on with a tool after the
/// pick, or worn (put on, and in some categories taken off by a second press).</summary>
public enum LookKind { Pick, Rub, Wear }

/// <summary>
/// One category of items put on the girl or the boy, with every name the scenes use for it. Behaviour
/// keyed by category stays in code; this row says which objects, fields and operations it touches.
/// A field a scene does not have is null.
/// </summary>
public sealed class CategoryDef
{
    /// <summary>The catalogue's key for the category ("lipstick", "hair", "boy_coat").</summary>
    public string Id { get; init; }
    public LookKind Kind { get; init; }
    /// <summary>The panel object (and the controller's field of the same name).</summary>
    public string Panel { get; init; }
    /// <summary>The operation of the category button that opens the panel.</summary>
    public string Opener { get; init; }
    /// <summary>The operation every item button of the panel runs.</summary>
    public string Chooser { get; init; }
    /// <summary>The controller's sprite array of the category (face sprites or worn sprites).</summary>
    public string Array { get; init; }
    /// <summary>The controller's position array, parallel to <see cref="Array"/>, where the worn object moves per item.</summary>
    public string Positions { get; init; }
    /// <summary>Face sprite = prefix + item button sprite name; worn sprites carry the button's name ("").</summary>
    public string Prefix { get; init; } = "";
    /// <summary>The object that shows the item (close-up face, or the full-length girl or boy).</summary>
    public string Object { get; init; }
    /// <summary>Whether a pick switches <see cref="Object"/>'s renderer on.</summary>
    public bool RendererOn { get; init; } = true;
    /// <summary>Objects whose renderer a pick switches off (the natural brows under drawn ones).</summary>
    public string[] Hides { get; init; } = System.Array.Empty<string>();
    /// <summary>The same item on the full-length girl (match dress-up, photo).</summary>
    public string FullLengthObject { get; init; }
    /// <summary>The target pop-up's image of the item in match makeup and in match dress-up.</summary>
    public string MatchMakeupImage { get; init; }
    public string MatchDressImage { get; init; }
    /// <summary>Session record field of the free-style look, and of the match level's target.</summary>
    public string SessionField { get; init; }
    public string TargetField { get; init; }
    /// <summary>Unlock key = item button sprite name + suffix; the lock overlay's operation.</summary>
    public string UnlockSuffix { get; init; }
    public string UnlockOperation { get; init; }
    /// <summary>The lock overlay's child index on the item button.</summary>
    public int LockChild { get; init; }
    /// <summary>Item buttons sit in the panel's first child (true) or directly in the panel.</summary>
    public bool ItemContainer { get; init; } = true;
    /// <summary>The rubbing tool object of a <see cref="LookKind.Rub"/> category.</summary>
    public string Tool { get; init; }
    /// <summary>The flag set when the category is done (makeup).</summary>
    public string DoneFlag { get; init; }
    /// <summary>Wear: a second press of the worn item takes it off.</summary>
    public bool TakeOff { get; init; }
    /// <summary>Wear: categories taken off when this one is put on (coat and shirt, tie and bow tie).</summary>
    public string[] Excludes { get; init; } = System.Array.Empty<string>();
    /// <summary>Dress-up: where the category button moves and scales the character.</summary>
    public Vector2? Framing { get; init; }
    public float FramingScale { get; init; } = 1;
    /// <summary>Dress-up: the sound the category button plays; null is a button sound.</summary>
    public string OpenSound { get; init; }
    /// <summary>Boy's shoes: the worn sprite at index k is the button's name + "-" + (k + 1).</summary>
    public bool IndexedNames { get; init; }

    /// <summary>The worn or face sprite name an item button of this category seeks.</summary>
    public string Sought(string buttonSpriteName) => Prefix + buttonSpriteName;

    public string UnlockKey(string buttonSpriteName) => buttonSpriteName + UnlockSuffix;

    public override string ToString() => Id;
}

/// <summary>A rubbing tool: its hotspot tag and counter, when it is done, its hotspot holder, where it
/// is brought out and put away (local), its finish sequence, and its box held (tip) and at rest.</summary>
public sealed record ToolDef(string Name, string Tag, string Counter, int Threshold, string Holder,
    Vector2 Out, Vector2 Away, string Finish, Vector2 TipSize, Vector2 TipCentre, Vector2 RestSize, string Helper);

/// <summary>Every category of the game, by scene, in the order the scenes go through them.</summary>
public static class Categories
{
    // ---------------------------------------------------------------- makeup

    public static readonly CategoryDef Lipstick = new()
    {
        Id = "lipstick", Kind = LookKind.Rub, Panel = "lipstick_panel", Opener = "_table_lipstick", Chooser = "lips_panel_work",
        Array = "lipstick", Prefix = "lips-", Object = "Character_Lips_Main", FullLengthObject = "Girl_Lips",
        MatchMakeupImage = "Match_Face_Lips", MatchDressImage = "Match_Lips", SessionField = "girl_lips", TargetField = "lips",
        UnlockSuffix = "_Lipsvideo", UnlockOperation = "ShowRewardedVideo", Tool = "Lipstick", DoneFlag = "main_lips_helper",
    };

    public static readonly CategoryDef Lens = new()
    {
        Id = "lens", Kind = LookKind.Pick, Panel = "lens_panel", Opener = "_table_eyelens", Chooser = "lens_panel_work",
        Array = "lens", Prefix = "eye-lens-", Object = "Character_Lens", RendererOn = false, FullLengthObject = "Girl_Eye_Lens",
        MatchMakeupImage = "Match_Face_Lens", MatchDressImage = "Match_Lens", SessionField = "girl_lens", TargetField = "lens",
        UnlockSuffix = "_Lensvideo", UnlockOperation = "ShowRewardedVideo2", DoneFlag = "main_lens_helper",
    };

    public static readonly CategoryDef EyeShade = new()
    {
        Id = "eyeshade", Kind = LookKind.Pick, Panel = "eyeshade_panel", Opener = "_table_eyeshade", Chooser = "eyeshade_panel_work",
        Array = "eyeshade", Prefix = "eyeShadow", Object = "Character_EyeShade", FullLengthObject = "Girl_EyeShade",
        MatchMakeupImage = "Match_Face_EyeShade", MatchDressImage = "Match_EyeShade", SessionField = "girl_eyeshade", TargetField = "eye_shade",
        UnlockSuffix = "_EyeShadevideo", UnlockOperation = "ShowRewardedVideo3", DoneFlag = "main_eyeshade_helper",
    };

    public static readonly CategoryDef EyeLash = new()
    {
        Id = "eyelash", Kind = LookKind.Rub, Panel = "eyelash_panel", Opener = "_table_eyelash", Chooser = "eyelash_panel_work",
        Array = "eyelash", Prefix = "eye-lashes", Object = "Character_EyeLash", FullLengthObject = "Girl_EyeLash",
        MatchMakeupImage = "Match_Face_Eye_Lash", MatchDressImage = "Match_EyeLash", SessionField = "girl_eyelash", TargetField = "eye_lash",
        UnlockSuffix = "_EyeLashvideo", UnlockOperation = "ShowRewardedVideo4", Tool = "EyeLash", DoneFlag = "main_eyelash_helper",
    };

    public static readonly CategoryDef EyeBrow = new()
    {
        Id = "eyebrow", Kind = LookKind.Pick, Panel = "eyebrow_panel", Opener = "_table_eyebrow", Chooser = "eyebrow_panel_work",
        Array = "eyebrow", Prefix = "eye-brows", Object = "Character_Eye_Brow_Main", Hides = new[] { "Character_Eye_Brow" },
        FullLengthObject = "Girl_Eye_Brow", MatchMakeupImage = "Match_Face_Eye_Brow", MatchDressImage = "Match_EyeBrow",
        SessionField = "girl_eyebrow", TargetField = "eye_brow",
        UnlockSuffix = "_EyeBrowvideo", UnlockOperation = "ShowRewardedVideo5", DoneFlag = "main_eyebrow_helper",
    };

    public static readonly CategoryDef Blushon = new()
    {
        Id = "blushon", Kind = LookKind.Rub, Panel = "blushon_panel", Opener = "_table_blushon", Chooser = "blushon_panel_work",
        Array = "blushon", Prefix = "blush-on-", Object = "Character_Blushon_Main", FullLengthObject = "Girl_Blushon",
        MatchMakeupImage = "Match_Face_Blushon", MatchDressImage = "Match_Blushon", SessionField = "girl_blushon", TargetField = "blushon",
        UnlockSuffix = "_Blushonvideo", UnlockOperation = "ShowRewardedVideo6", Tool = "Blushon", DoneFlag = "main_blushon_helper",
    };

    /// <summary>Free-style makeup, in the order of its scene start (and of its unlock operations).</summary>
    public static readonly CategoryDef[] Makeup = { Lipstick, Lens, EyeShade, EyeLash, EyeBrow, Blushon };

    /// <summary>Match-mode makeup, in the order it is played.</summary>
    public static readonly CategoryDef[] MatchMakeup = { Lens, EyeShade, EyeBrow, EyeLash, Lipstick, Blushon };

    /// <summary>The three rubbing tools (the controllers' thresholds and tool positions, the drag
    /// component's tip and resting boxes in the tool's local units).</summary>
    public static readonly ToolDef[] Tools =
    {
        new("Lipstick", "lipstick", "lips_count", 28, "lips_collider", new(2.54f, -1.16f), new(3.92f, -1.16f), "lipstick_wait",
            new(0.08f, 0.08f), new(0, 0.8f), new(0.43f, 1.76f), "lips_helper"),
        new("Blushon", "blushon", "blushon_count", 60, "blushon_collider", new(2.32f, -0.82f), new(3.941f, -0.82f), "blushon_wait",
            new(0.05f, 0.05f), new(-0.21f, 0.25f), new(0.62f, 0.69f), "blushon_helper"),
        new("EyeLash", "eyelash", "eyelash_count", 50, "eyelash_collider", new(2.28f, -0.66f), new(4.27f, -0.78f), "eyelash_wait",
            new(0.1f, 0.1f), new(-0.82f, -0.3f), new(1.99f, 0.96f), "eyelash_helper"),
    };

    public static ToolDef ToolNamed(string name) => System.Array.Find(Tools, t => t.Name == name);

    public static ToolDef ToolOf(CategoryDef c) => c.Tool == null ? null : ToolNamed(c.Tool);

    // ---------------------------------------------------------------- girl dress-up

    static CategoryDef GirlWear(string id, string panel, string opener, string chooser, string array, string positions, string obj,
        string session, string target, Vector2 framing, float scale, bool takeOff, string sound = null, string matchImage = null) => new()
    {
        Id = id, Kind = LookKind.Wear, Panel = panel, Opener = opener, Chooser = chooser, Array = array, Positions = positions,
        Object = obj, FullLengthObject = obj, MatchDressImage = matchImage, SessionField = session, TargetField = target,
        UnlockSuffix = "_video", UnlockOperation = "ShowRewardedVideo", TakeOff = takeOff, Framing = framing, FramingScale = scale,
        OpenSound = sound,
    };

    public static readonly CategoryDef GirlHair = GirlWear("hair", "hair_panel", "_hair_btn", "hair_panel_work", "hair_array", "hair_pos",
        "Hair", "girl_hair", "hair", new(1.14f, -14.14f), 3.5f, false, matchImage: "Match_Hair");
    public static readonly CategoryDef GirlLongDress = GirlWear("long_dress", "long_dress_panel", "_long_dress_btn", "long_dress_panel_work",
        "long_dress_array", "dress_pos", "Dress", "girl_dress", "dress", new(-0.04f, -1.1f), 1f, true, "Dress_Sound", "Match_Dress");
    /// <summary>Short dresses share the long dresses' array, chooser, object and field.</summary>
    public static readonly CategoryDef GirlShortDress = GirlWear("short_dress", "short_dress_panel", "_short_dress_btn", "long_dress_panel_work",
        "long_dress_array", "dress_pos", "Dress", "girl_dress", "dress", new(-0.04f, -1.1f), 1f, true, "Dress_Sound", "Match_Dress");
    public static readonly CategoryDef GirlShoes = GirlWear("shoes", "shoes_panel", "_shoes_btn", "shoes_panel_work", "shoes_array", "shoes_pos",
        "Shoes", "girl_shoes", "shoes", new(0.51f, 0.95f), 1.5f, true, matchImage: "Match_Shoes");
    public static readonly CategoryDef GirlGlasses = GirlWear("glasses", "glasses_panel", "_glasses_btn", "glasses_panel_work", "glasses_array",
        "glasses_pos", "Glasses", "girl_glasses", "glasses", new(1.14f, -14.14f), 3.5f, true, matchImage: "Match_Glasses");

    public static readonly CategoryDef[] Girl = { GirlHair, GirlLongDress, GirlShortDress, GirlShoes, GirlGlasses };

    /// <summary>Match dress-up, in the order it is played; one dress panel ("dress_panel") holds both dress kinds.</summary>
    public static readonly CategoryDef[] MatchDress = { GirlHair, GirlShoes, GirlLongDress, GirlGlasses };

    // ---------------------------------------------------------------- boy dress-up

    static CategoryDef BoyWear(string id, string panel, string opener, string chooser, string array, string positions, string obj,
        string session, Vector2 framing, float scale, string photoObject = null, string[] excludes = null, bool indexed = false) => new()
    {
        Id = id, Kind = LookKind.Wear, Panel = panel, Opener = opener, Chooser = chooser, Array = array, Positions = positions,
        Object = obj, FullLengthObject = photoObject ?? obj, SessionField = session, UnlockSuffix = "_boyvideo",
        UnlockOperation = "ShowRewardedVideo", LockChild = 1, ItemContainer = false, TakeOff = true, Framing = framing,
        FramingScale = scale, Excludes = excludes ?? System.Array.Empty<string>(), IndexedNames = indexed,
    };

    public static readonly CategoryDef BoyCoat = BoyWear("boy_coat", "coat_panel", "coat_btn", "coat_panel_work", "coat_array", null, "Coat",
        "boy_coat", new(-0.48f, -3.51f), 1.8f, excludes: new[] { "boy_shirt" });
    public static readonly CategoryDef BoyShirt = BoyWear("boy_shirt", "shirt_panel", "shirt_btn", "shirt_panel_work", "shirt_array", "shirt_pos",
        "Shirt", "boy_shirt", new(-0.48f, -3.51f), 1.8f, excludes: new[] { "boy_coat" });
    public static readonly CategoryDef BoyPent = BoyWear("boy_pent", "pent_panel", "pent_btn", "pent_panel_work", "pent_array", "pent_pos", "Pent",
        "boy_pent", new(-0.54f, 1.32f), 1.5f);
    public static readonly CategoryDef BoyShoes = BoyWear("boy_shoes", "shoes_panel", "shoes_btn", "shoes_panel_work", "shoes_array", null, "Shoes",
        "boy_shoes", new(-0.35f, -0.58f), 1f, photoObject: "Boy_Shoes", indexed: true);
    public static readonly CategoryDef BoyTie = BoyWear("boy_tie", "tie_panel", "tie_btn", "tie_panel_work", "tie_array", null, "Tie",
        "boy_tie", new(-0.48f, -3.51f), 1.8f, excludes: new[] { "boy_bow" });
    public static readonly CategoryDef BoyBow = BoyWear("boy_bow", "bow_panel", "bow_btn", "bow_panel_work", "bow_array", null, "Bow",
        "boy_bow", new(-0.48f, -3.51f), 1.8f, excludes: new[] { "boy_tie" });
    public static readonly CategoryDef BoyGlasses = BoyWear("boy_glasses", "glasses_panel", "glasses_btn", "glasses_panel_work", "glasses_array", null,
        "Glasses", "boy_glasses", new(-0.45f, -10.1f), 3f, photoObject: "Boy_Glasses");
    public static readonly CategoryDef BoyHair = BoyWear("boy_hair", "hair_panel", "hair_btn", "hair_panel_work", "hair_array", "hair_pos", "Hair",
        "boy_hair", new(-0.45f, -10.1f), 3f, photoObject: "Boy_Hair");
    public static readonly CategoryDef BoyEyeBrow = BoyWear("boy_eyebrow", "eye_brow_panel", "eye_brow_btn", "eye_brow_panel_work", "eye_brow_array",
        null, "Eye_Brow", "boy_eyebrow", new(-0.45f, -10.1f), 3f);

    public static readonly CategoryDef[] Boy = { BoyCoat, BoyShirt, BoyPent, BoyShoes, BoyTie, BoyBow, BoyGlasses, BoyHair, BoyEyeBrow };

    /// <summary>Every category, for lookups by id.</summary>
    public static readonly CategoryDef[] All = Makeup.Concat(Girl).Concat(Boy).ToArray();

    public static CategoryDef ById(string id) => System.Array.Find(All, c => c.Id == id);

    public static CategoryDef ByChooser(IEnumerable<CategoryDef> table, string chooser) => table.FirstOrDefault(c => c.Chooser == chooser);
}
