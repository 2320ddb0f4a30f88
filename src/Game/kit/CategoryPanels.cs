using System.Numerics;
using SalonDay.Engine;
using SalonDay.Game.Scenes;

namespace SalonDay.Game;

/// <summary>A panel's grid of item buttons (canvas units): its centre, columns, cell pitch and button size.</summary>
public sealed record PanelGrid(Vector2 centre, int columns, Vector2 pitch, Vector2 buttonSize);

/// <summary>
/// Category panels and their item buttons under the names the scenes use: the panel object is named
/// after the category's panel field, its item buttons (in its first child "Items", or in the panel
/// itself) show the item's button sprite, whose name is the item's identity, and run the category's
/// chooser; a locked item has its button off and a lock overlay, bound to the unlock operation, at its
/// lock child index.
/// </summary>
public static class CategoryPanels
{
    public const string LockSprite = "ui/padlock", VideoSprite = "ui/btn_play";

    /// <summary>Builds the panel (inactive unless <paramref name="active"/>) with one button per item.</summary>
    public static GameObject Build(World w, Transform parent, CategoryDef c, IReadOnlyList<LookItem> items, Component controller,
        PanelGrid grid, string plateSprite = null, Vector2? plateAt = null, Vector2? plateSize = null, bool locks = true, bool active = false)
    {
        var panel = plateSprite != null
            ? Ui.Image(w, parent, c.Panel, plateSprite, plateAt ?? Vector2.Zero, plateSize, raycast: true)
            : new GameObject(w, c.Panel, parent);
        var holder = c.ItemContainer ? new GameObject(w, "Items", panel.transform) : panel;
        // the items lie on the grid around its centre, whatever the plate's own position
        var origin = grid.centre - (plateSprite != null ? plateAt ?? Vector2.Zero : Vector2.Zero);
        int rows = (items.Count + grid.columns - 1) / Math.Max(1, grid.columns);
        for (int i = 0; i < items.Count; i++)
        {
            int row = i / grid.columns, col = i % grid.columns;
            int inRow = Math.Min(grid.columns, items.Count - row * grid.columns);
            var at = origin + new Vector2((col - (inRow - 1) / 2f) * grid.pitch.X, ((rows - 1) / 2f - row) * grid.pitch.Y);
            ItemButton(w, holder.transform, c, items[i], controller, at, grid.buttonSize, locks && items[i].Locked);
        }
        panel.SetActive(active);
        return panel;
    }

    /// <summary>One item button: the item's thumbnail, bound to the category's chooser.</summary>
    public static GameObject ItemButton(World w, Transform parent, CategoryDef c, LookItem item, Component controller, Vector2 at, Vector2 size,
        bool locked)
    {
        var b = Ui.Button(w, parent, c.Id + "_" + item.Name, item.Button, at, controller, c.Chooser, size, sound: false);
        // a second press takes the item off again: a fast double click leaves it on
        b.repeatGuard = Ui.DoubleClick;
        if (c.LockChild > 0)
        {
            // the boy's item buttons carry a frame first; the lock overlay is their second child
            Ui.Image(w, b.transform, "Frame", null, Vector2.Zero, size, new Color(1, 1, 1, 0));
        }
        if (!locked) return b.gameObject;
        b.enabled = false;
        // the overlay takes the whole item's press; the item shows dimmed under a padlock and a play badge
        var overlay = Ui.Button(w, b.transform, "Lock", null, Vector2.Zero, controller, c.UnlockOperation, size, sound: true);
        overlay.GetComponent<Image>().color = new Color(1, 1, 1, 0);
        overlay.transform.SetSiblingIndex(c.LockChild);
        overlay.gameObject.AddComponent<LockLook>();
        Ui.Image(w, overlay.transform, "Padlock", LockSprite, new Vector2(size.X * 0.28f, size.Y * 0.28f), size * 0.4f);
        Ui.Image(w, overlay.transform, "Video", VideoSprite, new Vector2(-size.X * 0.22f, -size.Y * 0.24f), size * 0.4f);
        return b.gameObject;
    }

    /// <summary>The item buttons of a panel, first to last.</summary>
    public static IEnumerable<GameObject> ItemButtons(GameObject panel, CategoryDef c)
    {
        var holder = c.ItemContainer ? (panel.transform.childCount > 0 ? panel.transform.GetChild(0) : null) : panel.transform;
        if (holder == null) yield break;
        for (int i = 0; i < holder.childCount; i++) yield return holder.GetChild(i).gameObject;
    }

    /// <summary>The name of the sprite on a button's image: the item's identity.</summary>
    public static string SpriteName(GameObject button) => button?.GetComponent<Image>()?.sprite?.name;

    /// <summary>Indices of the sprites named <paramref name="sought"/>, in array order.</summary>
    public static IEnumerable<int> Matches(Sprite[] sprites, string sought)
    {
        if (sprites == null || sought == null) yield break;
        for (int i = 0; i < sprites.Length; i++)
            if (sprites[i] != null && sprites[i].name == sought) yield return i;
    }

    /// <summary>The catalogue's worn sprites of a category, as the controller's array.</summary>
    public static Sprite[] WornSprites(World w, IReadOnlyList<LookItem> items) => items.Select(i => w.Sprites.Get(i.Worn)).ToArray();
}

/// <summary>Dims the locked item under its lock overlay while the overlay is shown, and fades the
/// video badge while the device is offline (no video can come, so the badge promises none).</summary>
public class LockLook : Behaviour
{
    static readonly Color Dim = new(0.62f, 0.58f, 0.68f, 0.85f), Faded = new(1, 1, 1, 0.35f);
    Image _badge;

    protected override void OnEnable() => Tint(Dim);
    protected override void OnDisable() => Tint(Color.white);

    protected override void LateUpdate()
    {
        _badge ??= transform.Find("Video")?.gameObject.GetComponent<Image>();
        if (_badge != null) _badge.color = World.Network.Reachable ? Color.white : Faded;
    }

    void Tint(Color c)
    {
        var img = transform.parent?.gameObject.GetComponent<Image>();
        if (img != null) img.color = c;
    }
}
