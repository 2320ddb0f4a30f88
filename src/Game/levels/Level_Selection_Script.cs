/*
 * Runs the level map from saved keys: "Level" plus a number marks a bought level, the same with
 * "stars" its star, "Coins" the balance and "first_time" a claimed gift. Start applies these to
 * the scene, then shows the gift pop-up or the balance. The level handlers learn what was pressed
 * from the UI's current selection, so it must be set before they run. Pop-ups share one slide-in
 * and slide-out pair, and a local Y of 400 divides shown from parked.
 */
using System.Collections;
using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// The level map and the coin wallet: locks and stars rebuilt from the store on every visit, the
/// first-visit gift, buying levels, coins for a video, and starting a level with its target look.
/// </summary>
public class Level_Selection_Script : Behaviour
{
    public const int LevelCount = 20, Gift = 50, VideoReward = 500;
    /// <summary>
    /// Pop-up rest positions. Back and Park compare Y with 400, so shown positions must stay below
    /// it (-0.5, -12) and the hidden one above it (809.5).
    /// </summary>
    public static readonly Vector3 Shown = new(10.5f, -0.5f, 0), ShownLow = new(10.5f, -12f, 0), Hidden = new(10.5f, 809.5f, 0);

    /// <summary>Target fields of the session record and where each is read in a level button's preview
    /// (child indices from the button), in the order they are copied.</summary>
    public static readonly (string field, int[] path)[] Preview =
    {
        ("lens", new[] { 0, 0, 0 }), ("eye_brow", new[] { 0, 0, 2 }), ("lips", new[] { 0, 0, 3 }), ("blushon", new[] { 0, 0, 4 }),
        ("eye_shade", new[] { 0, 0, 5 }), ("eye_lash", new[] { 0, 0, 6 }), ("glasses", new[] { 0, 0, 7 }),
        ("hair", new[] { 0, 1 }), ("shoes", new[] { 0, 2 }), ("dress", new[] { 0, 3 }),
    };

    /// <summary>The gift waiting to be claimed.</summary>
    int coins;

    protected override void Start() => StartCoroutine(Opening());

    IEnumerator Opening()
    {
        for (int n = 1; n <= LevelCount; n++)
        {
            var button = World.FindIncludingInactive("Level" + n);
            if (World.Store.GetInt("Level" + n) == 1 && button != null)
            {
                // Child 2 is the lock overlay, after the preview at child 0; changing the child
                // order would hide the wrong object.
                if (button.transform.childCount > 2) button.transform.GetChild(2).gameObject.SetActive(false);
                var b = button.GetComponent<Button>();
                if (b != null) b.enabled = true;
            }
            if (World.Store.GetInt("Level" + n + "stars") == 1)
            {
                var star = World.FindIncludingInactive("Level" + n + "_Star_Show")?.GetComponent<Image>();
                if (star != null) star.enabled = true;
            }
        }
        // The key stays 0 until ok_btn runs, so a player who leaves without claiming is offered
        // the gift again next visit.
        if (World.Store.GetInt("first_time") == 0)
        {
            yield return new WaitForSeconds(0.5f);
            SlideIn("Claim_Coin", Shown);
            // Held only in memory here; ok_btn moves it into the stored balance.
            coins = Gift;
        }
        else ShowBalance();
    }

    void ShowBalance()
    {
        var t = World.Get<Text>("Coins");
        if (t != null) t.text = World.Store.GetInt("Coins").ToString();
    }

    void SlideIn(string popUp, Vector3 to)
    {
        // A parked pop-up is inactive, so the plain lookup misses it and the second one is needed.
        var go = World.Find(popUp) ?? World.FindIncludingInactive(popUp);
        if (go == null) { World.Log.Error($"level selection: no pop-up \"{popUp}\""); return; }
        go.SetActive(true);
        World.Tweens.MoveLocal(go, to, 0.3f).SetEase(Ease.OutBack);
        World.Get<AudioSource>("PopUp_Sound")?.Play();
    }

    void SlideOut(string popUp)
    {
        var go = World.Find(popUp);
        if (go == null) return;
        World.Tweens.MoveLocal(go, Hidden, 0.3f).SetEase(Ease.InBack);
        World.Get<AudioSource>("PopUp_Back_Sound")?.Play();
        // The object must stay active while it slides, so switching it off is left to a coroutine
        // that outlasts the 0.3 s move.
        StartCoroutine(Park(go));
    }

    // a parked pop-up is switched off, so its dimmer never lies over the map
    IEnumerator Park(GameObject go)
    {
        yield return new WaitForSeconds(0.35f);
        // The height is checked again because the pop-up may have been slid back in during the
        // wait; at Y -0.5 it stays on, at 809.5 it goes off.
        if (go != null && !go.IsDestroyed && go.transform.localPosition.Y > 400) go.SetActive(false);
    }

    public void button_sound() => World.Get<AudioSource>("Button_Sound" + World.Random.Range(1, 6))?.Play();

    /// <summary>Claims the first-visit gift. The gift is added to the balance rather than replacing
    /// it, so coins that reached the wallet before the claim are kept.</summary>
    public void ok_btn()
    {
        SlideOut("Claim_Coin");
        // Guards against a second press: once the key is 1, only the balance is redrawn. With 500
        // coins already stored, the first claim gives 500 + 50 = 550.
        if (World.Store.GetInt("first_time") == 0)
        {
            World.Store.SetInt("first_time", 1);
            World.Store.SetInt("Coins", World.Store.GetInt("Coins") + coins);
            coins = 0;
        }
        ShowBalance();
    }

    public void ok_btn2() => SlideOut("Unlocked_Level_PopUp");

    public void cross_btn() => SlideOut("Enough_Coin");

    public void level_btn()
    {
        button_sound();
        var button = World.UI.currentSelectedGameObject;
        if (button == null) return;
        var gm = GameManager.For(World);
        foreach (var (field, path) in Preview)
        {
            var t = button.transform;
            // Walks down one child index at a time; a missing step leaves null to the end. For
            // lips, {0, 0, 3} goes button, Preview, Face, Lips.
            foreach (var i in path) t = t != null && t.childCount > i ? t.GetChild(i) : null;
            var img = t?.gameObject.GetComponent<Image>();
            if (img == null) World.Log.Error($"level selection: {button.name} has no preview image for {field}");
            // The sprite's name is the target value, so renaming preview art changes what the
            // level asks for. A missing image passes null.
            gm.Set(field, img?.sprite?.name);
        }
        gm.level_no = button.name;
        SceneRegistry.GoTo(World, "level_makeup");
    }

    public void level_locked_btn()
    {
        button_sound();
        // The pressed buy button sits directly under the lock, and the lock directly under the
        // level button.
        var buy = World.UI.currentSelectedGameObject;
        var lockT = buy?.transform.parent;
        var level = lockT?.parent;
        if (lockT == null || level == null) return;
        // The price charged is the one written on the lock's label, not read from the level table.
        var priceText = lockT.childCount > 1 && lockT.GetChild(1).childCount > 0 ? lockT.GetChild(1).GetChild(0).gameObject.GetComponent<Text>() : null;
        int price = priceText != null && int.TryParse(priceText.text?.Trim(), out var p) ? p : 0;
        int balance = World.Store.GetInt("Coins");
        // An exact balance is enough: 500 coins at a price of 500 leaves 0.
        if (balance >= price)
        {
            World.Store.SetInt("Coins", balance - price);
            ShowBalance();
            // The object's name is the store key that Opening reads, so the level stays open on
            // later visits.
            World.Store.SetInt(level.gameObject.name, 1);
            var b = level.gameObject.GetComponent<Button>();
            if (b != null) b.enabled = true;
            lockT.gameObject.SetActive(false);
            SlideIn("Unlocked_Level_PopUp", Shown);
        }
        else SlideIn("Enough_Coin", ShownLow);
    }

    public void ShowRewardedVideo() => AdService.ShowRewardedVideo(World, AdNetwork.Second, () =>
    {
        // The balance is read when the video ends, so coins spent or earned meanwhile are kept.
        World.Store.SetInt("Coins", World.Store.GetInt("Coins") + VideoReward);
        ShowBalance();
    });

    public bool IsRewardedVideoAvailable() =>
        World.Network.Reachable && (AdmobController.InstanceIn(World).IsRewardedVideoAvailable()
                                    || SecondNetworkController.InstanceIn(World).IsRewardedVideoAvailable());

    IEnumerator back()
    {
        yield return new WaitForSeconds(0.2f);
        World.Scenes.LoadScene(SceneRegistry.ModeSelection);
    }

    /// <summary>The back key: an advert or pop-up first, else the back button.</summary>
    public void Back()
    {
        if (AdOverlay.TakeBackKey(World) || Rate_Script.TakeBackKey(World)) return;
        foreach (var p in new[] { "Claim_Coin", "Unlocked_Level_PopUp", "Enough_Coin" })
        {
            var go = World.Find(p);
            if (go != null && go.transform.localPosition.Y < 400)
            {
                // The gift pop-up closes through ok_btn, so the back key claims the coins too.
                if (p == "Claim_Coin") ok_btn(); else SlideOut(p);
                return;
            }
        }
        StartCoroutine(back());
    }
}
