using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// The girl's dress-up: five category buttons open the wardrobe panels and frame her; items go on
/// at once and the worn sprite's name goes to the session record; a dress, shoes or glasses come off
/// again with a second press, hair is only ever replaced. Hair, a dress, shoes and glasses each
/// chosen once bring "Next" in. She laughs now and then.
/// </summary>
public class Free_Dressup_Script : DressupScript
{
    public GameObject hair_panel, long_dress_panel, short_dress_panel, shoes_panel, glasses_panel;
    /// <summary>Both dress panels' dresses: long ones first, then short ones.</summary>
    public Sprite[] hair_array, long_dress_array, shoes_array, glasses_array;
    public Vector2[] hair_pos, dress_pos, shoes_pos, glasses_pos;

    protected override CategoryDef[] Table => Categories.Girl;
    protected override string Character => "Girl";
    protected override string DoneKey => "girl_dressup_done";

    bool hair_bool => Chosen(Categories.GirlHair);
    bool dress_bool => Chosen(Categories.GirlLongDress);
    bool shoes_bool => Chosen(Categories.GirlShoes);
    bool glasses_bool => Chosen(Categories.GirlGlasses);

    protected override bool Complete() => dress_bool && shoes_bool && glasses_bool && hair_bool;

    protected override void Start()
    {
        base.Start();
        StartCoroutine(LaughLoop(3.5f, 15f));
    }

    public void _hair_btn() => Open(Categories.GirlHair);
    public void _long_dress_btn() => Open(Categories.GirlLongDress);
    public void _short_dress_btn() => Open(Categories.GirlShortDress);
    public void _shoes_btn() => Open(Categories.GirlShoes);
    public void _glasses_btn() => Open(Categories.GirlGlasses);

    public void hair_panel_work() => Choose(Categories.GirlHair);
    /// <summary>Bound to the item buttons of both dress panels.</summary>
    public void long_dress_panel_work() => Choose(Categories.GirlLongDress);
    public void shoes_panel_work() => Choose(Categories.GirlShoes);
    public void glasses_panel_work() => Choose(Categories.GirlGlasses);
}
