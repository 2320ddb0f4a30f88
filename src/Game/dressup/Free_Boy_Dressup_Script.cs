using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// The boy's dress-up: nine categories, each item taken off again by a second press; a coat and a
/// shirt take each other off, and so do a tie and a bow tie. A coat or a shirt with trousers, hair,
/// eyebrows and shoes completes the look; so does a chosen pair of glasses or a chosen tie on its own.
/// </summary>
public class Free_Boy_Dressup_Script : DressupScript
{
    public GameObject coat_panel, pent_panel, shoes_panel, tie_panel, bow_panel, glasses_panel, eye_brow_panel, hair_panel, shirt_panel;
    public Sprite[] coat_array, pent_array, shoes_array, tie_array, bow_array, glasses_array, eye_brow_array, hair_array, shirt_array;
    public Vector2[] hair_pos, shirt_pos, pent_pos;

    protected override CategoryDef[] Table => Categories.Boy;
    protected override string Character => "Boy";
    protected override string DoneKey => "boy_dressup_done";

    bool coat_bool => Chosen(Categories.BoyCoat);
    bool shirt_bool => Chosen(Categories.BoyShirt);
    bool pent_bool => Chosen(Categories.BoyPent);
    bool shoes_bool => Chosen(Categories.BoyShoes);
    bool tie_bool => Chosen(Categories.BoyTie);
    bool glasses_bool => Chosen(Categories.BoyGlasses);
    bool eyebrow_Bool => Chosen(Categories.BoyEyeBrow);
    bool hair_bool => Chosen(Categories.BoyHair);

    // the bow tie's flag is kept like the others but never asked: a bow tie alone completes nothing
    protected override bool Complete() =>
        ((coat_bool || shirt_bool) && pent_bool && hair_bool && eyebrow_Bool && shoes_bool) || glasses_bool || tie_bool;

    public void coat_btn() => Open(Categories.BoyCoat);
    public void shirt_btn() => Open(Categories.BoyShirt);
    public void pent_btn() => Open(Categories.BoyPent);
    public void shoes_btn() => Open(Categories.BoyShoes);
    public void tie_btn() => Open(Categories.BoyTie);
    public void bow_btn() => Open(Categories.BoyBow);
    public void glasses_btn() => Open(Categories.BoyGlasses);
    public void hair_btn() => Open(Categories.BoyHair);
    public void eye_brow_btn() => Open(Categories.BoyEyeBrow);

    public void coat_panel_work() => Choose(Categories.BoyCoat);
    public void shirt_panel_work() => Choose(Categories.BoyShirt);
    public void pent_panel_work() => Choose(Categories.BoyPent);
    public void shoes_panel_work() => Choose(Categories.BoyShoes);
    public void tie_panel_work() => Choose(Categories.BoyTie);
    public void bow_panel_work() => Choose(Categories.BoyBow);
    public void glasses_panel_work() => Choose(Categories.BoyGlasses);
    public void hair_panel_work() => Choose(Categories.BoyHair);
    public void eye_brow_panel_work() => Choose(Categories.BoyEyeBrow);
}
