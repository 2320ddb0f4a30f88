using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game.Rigs;
using SalonDay.Game.Scenes;

namespace SalonDay.Game;

/// <summary>
/// A level's target look as UI images under a level button: the face close-up layers with the
/// target makeup on them, the hair and glasses, and the dress and shoes beside. The child order is
/// what level selection reads the target from (see <see cref="Level_Selection_Script.Preview"/>).
/// </summary>
public static class LevelPreview
{
    /// <summary>Canvas units per art px inside a level card, and where the face canvas' centre sits
    /// (every layer's pivot goes there, so face, makeup, hair and glasses line up as on the rigs).</summary>
    public const float ArtScale = 0.142f;
    public static readonly Vector2 FaceAt = new(0, 24);

    // face children in reading order; the second is face art that is not read
    static readonly (string name, string field)[] FaceChildren =
    {
        ("Lens", "lens"), ("Nose", null), ("Brows", "eye_brow"), ("Lips", "lips"), ("Blush", "blushon"),
        ("EyeShade", "eye_shade"), ("Lashes", "eye_lash"), ("Glasses", "glasses"),
    };

    public static GameObject Build(World world, Transform parent, LevelDef level)
    {
        var preview = Layer(world, parent, "Preview", "face/head", FaceAt);
        var face = Layer(world, preview.transform, "Face", "face/eyes_open", Vector2.Zero);
        foreach (var (name, field) in FaceChildren)
            Layer(world, face.transform, name, field == null ? "face/nose" : LooksArt.Key(field, level.TargetOf(field)), Vector2.Zero);
        Layer(world, preview.transform, "Hair", LooksArt.Key("hair", level.TargetOf("hair")), Vector2.Zero);
        // the dress and shoes stand on the card's shelf, below the face, as their buttons show them
        var shelf = new Vector2(0, -40) - FaceAt;
        Thumb(world, preview.transform, "Shoes", LooksArt.ThumbKey("shoes", level.TargetOf("shoes")), shelf + new Vector2(24, 0));
        Thumb(world, preview.transform, "Dress", LooksArt.ThumbKey("dress", level.TargetOf("dress")), shelf + new Vector2(-24, 0));
        return preview;
    }

    static GameObject Layer(World world, Transform parent, string name, string key, Vector2 at)
    {
        var go = Ui.Image(world, parent, name, null, at);
        BodyRig.PlaceUi(go.GetComponent<Image>(), key == null ? null : world.Sprites.Get(key), at, ArtScale);
        return go;
    }

    static void Thumb(World world, Transform parent, string name, string key, Vector2 at) =>
        Ui.Image(world, parent, name, key, at, new Vector2(40, 40)).GetComponent<Image>().preserveAspect = true;
}

/// <summary>Where the art of a look item lives, by target field and item name.</summary>
public static class LooksArt
{
    /// <summary>The item as worn on the face close-up canvas (makeup, hair, glasses).</summary>
    public static string Key(string field, string item) => item == null ? null : field switch
    {
        "hair" or "glasses" => "girl/" + item,
        _ => "makeup/" + item,
    };

    /// <summary>The item's button picture (dress and shoes are shown small, as their buttons show them).</summary>
    public static string ThumbKey(string field, string item) => item == null ? null : "girl/btn/" + item;
}
