using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// Items locked behind a video. A locked item button has its button component disabled and a lock
/// overlay (a button bound to the category's unlock operation) as its child <see cref="CategoryDef.LockChild"/>.
/// Watching a rewarded video to the end unlocks the pressed overlay's item for good: the unlock key
/// (button sprite name + the category's suffix) is stored as 1 and restored at every scene start.
/// </summary>
public static class RewardedUnlock
{
    /// <summary>The scene start: every item of the panel whose unlock key is stored comes unlocked.</summary>
    public static void RestoreAll(World w, GameObject panel, CategoryDef c)
    {
        if (panel == null) { w.Log.Error($"unlocks: no panel for {c.Id}"); return; }
        foreach (var item in CategoryPanels.ItemButtons(panel, c))
            if (w.Store.GetInt(c.UnlockKey(CategoryPanels.SpriteName(item))) == 1) Unlock(item, c);
    }

    /// <summary>The lock overlay's operation: asks for a video on the second network; the selected
    /// control when it has been watched is the overlay that was pressed. <paramref name="granted"/>
    /// hears of the item unlocked (a scene's thank-you chime).</summary>
    public static void Request(World w, CategoryDef c, Action<GameObject> granted = null)
    {
        var asked = w.Scenes.ActiveScene;
        AdService.ShowRewardedVideo(w, AdNetwork.Second, () =>
        {
            // the advert outlives scene loads; the lock that asked went with its scene
            if (w.Scenes.ActiveScene != asked) { w.Log.Info($"unlocks: the video for {c.Id} ended after its scene was left; nothing unlocked"); return; }
            if (Grant(w, c) is GameObject item) granted?.Invoke(item);
        });
    }

    /// <summary>The video was watched to the end: unlock the selected overlay's item and store it;
    /// the item unlocked, or null when no lock overlay was selected.</summary>
    public static GameObject Grant(World w, CategoryDef c)
    {
        var overlay = w.UI.currentSelectedGameObject;
        var item = overlay?.transform.parent?.gameObject;
        if (overlay == null || overlay.IsDestroyed || item == null || LockOf(item, c) != overlay)
        {
            w.Log.Error($"unlocks: the rewarded video for {c.Id} ended with no lock overlay selected; nothing unlocked");
            return null;
        }
        var name = CategoryPanels.SpriteName(item);
        if (name == null) { w.Log.Error($"unlocks: '{item.Path}' shows no sprite; nothing unlocked"); return null; }
        Unlock(item, c);
        w.Store.SetInt(c.UnlockKey(name), 1);
        return item;
    }

    public static bool IsLocked(GameObject item, CategoryDef c) => LockOf(item, c) is GameObject l && l.activeSelf;

    static void Unlock(GameObject item, CategoryDef c)
    {
        var b = item.GetComponent<Button>();
        if (b != null) b.enabled = true;
        LockOf(item, c)?.SetActive(false);
    }

    static GameObject LockOf(GameObject item, CategoryDef c) =>
        item.transform.childCount > c.LockChild ? item.transform.GetChild(c.LockChild).gameObject : null;
}
