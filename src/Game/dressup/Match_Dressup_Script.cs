using System.Collections;
using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game.Rigs;

namespace SalonDay.Game;

/// <summary>
/// The match-mode dress-up controller, the second half of a level: the girl wears the level's target
/// makeup; the target pop-up shows the whole outfit, then reveals it one category at a time (hair,
/// shoes, dress, glasses) while the player copies it, one open panel at a time. Next pays the level's
/// coins, stores its star and shows the level-complete pop-up; its OK flies the coins to the wallet
/// and brings in the side buttons.
/// </summary>
public class Match_Dressup_Script : SceneScript
{
    public const float PopUpSmall = 0.4f, PopUpLarge = 1.2f;
    public static readonly Vector2 NextShown = new(2.49f, -3.15f), NextAway = new(3.99f, -3.15f), HomeAway = new(-4.17f, 2.36f);
    public static readonly Vector3 PopUpShown = new(-0.5f, 0, 0), PopUpHidden = new(-0.5f, 1465.5f, 0);
    public static readonly (string name, Vector2 at)[] SideButtons =
    {
        ("Next_Button", new(2.4f, 2.34f)), ("Bg_Button", new(2.4f, 1.08f)), ("Camera_Button", new(2.4f, -0.18f)), ("Rate_Button", new(2.4f, -1.47f)),
    };

    /// <summary>Coins paid per level group: "Level1".."Level5" the first row, and so on; both ends included.</summary>
    public static readonly (int min, int max)[] RewardBands = { (150, 300), (500, 800), (800, 1000), (1000, 1500) };

    public GameObject hair_panel, dress_panel, shoes_panel, glasses_panel;
    public Sprite[] hair_array = Array.Empty<Sprite>(), long_dress_array = Array.Empty<Sprite>(), shoes_array = Array.Empty<Sprite>(),
        glasses_array = Array.Empty<Sprite>();
    public Sprite[] lens_array = Array.Empty<Sprite>(), eyeshade_array = Array.Empty<Sprite>(), eyebrow_array = Array.Empty<Sprite>(),
        eyelash_array = Array.Empty<Sprite>(), lips_array = Array.Empty<Sprite>(), blushon_array = Array.Empty<Sprite>();
    public Vector2[] hair_pos = Array.Empty<Vector2>(), dress_pos = Array.Empty<Vector2>(), shoes_pos = Array.Empty<Vector2>(),
        glasses_pos = Array.Empty<Vector2>();
    public Vector2[] match_hair_pos = Array.Empty<Vector2>(), match_hair_scale = Array.Empty<Vector2>(), match_dress_pos = Array.Empty<Vector2>();
    public Sprite[] bgz = Array.Empty<Sprite>();

    Wardrobe _wardrobe;
    Vector2 m_h_p, m_h_s, m_d_p;
    int bg_size;
    int bg_no;

    // the category whose right pick has started its completion, so a second press while its panel
    // closes neither takes the item off again nor runs the completion twice
    CategoryDef judged;
    // the level has been paid: a second press of Next before the pop-up comes pays nothing
    bool next_helper;

    // ---------------------------------------------------------------- start

    protected override void Start() => StartCoroutine(Opening());

    IEnumerator Opening()
    {
        // the target is the first thing a player must see: not under the loading scene's advert
        yield return WhileAdvertShown();
        ShowCoins();
        StartCoroutine(LaughLoop(3.5f, 15f));
        var gm = GameManager.For(World);
        foreach (var (field, sprites, girl, image) in new[]
        {
            ("lens", lens_array, "Girl_Eye_Lens", "Match_Lens"), ("eye_shade", eyeshade_array, "Girl_EyeShade", "Match_EyeShade"),
            ("eye_brow", eyebrow_array, "Girl_Eye_Brow", "Match_EyeBrow"), ("eye_lash", eyelash_array, "Girl_EyeLash", "Match_EyeLash"),
            ("lips", lips_array, "Girl_Lips", "Match_Lips"), ("blushon", blushon_array, "Girl_Blushon", "Match_Blushon"),
        })
        {
            foreach (var i in CategoryPanels.Matches(sprites, gm.Get(field)))
            {
                var sr = Renderer(girl);
                if (sr != null) sr.sprite = sprites[i];
                var img = Image(image);
                if (img != null) img.sprite = sprites[i];
            }
        }
        foreach (var k in CategoryPanels.Matches(hair_array, gm.hair))
        {
            var img = Image("Match_Hair");
            if (img == null) break;
            img.sprite = hair_array[k];
            m_h_p = At(match_hair_pos, k);
            m_h_s = At(match_hair_scale, k);
            img.transform.localPosition = new Vector3(m_h_p, 0);
            img.transform.localScale = new Vector3(m_h_s, 0);
        }
        foreach (var k in CategoryPanels.Matches(glasses_array, gm.glasses)) SetImage("Match_Glasses", glasses_array[k]);
        foreach (var k in CategoryPanels.Matches(shoes_array, gm.shoes)) SetImage("Match_Shoes", shoes_array[k]);
        foreach (var k in CategoryPanels.Matches(long_dress_array, gm.dress))
        {
            var img = Image("Match_Dress");
            if (img == null) break;
            img.sprite = long_dress_array[k];
            m_d_p = At(match_dress_pos, k);
            img.transform.localPosition = new Vector3(m_d_p, 0);
        }
        yield return new WaitForSeconds(0.5f);
        ScalePopUp(PopUpLarge, Ease.Linear);
        yield return new WaitForSeconds(1.5f);
        foreach (var n in new[] { "Match_Shoes", "Match_Dress", "Match_Glasses", "Match_Hair" }) { var img = Image(n); if (img != null) img.enabled = false; }
        var hair = Image("Match_Hair");
        if (hair != null)
        {
            hair.transform.localScale = new Vector3(2, 2, 0);
            hair.transform.localPosition = new Vector3(-37.9f, 39, 0);
            hair.enabled = true;
        }
        yield return new WaitForSeconds(0.8f);
        if (hair != null)
        {
            World.Tweens.Scale(hair.gameObject, new Vector3(m_h_s, 0), 0.3f).SetEase(Ease.OutBack);
            World.Tweens.MoveLocal(hair.gameObject, new Vector3(m_h_p, 0), 0.3f).SetEase(Ease.Linear);
        }
        yield return new WaitForSeconds(0.5f);
        // found even while hidden (the level may already be finishing under a quick player)
        var b = World.FindIncludingInactive("Match_PopUp")?.GetComponent<Button>();
        if (b != null) b.enabled = true;
        ScalePopUp(PopUpSmall, Ease.Linear);
        hair_panel?.SetActive(true);
        Frame(GirlRig.HeadFraming);
    }

    static Vector2 At(Vector2[] a, int k) => k < a.Length ? a[k] : Vector2.Zero;

    // ---------------------------------------------------------------- item buttons

    public void hair_panel_work() => Choose(Categories.GirlHair);
    public void shoes_panel_work() => Choose(Categories.GirlShoes);
    public void long_dress_panel_work() => Choose(Categories.GirlLongDress);
    public void glasses_panel_work() => Choose(Categories.GirlGlasses);

    void Choose(CategoryDef c)
    {
        if (judged == c) return;
        var name = CategoryPanels.SpriteName(World.UI.currentSelectedGameObject);
        if (name == null) { World.Log.Error($"{GetType().Name}: {c.Chooser} ran with no item button selected"); return; }
        Wear(c, name);
        if (GameManager.For(World).Get(c.TargetField) == name)
        {
            World.Log.Info("right");
            Play("Right_Sound");
            judged = c;
            StartCoroutine(c.Id switch
            {
                "hair" => "hair_complete", "shoes" => "shoes_complete", "long_dress" => "dress_complete", _ => "glasses_complete",
            });
        }
        else
        {
            Play("Wrong_Sound");
            World.Log.Info("wrong");
        }
    }

    /// <summary>Puts the item on the girl as the free dress-up does (the hair is replaced; a dress, shoes
    /// or glasses already worn comes off again), writing no look into the session record.</summary>
    void Wear(CategoryDef c, string buttonSprite)
    {
        var (sprites, positions) = c.Id switch
        {
            "hair" => (hair_array, hair_pos), "shoes" => (shoes_array, shoes_pos), "long_dress" => (long_dress_array, dress_pos),
            _ => (glasses_array, glasses_pos),
        };
        Wardrobe.Press(c, sprites, positions, buttonSprite);
    }

    /// <summary>What the girl wears now (the dress, shoes and glasses saves).</summary>
    public Wardrobe Wardrobe => _wardrobe ??= new Wardrobe(World, Categories.MatchDress, record: false);

    // ---------------------------------------------------------------- completion sequences

    /// <summary>The reveal of the next target image: its start scale and position, its end scale and
    /// position, where the girl is framed next, and the panel that opens.</summary>
    sealed record Reveal(string image, float fromScale, Vector2 from, float toScale, Func<Vector2> to, (Vector2, float) framing, Func<GameObject> panel);

    IEnumerator hair_complete() => Completed(hair_panel, new Reveal("Match_Shoes", 2, new(-42.9f, 119), 1, () => new(-42.9f, -299.7003f),
        GirlRig.ShoesFraming, () => shoes_panel));
    IEnumerator shoes_complete() => Completed(shoes_panel, new Reveal("Match_Dress", 1.5f, new(-42.9f, -167), 1, () => m_d_p,
        GirlRig.DressFraming, () => dress_panel));
    IEnumerator dress_complete() => Completed(dress_panel, new Reveal("Match_Glasses", 10, new(2, -648), 3.3f, () => new(2, 206),
        GirlRig.HeadFraming, () => glasses_panel));

    IEnumerator Completed(GameObject panel, Reveal r)
    {
        yield return new WaitForSeconds(0.3f);
        panel?.SetActive(false);
        win_sound();
        Play(Sparkles);
        Frame(GirlRig.DressFraming);
        ScalePopUp(PopUpLarge, Ease.Linear);
        var img = Image(r.image);
        if (img != null)
        {
            img.transform.localScale = new Vector3(r.fromScale, r.fromScale, 0);
            img.transform.localPosition = new Vector3(r.from, 0);
            img.enabled = true;
        }
        yield return new WaitForSeconds(0.8f);
        if (img != null)
        {
            World.Tweens.Scale(img.gameObject, new Vector3(r.toScale, r.toScale, 0), 0.3f).SetEase(Ease.Linear);
            World.Tweens.MoveLocal(img.gameObject, new Vector3(r.to(), 0), 0.3f).SetEase(Ease.OutQuad);
        }
        yield return new WaitForSeconds(0.5f);
        ScalePopUp(PopUpSmall, Ease.OutQuad);
        yield return new WaitForSeconds(0.3f);
        Frame(r.framing);
        r.panel()?.SetActive(true);
    }

    IEnumerator glasses_complete()
    {
        yield return new WaitForSeconds(0.3f);
        glasses_panel?.SetActive(false);
        win_sound();
        Play(Confetti);
        Frame(GirlRig.DressFraming);
        yield return new WaitForSeconds(0.5f);
        SlideTo("Next", NextShown);
        yield return new WaitForSeconds(1f);
        Stop(Confetti);
    }

    void Frame((Vector2 position, float scale) f)
    {
        var girl = Named("Girl");
        if (girl == null) return;
        World.Tweens.MoveLocal(girl, new Vector3(f.position, 0), 0.5f).SetEase(Ease.Linear);
        World.Tweens.Scale(girl, new Vector3(f.scale, f.scale, 0), 0.5f).SetEase(Ease.Linear);
    }

    // ---------------------------------------------------------------- level completion

    /// <summary>The coins a level pays, drawn in its group's band; null for a name outside
    /// "Level1".."Level20".</summary>
    public static (int min, int max)? Band(string levelNo)
    {
        if (levelNo == null || !levelNo.StartsWith("Level", StringComparison.Ordinal)) return null;
        if (!int.TryParse(levelNo.AsSpan(5), System.Globalization.NumberStyles.None, null, out var n) || n < 1 || n > 20) return null;
        if (levelNo != "Level" + n) return null;
        return RewardBands[(n - 1) / 5];
    }

    public IEnumerator next()
    {
        // paid once: a second press while the pop-up comes in is ignored
        if (next_helper) yield break;
        next_helper = true;
        yield return new WaitForSeconds(0.2f);
        Named("Bar")?.SetActive(false);
        MoveLinear("Next", NextAway);
        World.Find("Match_PopUp")?.SetActive(false);
        MoveLinear("Home", HomeAway);
        var gm = GameManager.For(World);
        if (Band(gm.level_no) is var (min, max))
        {
            int n = World.Random.Range(min, max + 1);
            World.Store.SetInt("Coins", World.Store.GetInt("Coins") + n);
            var text = Get<Text>("Level_Complete_Text");
            if (text != null) text.text = "Level Completed you earned " + n + " coins.";
        }
        World.Store.SetInt(gm.level_no + "stars", 1);
        yield return new WaitForSeconds(0.3f);
        var pop = Named("Level_Complete");
        if (pop != null) World.Tweens.MoveLocal(pop, PopUpShown, 0.3f).SetEase(Ease.OutBack);
        Play("PopUp_Sound");
    }

    public void ok_btn()
    {
        var pop = Named("Level_Complete");
        if (pop != null) World.Tweens.MoveLocal(pop, PopUpHidden, 0.3f).SetEase(Ease.InBack);
        Play("PopUp_Back_Sound");
        Play("Coin_Particle");
        StartCoroutine(CoinFlight());
        StartCoroutine(SideButtonsIn());
    }

    IEnumerator CoinFlight()
    {
        yield return new WaitForSeconds(0.2f);
        var coins = Named("Coin_Particle");
        var mid = Named("Coin_Position1");
        var wallet = Named("Coin_Position");
        if (coins != null && mid != null) World.Tweens.MoveLocal(coins, mid.transform.localPosition, 0.3f).SetEase(Ease.OutQuad);
        yield return new WaitForSeconds(0.3f);
        if (coins != null && wallet != null) World.Tweens.MoveLocal(coins, wallet.transform.localPosition, 0.3f).SetEase(Ease.OutQuad);
        yield return new WaitForSeconds(0.3f);
        Stop("Coin_Particle");
        Play("Coin_Sound");
        ShowCoins();
    }

    IEnumerator SideButtonsIn()
    {
        yield return new WaitForSeconds(0.5f);
        foreach (var (name, at) in SideButtons) MoveLinear(name, at);
    }

    void MoveLinear(string name, Vector2 to)
    {
        var g = Named(name);
        if (g != null) World.Tweens.MoveLocal(g, new Vector3(to, 0), 0.3f).SetEase(Ease.Linear);
    }

    void ShowCoins()
    {
        var t = Get<Text>("Coins");
        if (t != null) t.text = World.Store.GetInt("Coins").ToString();
    }

    // ---------------------------------------------------------------- side buttons

    public IEnumerator next_btn()
    {
        yield return new WaitForSeconds(0.2f);
        SceneRegistry.GoTo(World, "level_selection");
    }

    public void bg_btn()
    {
        if (bgz.Length == 0) return;
        if (bg_no >= 6 || bg_no >= bgz.Length) bg_no = 0;
        var bg = Renderer("Bg");
        if (bg != null) bg.sprite = bgz[bg_no];
        bg_no++;
    }

    public IEnumerator rate_btn()
    {
        yield return new WaitForSeconds(0.2f);
        World.Url.Open(GameSettings.For(World).RateLink);
    }

    // ---------------------------------------------------------------- the target pop-up and home

    public void match_popup_btn() => MatchLevel.Toggle(this, ref bg_size, PopUpSmall, PopUpLarge);

    void ScalePopUp(float s, Ease ease) => MatchLevel.ScalePopUp(World, s, ease);

    Image Image(string name) => World.FindIncludingInactive(name)?.GetComponent<Image>();

    void SetImage(string name, Sprite s)
    {
        var img = Image(name);
        if (img != null) img.sprite = s;
    }

    public IEnumerator home() => MatchLevel.Home(World, PopUpShown);

    public void stay_btn() => MatchLevel.Stay(World, PopUpHidden);

    public void leave_btn() => MatchLevel.Leave(this);

    /// <summary>The device's back key asks, as "Home" does, and a second press while asking stays;
    /// once the level is paid, it is the way back to the map.</summary>
    public void Back()
    {
        if (!next_helper) { MatchLevel.Back(this, stay_btn, home); return; }
        if (AdOverlay.TakeBackKey(World) || _leaving) return;
        _leaving = true;
        StartCoroutine(next_btn());
    }

    bool _leaving;
}
