using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>Build index 6: the map of the twenty match levels, the coin wallet and its pop-ups.</summary>
public static class LevelSelectionScene
{
    public const int Columns = 4;
    public static readonly Vector2 TileSize = new(120, 150);
    const float ColumnStep = 132, RowStep = 158, TopRowY = 250;

    public static void Build(World world, Scene scene)
    {
        Ui.Backdrop(world, "levels/background");
        var holder = new GameObject(world, "LevelSelection");
        var script = holder.AddComponent<Level_Selection_Script>();
        Ui.MenuSounds(world, praise: true);
        var canvas = Ui.Canvas(world);
        var c = canvas.transform;

        Ui.SpriteButton(world, "Back_Button", "ui/btn_back", new Vector2(-2.2f, 4.25f), 10, holder, "back", scale: 0.9f);
        // the wallet sits left of centre and low enough to stay clear of a top-right banner
        var bar = Ui.Image(world, c, "Coin_Bar", "levels/coin_bar", new Vector2(-40, 392));
        Ui.Label(world, bar.transform, "Coins", "0", new Vector2(22, 3), new Vector2(120, 44), 32, Color.white, Ui.Plum);

        var levels = LevelTable.For(world);
        for (int i = 0; i < levels.Count && i < Level_Selection_Script.LevelCount; i++)
        {
            int col = i % Columns, row = i / Columns;
            var at = new Vector2((col - (Columns - 1) / 2f) * ColumnStep, TopRowY - row * RowStep);
            LevelButton(world, c, script, levels[i], at);
        }

        PopUp(world, c, "Claim_Coin", "levels/popup_coins", "A gift for you!", pop =>
        {
            Ui.Label(world, pop, "Gift_Text", "+" + Level_Selection_Script.Gift, new Vector2(0, -110), new Vector2(200, 60), 46, Ui.Gold, Ui.Plum, 4);
            Ui.Button(world, pop, "Ok_Button", "ui/btn_ok", new Vector2(0, -200), script, "ok_btn", sound: false);
        });
        PopUp(world, c, "Enough_Coin", "levels/popup_nocoins", "Need more coins", pop =>
        {
            Ui.Button(world, pop, "Video_Button", "levels/btn_video", new Vector2(-20, -140), script, "ShowRewardedVideo");
            Ui.Label(world, pop, "Video_Text", "+" + Level_Selection_Script.VideoReward, new Vector2(100, -140), new Vector2(140, 56), 40, Ui.Gold, Ui.Plum, 4);
            var close = Ui.Button(world, pop, "Close_Button", "ui/btn_close", new Vector2(170, 190), script, "cross_btn", sound: false);
            close.transform.localScale = new Vector3(0.7f, 0.7f, 1);
        });
        PopUp(world, c, "Unlocked_Level_PopUp", "levels/popup_unlocked", "New level open!", pop =>
            Ui.Button(world, pop, "Ok_Button", "ui/btn_ok", new Vector2(0, -190), script, "ok_btn2", sound: false));

        Ui.RatePrompt(world, c);
    }

    /// <summary>A level button: the target look's preview, its number, the lock with the price for
    /// bought levels, and the star place.</summary>
    static void LevelButton(World world, Transform canvas, Level_Selection_Script script, LevelDef level, Vector2 at)
    {
        var tile = Ui.Button(world, canvas, level.Name, "levels/tile", at, script, "level_btn", TileSize, sound: false);
        // some twenty layers a card, and they rarely change: drawn once into a picture of their own
        tile.AddComponent<CachedDrawing>();
        LevelPreview.Build(world, tile.transform, level);                                                          // 0
        Ui.Label(world, tile.transform, "Number", level.Number().ToString(), new Vector2(-38, 55), new Vector2(40, 34), 24,
            Color.white, Ui.Plum, 3);                                                                                 // 1
        if (level.Price > 0)
        {
            tile.enabled = false;
            var lockGo = new GameObject(world, "Level_Lock", tile.transform);                                       // 2
            lockGo.AddComponent<RectTransform>().sizeDelta = TileSize;
            // the whole veil buys, so a small finger need not find the price pill
            Ui.Button(world, lockGo.transform, "Buy_Button", "levels/lock_veil", Vector2.Zero, script, "level_locked_btn", TileSize, sound: false);
            var price = Ui.Image(world, lockGo.transform, "Price", "levels/price_pill", new Vector2(0, -48));
            Ui.Label(world, price.transform, "Price_Text", level.Price.ToString(), new Vector2(10, 3), new Vector2(70, 30), 22, Color.white, Ui.Plum, 3);
        }
        else
        {
            // keeps the star place at child 3 on every button
            var none = new GameObject(world, "No_Lock", tile.transform);
            none.AddComponent<RectTransform>().sizeDelta = Vector2.Zero;
        }
        var slot = Ui.Image(world, tile.transform, "Star_Slot", "levels/star_slot", new Vector2(40, 55), new Vector2(34, 34));    // 3
        var star = Ui.Image(world, slot.transform, level.Name + "_Star_Show", "levels/star", Vector2.Zero, new Vector2(38, 38));
        star.GetComponent<Image>().enabled = false;
    }

    /// <summary>A pop-up parked off screen: a dimmer over the map and a card with a heading.</summary>
    static void PopUp(World world, Transform canvas, string name, string card, string heading, Action<Transform> content)
    {
        var pop = new GameObject(world, name, canvas);
        pop.AddComponent<RectTransform>().sizeDelta = new Vector2(440, 440);
        pop.transform.localPosition = Level_Selection_Script.Hidden;
        Ui.Image(world, pop.transform, "Dim", null, Vector2.Zero, new Vector2(1200, 1100), new Color(0.25f, 0.1f, 0.3f, 0.45f), raycast: true);
        var body = Ui.Image(world, pop.transform, "Card", card, Vector2.Zero, raycast: true);
        Ui.Label(world, body.transform, "Heading", heading, new Vector2(0, 170), new Vector2(300, 50), 30, Color.white, Ui.Plum, 3);
        content(body.transform);
        pop.SetActive(false);
    }
}
