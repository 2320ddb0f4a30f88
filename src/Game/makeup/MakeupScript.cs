using System.Numerics;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// What the free-style and the match-mode makeup controllers share: the six panels, the hotspot
/// holders, the face sprite arrays, the tool counters, putting a pick on the face and bringing a tool
/// out. The category rows (<see cref="Categories.Makeup"/>) say which objects and fields each uses.
/// </summary>
public abstract class MakeupScript : SceneScript
{
    public GameObject lipstick_panel, lens_panel, eyeshade_panel, eyelash_panel, eyebrow_panel, blushon_panel;
    public GameObject lips_collider, blushon_collider, eyelash_collider;
    public Sprite[] lipstick = Array.Empty<Sprite>(), lens = Array.Empty<Sprite>(), eyeshade = Array.Empty<Sprite>(),
        eyelash = Array.Empty<Sprite>(), eyebrow = Array.Empty<Sprite>(), blushon = Array.Empty<Sprite>();
    public Sprite[] lipstick_object = Array.Empty<Sprite>();
    public int lips_count, blushon_count, eyelash_count;

    // the tool reached its threshold since its last pick
    bool lips_helper, blushon_helper, eyelash_helper;

    /// <summary>The drag component this scene's tools carry.</summary>
    protected abstract Type DragType { get; }

    // ---------------------------------------------------------------- by category

    public GameObject PanelOf(CategoryDef c) => c.Id switch
    {
        "lipstick" => lipstick_panel, "lens" => lens_panel, "eyeshade" => eyeshade_panel,
        "eyelash" => eyelash_panel, "eyebrow" => eyebrow_panel, "blushon" => blushon_panel, _ => null,
    };

    public Sprite[] SpritesOf(CategoryDef c) => c.Id switch
    {
        "lipstick" => lipstick, "lens" => lens, "eyeshade" => eyeshade,
        "eyelash" => eyelash, "eyebrow" => eyebrow, "blushon" => blushon, _ => Array.Empty<Sprite>(),
    };

    /// <summary>For the scene builders: the panel and the face sprites of a category.</summary>
    public void SetPanel(CategoryDef c, GameObject panel)
    {
        switch (c.Id)
        {
            case "lipstick": lipstick_panel = panel; break;
            case "lens": lens_panel = panel; break;
            case "eyeshade": eyeshade_panel = panel; break;
            case "eyelash": eyelash_panel = panel; break;
            case "eyebrow": eyebrow_panel = panel; break;
            case "blushon": blushon_panel = panel; break;
        }
    }

    public void SetSprites(CategoryDef c, Sprite[] sprites)
    {
        switch (c.Id)
        {
            case "lipstick": lipstick = sprites; break;
            case "lens": lens = sprites; break;
            case "eyeshade": eyeshade = sprites; break;
            case "eyelash": eyelash = sprites; break;
            case "eyebrow": eyebrow = sprites; break;
            case "blushon": blushon = sprites; break;
        }
    }

    public GameObject HolderOf(ToolDef t) => t.Holder switch
    {
        "lips_collider" => lips_collider, "blushon_collider" => blushon_collider, "eyelash_collider" => eyelash_collider, _ => null,
    };

    public int CountOf(ToolDef t) => t.Counter switch
    {
        "lips_count" => lips_count, "blushon_count" => blushon_count, "eyelash_count" => eyelash_count, _ => 0,
    };

    /// <summary>A tool's counter raised by one (its drag component's counted contact).</summary>
    public void Raise(string counter)
    {
        switch (counter)
        {
            case "lips_count": lips_count++; break;
            case "blushon_count": blushon_count++; break;
            case "eyelash_count": eyelash_count++; break;
        }
    }

    void SetCount(ToolDef t, int v)
    {
        switch (t.Counter)
        {
            case "lips_count": lips_count = v; break;
            case "blushon_count": blushon_count = v; break;
            case "eyelash_count": eyelash_count = v; break;
        }
    }

    protected bool ToolHelper(ToolDef t) => t.Helper switch
    {
        "lips_helper" => lips_helper, "blushon_helper" => blushon_helper, "eyelash_helper" => eyelash_helper, _ => false,
    };

    protected void SetToolHelper(ToolDef t, bool v)
    {
        switch (t.Helper)
        {
            case "lips_helper": lips_helper = v; break;
            case "blushon_helper": blushon_helper = v; break;
            case "eyelash_helper": eyelash_helper = v; break;
        }
    }

    // ---------------------------------------------------------------- picks

    /// <summary>The name the pressed item button seeks: the category prefix plus its image sprite's
    /// name; null when the selected control shows no sprite.</summary>
    protected string Sought(CategoryDef c)
    {
        var name = CategoryPanels.SpriteName(World.UI.currentSelectedGameObject);
        if (name == null) { World.Log.Error($"{GetType().Name}: {c.Chooser} ran with no item button selected"); return null; }
        return c.Sought(name);
    }

    /// <summary>Puts face sprite <paramref name="i"/> of the category on its face object, switches the
    /// renderers the row names, and for the lipstick dresses the tool in the same colour. Returns the
    /// face object's renderer.</summary>
    protected SpriteRenderer PutOn(CategoryDef c, int i)
    {
        var sprites = SpritesOf(c);
        var face = Renderer(c.Object);
        if (face != null)
        {
            face.sprite = sprites[i];
            if (c.RendererOn) face.enabled = true;
        }
        foreach (var h in c.Hides)
        {
            var sr = Renderer(h);
            if (sr != null) sr.enabled = false;
        }
        if (c == Categories.Lipstick) DressLipstick(i);
        return face;
    }

    void DressLipstick(int i)
    {
        if (i >= lipstick_object.Length) { World.Log.Error($"{GetType().Name}: no lipstick tool sprite {i}"); return; }
        var tool = Named("Lipstick");
        if (tool == null) return;
        var sr = tool.GetComponent<SpriteRenderer>();
        if (sr != null) sr.sprite = lipstick_object[i];
        var child = tool.transform.childCount > 0 ? tool.transform.GetChild(0).GetComponent<SpriteRenderer>() : null;
        if (child != null) child.sprite = lipstick_object[i];
    }

    /// <summary>A tool category's pick: every hotspot of its holder back, then the holder; the threshold
    /// flag cleared and the count at 0; the tool brought out, with a fresh drag component and resting box
    /// if it lost them when it was last finished.</summary>
    protected void PrepareTool(ToolDef t)
    {
        var holder = HolderOf(t);
        if (holder != null)
        {
            for (int i = 0; i < holder.transform.childCount; i++) holder.transform.GetChild(i).gameObject.SetActive(true);
            holder.SetActive(true);
        }
        SetToolHelper(t, false);
        SetCount(t, 0);
        var tool = Named(t.Name);
        if (tool == null) return;
        SlideTo(tool, t.Out);
        if (tool.GetComponent(DragType) is Component drag && !drag.IsDestroyed) return;
        tool.AddComponent(DragType);
        var box = tool.GetComponent<BoxCollider2D>();
        if (box == null || box.IsDestroyed) box = tool.AddComponent<BoxCollider2D>();
        box.size = t.RestSize;
        box.offset = Vector2.Zero;
    }

    /// <summary>The tool can no longer be grabbed: its drag component and box go.</summary>
    protected void FreezeTool(ToolDef t)
    {
        var tool = Named(t.Name);
        if (tool == null) return;
        var drag = tool.GetComponent(DragType);
        if (drag != null) Destroy(drag);
        var box = tool.GetComponent<BoxCollider2D>();
        if (box != null) Destroy(box);
    }
}

/// <summary>The makeup tools' drag: a <see cref="RubTool"/> with the rows of <see cref="Categories.Tools"/>
/// that raises the counters of the scene's one <typeparamref name="T"/>, found at each counted contact.</summary>
public abstract class MakeupDrag<T> : RubTool where T : MakeupScript
{
    static readonly Dictionary<string, Rub> Rows = Categories.Tools.ToDictionary(t => t.Name,
        t => new Rub(t.Tag, t.Counter, t.TipSize, t.TipCentre, t.RestSize, Vector2.Zero));

    protected override Rub RowFor(string toolName) => Rows.TryGetValue(toolName, out var r) ? r : null;

    protected override void Count(Rub row)
    {
        World.FindObjectOfType<T>()?.Raise(row.counter);
        SceneFx.PlayIfIdle(World, "Brush_Sound");
    }
}

/// <summary>The free-style makeup tools' drag component.</summary>
public class Free_Makeup_Drag : MakeupDrag<Free_Makeup_Script> { }

/// <summary>The match-mode makeup tools' drag component.</summary>
public class Match_Makeup_Drag : MakeupDrag<Match_Makeup_Script> { }
