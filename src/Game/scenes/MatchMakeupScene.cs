using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>
/// Build index 11: the first half of a match level. The makeup stage of the free-style scene (face,
/// tools, panels, hotspots) with every item open and no main panel; the target pop-up in the top left
/// corner, "Home" with its stay-or-leave pop-up, and "Next". <see cref="Match_Makeup_Script"/> runs it.
/// </summary>
public static class MatchMakeupScene
{
    /// <summary>The target pop-up's card (canvas units); it hangs from its top left corner.</summary>
    public static readonly Vector2 CardSize = new(420, 500), PopUpCorner = new(-262, 472);
    /// <summary>Where "Home" waits and where "Next" comes in (world).</summary>
    public static readonly Vector2 HomeAt = new(-2.3f, 2.36f), NextHidden = new(4.4f, 2.36f);

    public static void Build(World w, Scene scene)
    {
        var kit = ActivityScaffold.Begin<Match_Makeup_Script>(w, "Makeup_Controller");
        var ctl = kit.ControllerAs<Match_Makeup_Script>();

        kit.Backdrop("makeup/background", order: MakeupStage.BackgroundOrder);
        kit.Sounds(new[] { "Right_Sound", "Wrong_Sound", "Proud_Sound", "Laugh_Sound", "PopUp_Sound", "PopUp_Back_Sound", "Leave_Sound",
            "Down_Sound", "Up_Sound", "Brush_Sound" });

        var face = MakeupStage.BuildFace(w);
        MakeupStage.BuildTools(w);

        var canvas = kit.Canvas("Makeup_Canvas");
        // no item is locked in a level: a locked target would block it
        MakeupStage.Panels(w, canvas.transform, ctl, Categories.MatchMakeup, locks: false);
        MatchPopUp.Face(w, canvas.transform, ctl, PopUpCorner, CardSize);

        kit.WorldButton("Home", "ui/btn_home", HomeAt, MakeupStage.ButtonOrder, nameof(Match_Makeup_Script.home), scale: 0.8f);
        var nextHolder = MakeupStage.Holder(w, "Next_Holder", new(-0.3f, 0));
        kit.WorldButton("Next", "ui/btn_next", NextHidden, MakeupStage.ButtonOrder, nameof(Match_Makeup_Script.next), nextHolder.transform, 0.9f,
            caption: "Next", captionOffset: new(0, -0.66f), fontSize: 26);
        MatchPopUp.Home(w, canvas.transform, ctl, Match_Makeup_Script.HomePopUpHidden);

        kit.Sparkles(MakeupStage.FacePosition + new Vector2(0, 0.4f), 1.7f, MakeupStage.FxOrder, "shell/fx_sparkle_gold");
        kit.Confetti(new(0, 5.3f), MakeupStage.FxOrder + 5, "shell/fx_confetti_rose", "shell/fx_confetti_gold", "shell/fx_confetti_mint",
            "shell/fx_confetti_lavender", "shell/fx_confetti_sky");

        MakeupStage.Hotspots(face, ctl);
        MatchGuide.Build(w);
    }
}

/// <summary>The pop-ups both match scenes share: the target pop-up's card with the face layers and
/// its target images, and the home pop-up that asks whether to stay or leave the level.</summary>
public static class MatchPopUp
{
    public const string Blank = "levels/blank";

    /// <summary>"Match_PopUp": a UI button (off until the target has been shown) that hangs from its top
    /// left corner at <paramref name="corner"/>, small; its card holds the face and the six target images.</summary>
    public static GameObject Face(World w, Transform canvas, Component ctl, Vector2 corner, Vector2 cardSize)
    {
        var pop = Card(w, canvas, ctl, "levels/match_card", corner, cardSize, Match_Makeup_Script.PopUpSmall);
        var card = pop.transform.GetChild(0);
        // the face canvas drawn whole inside the card, a little above its middle
        float k = 0.6f;
        var at = new Vector2(0, -22);
        HeadLayers(w, card, at, k, hair: true);
        FeatureLayers(w, card, at, k, hair: true, image: c => c.MatchMakeupImage);
        return pop;
    }

    /// <summary>The pop-up object, hanging from its top left corner, and its "Card" (child 0) centred in it.</summary>
    public static GameObject Card(World w, Transform canvas, Component ctl, string art, Vector2 corner, Vector2 size, float scale)
    {
        var pop = Ui.Button(w, canvas, "Match_PopUp", null, corner, ctl, "match_popup_btn", size, sound: false);
        pop.GetComponent<Image>().color = new Color(1, 1, 1, 0);
        pop.GetComponent<RectTransform>().pivot = new Vector2(0, 1);
        pop.transform.localScale = new Vector3(scale, scale, 0);
        pop.enabled = false;
        var card = Ui.Image(w, pop.transform, "Card", art, new Vector2(size.X / 2, -size.Y / 2), size);
        // a magnifier says the card can be made bigger
        Ui.Image(w, card.transform, "Zoom", "levels/zoom_badge", new Vector2(size.X / 2 - 34, size.Y / 2 - 34), new Vector2(58, 58));
        return pop.gameObject;
    }

    /// <summary>The face canvas' layers as UI images at <paramref name="at"/>, <paramref name="k"/> canvas
    /// units per art px, in two parts so a body's clothes can go between them: the head, then the
    /// features with each makeup category's target image, named by <paramref name="image"/>.</summary>
    public static void HeadLayers(World w, Transform parent, Vector2 at, float k, bool hair)
    {
        if (hair) Layer(w, parent, "Face_Hair_Back", "face/hair_back", at, k);
        Layer(w, parent, "Face_Ears", "face/ears", at, k);
        Layer(w, parent, "Face_Head", "face/head", at, k);
    }

    public static void FeatureLayers(World w, Transform parent, Vector2 at, float k, bool hair, Func<CategoryDef, string> image)
    {
        // an image whose target is in no array keeps the blank it starts with
        void Target(CategoryDef c) => Layer(w, parent, image(c), Blank, at, k);
        Layer(w, parent, "Face_Eyes", "face/eyes_open", at, k);
        Target(Categories.Lens);
        Target(Categories.EyeLash);
        Layer(w, parent, "Face_Nose", "face/nose", at, k);
        Layer(w, parent, "Face_Mouth", "face/mouth_smile", at, k);
        Target(Categories.EyeShade);
        Target(Categories.Blushon);
        Target(Categories.Lipstick);
        Target(Categories.EyeBrow);
        if (hair) Layer(w, parent, "Face_Hair_Front", "face/hair_front", at, k);
    }

    static void Layer(World w, Transform parent, string name, string key, Vector2 at, float k) =>
        Ui.Image(w, parent, name, key, at, new Vector2(FaceRig.CanvasWidthPx, FaceRig.CanvasHeightPx) * k);

    /// <summary>"Home_PopUp", parked at <paramref name="hidden"/>: a dimmer and a card asking to stay
    /// (a play button) or leave (a house); the buttons' captions sit inside the card's border.</summary>
    public static GameObject Home(World w, Transform canvas, Component ctl, Vector3 hidden)
    {
        var pop = new GameObject(w, "Home_PopUp", canvas);
        pop.AddComponent<RectTransform>().sizeDelta = new Vector2(440, 440);
        pop.transform.localPosition = hidden;
        Ui.Image(w, pop.transform, "Dim", null, Vector2.Zero, new Vector2(1400, 1200), new Color(0.25f, 0.1f, 0.3f, 0.45f), raycast: true);
        var card = Ui.Image(w, pop.transform, "Card", "levels/popup_home", Vector2.Zero, raycast: true);
        Ui.Label(w, card.transform, "Heading", "Leave the level?", new Vector2(0, 170), new Vector2(300, 50), 30, Color.white, Ui.Plum, 3);
        Ui.Button(w, card.transform, "Stay_Button", "ui/btn_play", new Vector2(-90, -88), ctl, "stay_btn", new Vector2(120, 120), sound: false);
        Ui.Label(w, card.transform, "Stay_Label", "Stay", new Vector2(-90, -166), new Vector2(140, 40), 28, Color.white, Ui.Plum, 3);
        Ui.Button(w, card.transform, "Leave_Button", "ui/btn_home", new Vector2(90, -88), ctl, "leave_btn", new Vector2(120, 120), sound: false);
        Ui.Label(w, card.transform, "Leave_Label", "Leave", new Vector2(90, -166), new Vector2(140, 40), 28, Color.white, Ui.Plum, 3);
        return pop;
    }
}
