using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Rigs;

/// <summary>One worn item's place on a character: its object's name, sorting order, and local
/// position and scale under the character's root. Every item of a slot is drawn on the slot's
/// canvas, so the one position fits every item of it.</summary>
public sealed record BodySlot(string Name, int Order, Vector2 Position, float Scale, string Canvas);

/// <summary>What to build beside the figure itself.</summary>
public sealed record BodyOptions
{
    /// <summary>Raise the right arm and wave it (front screens).</summary>
    public bool Wave { get; init; }
    /// <summary>Blink (and, for the girl, let the mouth answer her voice sounds).</summary>
    public bool Blink { get; init; } = true;
    /// <summary>Just the figure and its slots, nothing that moves: previews and thumbnails.</summary>
    public bool Compact { get; init; }
    /// <summary>Object names of the boy's hair, shoes and glasses when the girl's use the plain ones
    /// in the same scene (the photo scene calls them "Boy_Hair", "Boy_Shoes", "Boy_Glasses").</summary>
    public bool PrefixBoyNames { get; init; }
    /// <summary>Local scale of the character's root.</summary>
    public float Scale { get; init; } = 1f;

    public static readonly BodyOptions Default = new();
}

/// <summary>
/// The full-length girl. Her head is the face close-up (<see cref="FaceRig"/>) scaled down, so the
/// makeup drawn on the face canvas fits her at every size; her body and clothes share one taller
/// canvas (860 x 1800 px) whose pivot sits on the face canvas' centre, so body, face and every item
/// share one local position and scale. Art px of the face canvas convert with <see cref="Local"/>.
/// </summary>
public sealed class GirlRig
{
    /// <summary>Local scale of every canvas under "Girl" (art px to "Girl" units: Scale / 96).</summary>
    public const float Scale = 0.36f;
    /// <summary>Where the face canvas' centre (and the body canvas' pivot) sits under "Girl".</summary>
    public static readonly Vector2 Anchor = new(-0.33f, 4.15f);

    // sorting orders; the face keeps its own (ears 1, head 2, features 4, brows 5, makeup 6..11)
    public const int BodyOrder = 1, OutfitOrder = 3, ShoesOrder = 3, DressOrder = 4, ArmsOrder = 5,
        HairOrder = 13, GlassesOrder = 14;

    public static readonly BodySlot Hair = new("Hair", HairOrder, Anchor, Scale, "girl");
    public static readonly BodySlot Dress = new("Dress", DressOrder, Anchor, Scale, "girl");
    public static readonly BodySlot Shoes = new("Shoes", ShoesOrder, Anchor, Scale, "girl");
    public static readonly BodySlot Glasses = new("Glasses", GlassesOrder, Anchor, Scale, "girl");
    public static readonly IReadOnlyList<BodySlot> Slots = new[] { Hair, Dress, Shoes, Glasses };

    /// <summary>The hair she wears until one is chosen.</summary>
    public const string DefaultHair = "girl/hair_default";

    /// <summary>Framings of the dress-up scenes: local position and scale of "Girl".</summary>
    public static readonly (Vector2 position, float scale) HeadFraming = (new(1.14f, -14.14f), 3.5f),
        DressFraming = (new(-0.04f, -1.1f), 1f), ShoesFraming = (new(0.51f, 0.95f), 1.5f);

    public GameObject Root { get; private set; }
    public FaceRig Face { get; private set; }
    public SpriteRenderer Body, Outfit, ArmLeft, ArmRight, Forearm;
    public SpriteRenderer HairItem, DressItem, ShoesItem, GlassesItem;
    public Wave Waving { get; private set; }

    /// <summary>Builds "Girl" under <paramref name="parent"/> (or as a root) at a local position.
    /// Hair shows the default hair; dress, shoes and glasses start hidden.</summary>
    public static GirlRig Build(World world, Transform parent, Vector2 position, BodyOptions options = null)
    {
        options ??= BodyOptions.Default;
        var rig = new GirlRig { Root = new GameObject(world, "Girl", parent) };
        var root = rig.Root.transform;
        BodyRig.Frame(root, position, options.Scale);

        rig.Body = BodyRig.Layer(root, "Body", "girl/body", BodyOrder, Anchor, Scale);
        rig.Face = FaceRig.Build(world, root, Anchor, "Face");
        rig.Face.Root.transform.localScale = new Vector3(Scale, Scale, 1);
        // her hair is a worn item here, and the robe belongs to the spa
        rig.Face.HairBack.enabled = false;
        rig.Face.HairFront.enabled = false;
        rig.Face.Robe.enabled = false;
        if (options.Compact || !options.Blink) rig.Face.Mood.enabled = false;
        else rig.Face.Mood.reactions.Add(("Laugh_Sound", world.Sprites.Get("face/mouth_laugh")));

        rig.Outfit = BodyRig.Layer(root, "Outfit", "girl/outfit", OutfitOrder, Anchor, Scale);
        rig.ShoesItem = BodyRig.Item(root, Shoes, null);
        rig.DressItem = BodyRig.Item(root, Dress, null);
        rig.ArmLeft = BodyRig.Layer(root, "Arm_L", "girl/arm_l", ArmsOrder, Anchor, Scale);
        bool wave = options.Wave && !options.Compact;
        rig.ArmRight = BodyRig.Layer(root, "Arm_R", wave ? "girl/arm_r_up" : "girl/arm_r", ArmsOrder, Anchor, Scale);
        if (wave)
        {
            // the forearm turns about the elbow: a pivot object there, the sprite offset back onto the canvas
            var elbow = Local(646, 582);
            var pivot = new GameObject(world, "Wave_Pivot", root);
            pivot.transform.localPosition = new Vector3(elbow, 0);
            rig.Forearm = BodyRig.Layer(pivot.transform, "Forearm", "girl/arm_r_wave", ArmsOrder, Anchor - elbow, Scale);
            rig.Waving = pivot.AddComponent<Wave>();
        }
        rig.HairItem = BodyRig.Item(root, Hair, DefaultHair);
        rig.GlassesItem = BodyRig.Item(root, Glasses, null);

        // the tank top and shorts only show while no dress is worn
        var follow = rig.Root.AddComponent<ShowWhileHidden>();
        follow.shown = rig.Outfit;
        follow.covers = new[] { rig.DressItem };
        follow.Refresh();
        return rig;
    }

    /// <summary>Face-canvas art px (y down; the body canvas continues it below y 720, x from -160)
    /// to "Girl" units.</summary>
    public static Vector2 Local(float px, float py) => Anchor + FaceRig.Local(px, py) * Scale;
}

/// <summary>
/// The full-length boy, on his own 760 x 1800 px canvas (pivot at its centre): base body with head,
/// blinking eyes and a smile; every worn item on the same canvas at the same local position.
/// </summary>
public sealed class BoyRig
{
    public const float CanvasWidthPx = 760, CanvasHeightPx = 1800, Scale = 0.36f;
    /// <summary>Where the boy canvas' centre sits under "Boy".</summary>
    public static readonly Vector2 Anchor = new(0.22f, 1.66f);

    public const int BodyOrder = 1, HeadOrder = 2, FaceOrder = 3, EyeBrowOrder = 4, BaseOrder = 3, ShoesOrder = 4,
        PentOrder = 5, ShirtOrder = 6, CoatOrder = 7, TieOrder = 8, BowOrder = 8, GlassesOrder = 10, HairOrder = 9;

    public static readonly BodySlot Coat = new("Coat", CoatOrder, Anchor, Scale, "boy");
    public static readonly BodySlot Shirt = new("Shirt", ShirtOrder, Anchor, Scale, "boy");
    public static readonly BodySlot Pent = new("Pent", PentOrder, Anchor, Scale, "boy");
    public static readonly BodySlot Shoes = new("Shoes", ShoesOrder, Anchor, Scale, "boy");
    public static readonly BodySlot Tie = new("Tie", TieOrder, Anchor, Scale, "boy");
    public static readonly BodySlot Bow = new("Bow", BowOrder, Anchor, Scale, "boy");
    public static readonly BodySlot Glasses = new("Glasses", GlassesOrder, Anchor, Scale, "boy");
    public static readonly BodySlot Hair = new("Hair", HairOrder, Anchor, Scale, "boy");
    public static readonly BodySlot EyeBrow = new("Eye_Brow", EyeBrowOrder, Anchor, Scale, "boy");
    public static readonly IReadOnlyList<BodySlot> Slots = new[] { Coat, Shirt, Pent, Shoes, Tie, Bow, Glasses, Hair, EyeBrow };

    public const string DefaultHair = "boy/hair_default", DefaultEyeBrow = "boy/eyebrow_default";

    /// <summary>Framings of the boy dress-up: local position and scale of "Boy".</summary>
    public static readonly (Vector2 position, float scale) UpperFraming = (new(-0.48f, -3.51f), 1.8f),
        PentFraming = (new(-0.54f, 1.32f), 1.5f), ShoesFraming = (new(-0.35f, -0.58f), 1f), HeadFraming = (new(-0.45f, -10.1f), 3f);

    public GameObject Root { get; private set; }
    public SpriteRenderer Body, Head, Eyes, EyesClosed, Mouth, Undershirt, Shorts;
    public SpriteRenderer CoatItem, ShirtItem, PentItem, ShoesItem, TieItem, BowItem, GlassesItem, HairItem, EyeBrowItem;

    /// <summary>Builds "Boy" under <paramref name="parent"/> (or as a root). Hair and eyebrows show
    /// their defaults; the other items start hidden over his tee and shorts.</summary>
    public static BoyRig Build(World world, Transform parent, Vector2 position, BodyOptions options = null)
    {
        options ??= BodyOptions.Default;
        var rig = new BoyRig { Root = new GameObject(world, "Boy", parent) };
        var root = rig.Root.transform;
        BodyRig.Frame(root, position, options.Scale);
        string N(string name) => options.PrefixBoyNames && name is "Hair" or "Shoes" or "Glasses" ? "Boy_" + name : name;

        rig.Body = BodyRig.Layer(root, "Boy_Body", "boy/body", BodyOrder, Anchor, Scale);
        rig.Head = BodyRig.Layer(root, "Boy_Head", "boy/head", HeadOrder, Anchor, Scale);
        rig.Eyes = BodyRig.Layer(root, "Boy_Eyes", "boy/eyes_open", FaceOrder, Anchor, Scale);
        rig.EyesClosed = BodyRig.Layer(root, "Boy_Eyes_Closed", "boy/eyes_closed", FaceOrder, Anchor, Scale);
        rig.EyesClosed.enabled = false;
        rig.Mouth = BodyRig.Layer(root, "Boy_Mouth", "boy/mouth_smile", FaceOrder, Anchor, Scale);
        rig.Shorts = BodyRig.Layer(root, "Boy_Shorts", "boy/shorts", BaseOrder, Anchor, Scale);
        rig.Undershirt = BodyRig.Layer(root, "Boy_Tee", "boy/tee", BaseOrder, Anchor, Scale);

        rig.EyeBrowItem = BodyRig.Item(root, EyeBrow with { Name = N(EyeBrow.Name) }, DefaultEyeBrow);
        rig.PentItem = BodyRig.Item(root, Pent, null);
        rig.ShoesItem = BodyRig.Item(root, Shoes with { Name = N(Shoes.Name) }, null);
        rig.ShirtItem = BodyRig.Item(root, Shirt, null);
        rig.CoatItem = BodyRig.Item(root, Coat, null);
        rig.TieItem = BodyRig.Item(root, Tie, null);
        rig.BowItem = BodyRig.Item(root, Bow, null);
        rig.HairItem = BodyRig.Item(root, Hair with { Name = N(Hair.Name) }, DefaultHair);
        rig.GlassesItem = BodyRig.Item(root, Glasses with { Name = N(Glasses.Name) }, null);

        // a shirt covers his tee (a coat is worn open over it); trousers cover his shorts
        var tee = rig.Root.AddComponent<ShowWhileHidden>();
        tee.shown = rig.Undershirt;
        tee.covers = new[] { rig.ShirtItem };
        tee.Refresh();
        var shorts = rig.Root.AddComponent<ShowWhileHidden>();
        shorts.shown = rig.Shorts;
        shorts.covers = new[] { rig.PentItem };
        shorts.Refresh();

        if (!options.Compact && options.Blink)
        {
            var blink = rig.Root.AddComponent<FaceMood>();
            blink.eyesClosed = rig.EyesClosed;
            blink.blinkEvery = 3.6f;
        }
        return rig;
    }

    /// <summary>Boy-canvas art px (y down) to "Boy" units.</summary>
    public static Vector2 Local(float px, float py) =>
        Anchor + new Vector2(px - CanvasWidthPx / 2, CanvasHeightPx / 2 - py) / FaceRig.PxPerUnit * Scale;
}

/// <summary>Shared pieces of the two body rigs.</summary>
public static class BodyRig
{
    /// <summary>The girl's wardrobe: art folder prefix of each category and how many items it has
    /// ("girl/hair1".."girl/hair8"); each item's button art is "girl/btn/" + its name.</summary>
    public static readonly IReadOnlyList<(string prefix, int count)> GirlWardrobe = new[]
    {
        ("girl/hair", 8), ("girl/long_dress", 8), ("girl/short_dress", 8), ("girl/shoes", 8), ("girl/glasses", 6),
    };

    /// <summary>The boy's wardrobe. Shoes: the buttons are "boy/btn/boy_shoes1".."6" and the worn
    /// sprites follow <see cref="BoyShoeSprite"/>.</summary>
    public static readonly IReadOnlyList<(string prefix, int count)> BoyWardrobe = new[]
    {
        ("boy/boy_coat", 6), ("boy/boy_shirt", 6), ("boy/boy_pent", 6), ("boy/boy_shoes", 6), ("boy/boy_tie", 6),
        ("boy/boy_bow", 6), ("boy/boy_glasses", 6), ("boy/boy_hair", 6), ("boy/boy_eyebrow", 4),
    };

    /// <summary>Art key of the boy's worn shoes at array index k: the button's name, "-", k + 1.</summary>
    public static string BoyShoeSprite(int k) => $"boy/boy_shoes{k + 1}-{k + 1}";

    /// <summary>The item button art of an item ("girl/hair3" gives "girl/btn/hair3").</summary>
    public static string ButtonOf(string itemKey)
    {
        int slash = itemKey.LastIndexOf('/');
        return itemKey[..slash] + "/btn/" + itemKey[(slash + 1)..];
    }

    /// <summary>Worn and button art keys of a wardrobe, in array order.</summary>
    public static IEnumerable<(string worn, string button)> Items(IReadOnlyList<(string prefix, int count)> wardrobe) =>
        wardrobe.SelectMany(c => Enumerable.Range(1, c.count).Select(i =>
            (c.prefix == "boy/boy_shoes" ? BoyShoeSprite(i - 1) : c.prefix + i, ButtonOf(c.prefix + i))));

    /// <summary>Puts a character's root at a local position and scale (a framing), at once.</summary>
    public static void Frame(Transform root, Vector2 position, float scale)
    {
        root.localPosition = new Vector3(position, 0);
        root.localScale = new Vector3(scale, scale, 1);
    }

    /// <summary>A position array for a slot (every item of a slot sits at the slot's position).</summary>
    public static Vector2[] Positions(BodySlot slot, int count) => Filled(slot.Position, count);

    /// <summary>The same point <paramref name="count"/> times (a loop: repeating a struct through the
    /// library is compiled at run time, in the scenes' first build).</summary>
    public static Vector2[] Filled(Vector2 v, int count)
    {
        var all = new Vector2[count];
        for (int i = 0; i < all.Length; i++) all[i] = v;
        return all;
    }

    /// <summary>A worn item's object; shows <paramref name="defaultKey"/>, or starts hidden without one.</summary>
    internal static SpriteRenderer Item(Transform root, BodySlot slot, string defaultKey)
    {
        var sr = Layer(root, slot.Name, defaultKey, slot.Order, slot.Position, slot.Scale);
        sr.enabled = defaultKey != null;
        return sr;
    }

    internal static SpriteRenderer Layer(Transform parent, string name, string key, int order, Vector2 position, float scale)
    {
        var w = parent.gameObject.world;
        var go = new GameObject(w, name, parent);
        go.transform.localPosition = new Vector3(position, 0);
        go.transform.localScale = new Vector3(scale, scale, 1);
        var sr = go.AddComponent<SpriteRenderer>();
        if (key != null) sr.sprite = w.Sprites.Get(key);
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>
    /// Places a UI image so that a character canvas (face, girl body or boy) lines up with the other
    /// layers placed by this call with the same <paramref name="anchor"/> and <paramref name="scale"/>:
    /// the sprite's pivot goes to the anchor (canvas units), drawn <paramref name="scale"/> canvas
    /// units per art px. For level previews and other UI-sized characters.
    /// </summary>
    public static void PlaceUi(Image image, Sprite sprite, Vector2 anchor, float scale)
    {
        image.sprite = sprite;
        var rt = image.rect;
        if (sprite == null) return;
        var sizePx = sprite.size * FaceRig.PxPerUnit;
        rt.sizeDelta = sizePx * scale;
        rt.pivot = sprite.pivot;
        image.transform.localPosition = new Vector3(anchor, 0);
    }
}

/// <summary>Shows a base layer only while none of the items that cover it is shown.</summary>
public class ShowWhileHidden : Behaviour
{
    public SpriteRenderer shown;
    public SpriteRenderer[] covers = Array.Empty<SpriteRenderer>();

    protected override void LateUpdate() => Refresh();

    public void Refresh()
    {
        if (shown == null) return;
        bool covered = false;
        foreach (var c in covers) if (c != null && c.enabled && c.sprite != null && c.gameObject.activeInHierarchy) { covered = true; break; }
        if (shown.enabled == covered) shown.enabled = !covered;
    }
}

/// <summary>Swings its object to and fro about its own position: the girl's waving forearm.</summary>
public class Wave : Behaviour
{
    public float degrees = 14f, period = 1.1f;

    protected override void Update()
    {
        var t = World.Time.time;
        transform.localEulerAngles = new Vector3(0, 0, degrees * MathF.Sin(t * MathF.Tau / period));
    }
}
