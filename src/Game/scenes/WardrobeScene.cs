using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game.Scenes;

/// <summary>
/// The dress-up scenes' own pieces on top of the activity scaffold: a column of category buttons
/// with a ring round the open one, a wardrobe strip per category (one plate of wells, an item button
/// in each well) with a tick on the worn item, "Next" waiting off the right edge, Back, the sounds
/// and effects. Each scene builder only says where things go.
/// </summary>
public sealed class WardrobeScene
{
    public const int FxOrder = 45, ButtonOrder = 40;
    public const float ThumbSize = 76;
    public static readonly Vector2 NextHidden = new(4.6f, 2.91f);

    readonly World w;
    public readonly ActivityScaffold Kit;
    public readonly DressupScript Controller;
    public readonly Transform Canvas;
    public readonly LookCatalog Catalog;

    WardrobeScene(World world, ActivityScaffold kit)
    {
        w = world;
        Kit = kit;
        Controller = (DressupScript)kit.Controller;
        Canvas = kit.Canvas("Wardrobe_Canvas").transform;
        Catalog = LookCatalog.For(world);
    }

    public static WardrobeScene Begin<T>(World world, string backdrop, params string[] sounds) where T : DressupScript, new()
    {
        var kit = ActivityScaffold.Begin<T>(world, "Dressup_Controller");
        kit.Backdrop(backdrop);
        kit.Sounds(sounds);
        return new WardrobeScene(world, kit);
    }

    /// <summary>
    /// Every category's panel, and the controller's arrays filled from the catalogue: rows that share
    /// an array (the two dress panels) fill it in table order; the position arrays repeat the worn
    /// object's slot position, since all items of a slot are drawn on one canvas. The panel of
    /// <paramref name="open"/> starts open, its category button ringed.
    /// </summary>
    public void Wardrobe(CategoryDef[] table, CategoryDef open, IReadOnlyList<Rigs.BodySlot> slots, Func<int, string> plateFor, float pitch, float x, float top)
    {
        foreach (var c in table)
            Controller.SetField(c.Panel, Panel(c, plateFor(Catalog.Items(c).Count), pitch, x, top));
        foreach (var rows in table.GroupBy(c => c.Array))
        {
            var sprites = rows.SelectMany(c => CategoryPanels.WornSprites(w, Catalog.Items(c))).ToArray();
            Controller.SetField(rows.Key, sprites);
            var first = rows.First();
            if (first.Positions == null) continue;
            var slot = slots.FirstOrDefault(s => s.Name == first.Object);
            if (slot == null) { w.Log.Error($"wardrobe: no body slot '{first.Object}' for {first.Positions}"); continue; }
            Controller.SetField(first.Positions, Rigs.BodyRig.Positions(slot, sprites.Length));
        }
        Controller.Panel(open).SetActive(true);
        WornTick();
        _open = open;
    }

    // ---------------------------------------------------------------- category buttons

    readonly Dictionary<CategoryDef, Button> _categoryButtons = new();
    Transform _ring;

    /// <summary>A category button per row (object named after its operation), with its icon, at canvas positions.</summary>
    public void CategoryButtons(IReadOnlyList<(CategoryDef def, string icon, Vector2 at)> rows, float size)
    {
        _ring = Ui.Image(w, Canvas, "Category_Ring", "dressup/cat_ring", rows[0].at, new Vector2(size, size) * 1.22f).transform;
        var hint = Ui.Image(w, Canvas, "Category_Hint", "dressup/cat_ring", rows[0].at, new Vector2(size, size) * 1.22f, new Color(1, 1, 1, 0.85f));
        var done = new List<(CategoryDef, GameObject)>();
        foreach (var (def, icon, at) in rows)
        {
            var b = _categoryButtons[def] = Ui.Button(w, Canvas, def.Opener.TrimStart('_'), icon, at, Controller, def.Opener, new Vector2(size, size), sound: false);
            // a tick once the category has been chosen: what is done so far, at a glance
            // (on the corner towards the middle of the screen, so it never leaves it)
            var tick = Ui.Image(w, b.transform, "Done", "dressup/worn_tick", new Vector2(size * 0.36f * -Math.Sign(at.X), size * 0.36f), new Vector2(size, size) * 0.34f);
            tick.SetActive(false);
            done.Add((def, tick));
        }
        Controller.Wardrobe.Changed += () =>
        {
            foreach (var (def, tick) in done)
                if (tick.activeSelf != Controller.Wardrobe.Chosen(def)) tick.SetActive(Controller.Wardrobe.Chosen(def));
        };
        Controller.Opened += Mark;
        if (_open != null) Mark(_open);
        _hint = hint.AddComponent<WardrobeHint>();
        _hint.controller = Controller;
        _hint.table = rows.Select(r => r.def).ToArray();
        _hint.buttons = rows.Select(r => _categoryButtons[r.def].transform).ToArray();
        _hint.Opened(_open);
    }

    /// <summary>Puts the ring round the open category's button and the tick on its worn item.</summary>
    public void Mark(CategoryDef c)
    {
        _open = c;
        if (_ring != null && _categoryButtons.TryGetValue(c, out var b)) _ring.localPosition = b.transform.localPosition;
        MarkWorn();
    }

    // ---------------------------------------------------------------- panels

    CategoryDef _open;
    GameObject _tick;
    WardrobeHint _hint;

    /// <summary>The category's strip: a plate of wells whose top edge is at (x, top) in canvas units,
    /// one item button per well, built by the looks layer's panels.</summary>
    GameObject Panel(CategoryDef def, string plateKey, float pitch, float x, float top)
    {
        var size = Ui.CanvasSize(w.Sprites.Get(plateKey));
        var centre = new Vector2(x, top - size.Y / 2);
        // the wells lie 2 px above the plate's centre (its shadow is drawn below it)
        var grid = new PanelGrid(centre + new Vector2(0, 2), 1, new Vector2(0, pitch), new Vector2(ThumbSize, ThumbSize));
        return CategoryPanels.Build(w, Canvas, def, Catalog.Items(def), Controller, grid, plateKey, centre, size);
    }

    /// <summary>The worn tick, drawn over the panels.</summary>
    void WornTick()
    {
        _tick = Ui.Image(w, Canvas, "Worn_Tick", "dressup/worn_tick", Vector2.Zero, new Vector2(34, 34));
        _tick.SetActive(false);
        Controller.Wardrobe.Changed += MarkWorn;
    }

    void MarkWorn()
    {
        if (_tick == null || _open == null) return;
        var panel = Controller.Panel(_open);
        var worn = panel == null ? null : CategoryPanels.ItemButtons(panel, _open).FirstOrDefault(b => Controller.Wardrobe.IsWorn(_open, CategoryPanels.SpriteName(b)));
        _tick.SetActive(worn != null);
        if (worn == null) return;
        var corner = worn.transform.position + new Vector3(ThumbSize / 2 - 8, ThumbSize / 2 - 8, 0) / SalonDay.Engine.Canvas.UnitsPerWorldUnit;
        _tick.transform.localPosition = Canvas.InverseTransformPoint(corner);
    }

    // ---------------------------------------------------------------- next, back, effects

    /// <summary>"Next" off the right edge, Back at the top left, the sparkles and the confetti.</summary>
    public void Finish()
    {
        var next = Kit.WorldButton("Next", "dressup/next", NextHidden, ButtonOrder, nameof(DressupScript.next));
        if (_hint != null) _hint.next = next;
        Kit.WorldButton("Back_Button", "ui/btn_back", new Vector2(-2.2f, 4.25f), ButtonOrder, nameof(DressupScript.back), scale: 0.8f);
        Kit.Sparkles(Vector2.Zero, 0.9f, FxOrder, "shell/fx_sparkle_gold");
        Kit.Confetti(new Vector2(0, 5.3f), FxOrder + 5,
            "shell/fx_confetti_rose", "shell/fx_confetti_gold", "shell/fx_confetti_mint", "shell/fx_confetti_sky", "shell/fx_confetti_lavender");
    }
}
