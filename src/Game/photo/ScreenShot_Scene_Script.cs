using System.Collections;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// The photo studio: the girl and the boy in the looks chosen earlier in the run, six backgrounds,
/// a swap of their places, and links. It only reads the session record.
/// </summary>
public class ScreenShot_Scene_Script : SceneScript
{
    public Sprite[] hair_array = Array.Empty<Sprite>(), long_dress_array = Array.Empty<Sprite>(), shoes_array = Array.Empty<Sprite>(), glasses_array = Array.Empty<Sprite>();
    public Sprite[] lens_array = Array.Empty<Sprite>(), eyeshade_array = Array.Empty<Sprite>(), eyebrow_array = Array.Empty<Sprite>(),
        eyelash_array = Array.Empty<Sprite>(), lips_array = Array.Empty<Sprite>(), blushon_array = Array.Empty<Sprite>();
    public Sprite[] boy_coat_array = Array.Empty<Sprite>(), boy_pent_array = Array.Empty<Sprite>(), boy_shoes_array = Array.Empty<Sprite>(),
        boy_tie_array = Array.Empty<Sprite>(), boy_bow_array = Array.Empty<Sprite>(), boy_glasses_array = Array.Empty<Sprite>(),
        boy_eye_brow_array = Array.Empty<Sprite>(), boy_hair_array = Array.Empty<Sprite>(), boy_shirt_array = Array.Empty<Sprite>();
    public Vector2[] hair_pos = Array.Empty<Vector2>(), dress_pos = Array.Empty<Vector2>(), shoes_pos = Array.Empty<Vector2>(), glasses_pos = Array.Empty<Vector2>();
    public Vector2[] boy_hair_pos = Array.Empty<Vector2>(), boy_shirt_pos = Array.Empty<Vector2>(), boy_pent_pos = Array.Empty<Vector2>();
    public Sprite[] bgz = Array.Empty<Sprite>();

    int bg_no, character_no;

    /// <summary>One part of the look as this scene rebuilds it: the category (its session field and
    /// object), the scene's sprite and position arrays, and whether the object's renderer is switched on
    /// (objects that show a default from the start are left as they are).</summary>
    public sealed record Row(CategoryDef Category, string Array, string Positions, bool RendererOn)
    {
        public string Object => Category.FullLengthObject;
    }

    public static readonly Row[] Rows =
    {
        new(Categories.GirlHair, nameof(hair_array), nameof(hair_pos), false),
        new(Categories.GirlLongDress, nameof(long_dress_array), nameof(dress_pos), true),
        new(Categories.GirlShoes, nameof(shoes_array), nameof(shoes_pos), true),
        new(Categories.GirlGlasses, nameof(glasses_array), nameof(glasses_pos), true),
        new(Categories.Lens, nameof(lens_array), null, false),
        new(Categories.EyeShade, nameof(eyeshade_array), null, true),
        new(Categories.EyeBrow, nameof(eyebrow_array), null, true),
        new(Categories.EyeLash, nameof(eyelash_array), null, true),
        new(Categories.Lipstick, nameof(lips_array), null, false),
        new(Categories.Blushon, nameof(blushon_array), null, true),
        new(Categories.BoyCoat, nameof(boy_coat_array), null, true),
        new(Categories.BoyPent, nameof(boy_pent_array), nameof(boy_pent_pos), true),
        new(Categories.BoyShoes, nameof(boy_shoes_array), null, true),
        new(Categories.BoyTie, nameof(boy_tie_array), null, true),
        new(Categories.BoyBow, nameof(boy_bow_array), null, true),
        new(Categories.BoyGlasses, nameof(boy_glasses_array), null, true),
        new(Categories.BoyEyeBrow, nameof(boy_eye_brow_array), null, false),
        new(Categories.BoyHair, nameof(boy_hair_array), nameof(boy_hair_pos), true),
        new(Categories.BoyShirt, nameof(boy_shirt_array), nameof(boy_shirt_pos), true),
    };

    /// <summary>Local positions of "Girl" and "Boy" after a swap from arrangement 0 and from 1.</summary>
    public static readonly (Vector2 girl, Vector2 boy)[] Swaps = { (new(1.05f, -1.14f), new(-1.08f, -0.58f)), (new(-0.58f, -1.14f), new(0.77f, -0.58f)) };

    public Sprite[] ArrayOf(Row r) => (Sprite[])GetType().GetField(r.Array)!.GetValue(this);
    public Vector2[] PositionsOf(Row r) => r.Positions == null ? null : (Vector2[])GetType().GetField(r.Positions)!.GetValue(this);

    protected override void Start()
    {
        var look = Look.FromSession(GameManager.For(World), Rows.Select(r => r.Category));
        foreach (var row in Rows)
        {
            var name = look[row.Category];
            if (name == null) continue;
            var sprites = ArrayOf(row);
            var positions = PositionsOf(row);
            for (int k = 0; k < sprites.Length; k++)
            {
                if (sprites[k]?.name != name) continue;
                var sr = Renderer(row.Object);
                if (sr == null) { World.Log.Error($"photo: no object \"{row.Object}\" for {row.Category.SessionField}"); break; }
                sr.sprite = sprites[k];
                if (positions != null)
                {
                    if (k < positions.Length) World.Tweens.MoveLocal(sr.gameObject, new Vector3(positions[k], 0), 0.1f).SetEase(Ease.OutQuad);
                    else World.Log.Error($"photo: {row.Positions} has no entry {k}");
                }
                if (row.RendererOn) sr.enabled = true;
            }
        }
    }

    public void bg_btn()
    {
        if (bg_no == 6) bg_no = 0;
        var bg = Renderer("Bg");
        if (bg != null && bg_no < bgz.Length) bg.sprite = bgz[bg_no];
        bg_no++;
    }

    public void switch_character()
    {
        var (girl, boy) = Swaps[character_no];
        SlideTo("Girl", girl);
        SlideTo("Boy", boy);
        character_no = 1 - character_no;
    }

    IEnumerator more() => OpenLink(GameSettings.For(World).MoreGamesLink);

    IEnumerator rate() => OpenLink(GameSettings.For(World).RateLink);

    // a quick second tap while the first is on its way would open the page twice
    bool _linking;

    IEnumerator OpenLink(string url)
    {
        if (_linking) yield break;
        _linking = true;
        yield return new WaitForSeconds(0.2f);
        World.Url.Open(url);
        _linking = false;
    }

    IEnumerator home()
    {
        yield return new WaitForSeconds(0.2f);
        World.Scenes.LoadScene(SceneRegistry.MainMenu);
    }

    /// <summary>The back key: an advert or the rate prompt first, else home.</summary>
    public void Back()
    {
        if (AdOverlay.TakeBackKey(World) || Rate_Script.TakeBackKey(World)) return;
        StartCoroutine(home());
    }
}
