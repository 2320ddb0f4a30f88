using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game.Scenes;

namespace SalonDay.Game;

/// <summary>
/// A level's target look as UI images under a level button: the face close-up layers with the
/// target makeup on them, the hair and glasses, and the dress and shoes beside. The child order is
/// what level selection reads the target from (see <see cref="Level_Selection_Script.Preview"/>).
/// </summary>
public static class LevelPreview
{
    /// <summary>Scale of the face canvas inside a level card, and where its centre sits.</summary>
    public const float FaceScale = 0.23f;
    public static readonly Vector2 FaceAt = new(0, 16);
    static readonly Vector2 FaceSize = new Vector2(540, 720) * FaceScale;

    // face children in reading order; the second is face art that is not read
    static readonly (string name, string field)[] FaceChildren =
    {
        ("Lens", "lens"), ("Nose", null), ("Brows", "eye_brow"), ("Lips", "lips"), ("Blush", "blushon"),
        ("EyeShade", "eye_shade"), ("Lashes", "eye_lash"), ("Glasses", "glasses"),
    };

    public static GameObject Build(World world, Transform parent, LevelDef level)
    {
        var preview = Ui.Image(world, parent, "Preview", "face/head", FaceAt, FaceSize);
        var face = Ui.Image(world, preview.transform, "Face", "face/eyes_open", Vector2.Zero, FaceSize);
        foreach (var (name, field) in FaceChildren)
            Ui.Image(world, face.transform, name, field == null ? "face/nose" : LooksArt.Key(field, level.TargetOf(field)), Vector2.Zero, FaceSize);
        Ui.Image(world, preview.transform, "Hair", LooksArt.Key("hair", level.TargetOf("hair")), Vector2.Zero, FaceSize);
        // the dress and shoes stand on the card's shelf, below the face
        var shelf = new Vector2(0, -54) - FaceAt;
        Ui.Image(world, preview.transform, "Shoes", LooksArt.ThumbKey("shoes", level.TargetOf("shoes")), shelf + new Vector2(24, 0), new Vector2(38, 30))
            .GetComponent<Image>().preserveAspect = true;
        Ui.Image(world, preview.transform, "Dress", LooksArt.ThumbKey("dress", level.TargetOf("dress")), shelf + new Vector2(-24, 0), new Vector2(38, 30))
            .GetComponent<Image>().preserveAspect = true;
        return preview;
    }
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
