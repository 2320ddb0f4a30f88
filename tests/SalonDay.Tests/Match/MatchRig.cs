using SalonDay.Engine;
using SalonDay.Game;
using SalonDay.Tests.Makeup;
using SalonDay.Tests.Spa;

namespace SalonDay.Tests.Match;

/// <summary>The real match scenes on a headless host with a known target, played through the pointer.</summary>
static class MatchRig
{
    public const int MakeupIndex = 11, DressupIndex = 12;

    /// <summary>The target every test copies, by target field.</summary>
    public static readonly Dictionary<string, string> Target = new()
    {
        ["lens"] = "eye-lens-2", ["eye_shade"] = "eyeShadow3", ["eye_brow"] = "eye-brows2", ["eye_lash"] = "eye-lashes2",
        ["lips"] = "lips-3", ["blushon"] = "blush-on-2", ["hair"] = "hair2", ["shoes"] = "shoes3", ["dress"] = "short_dress2", ["glasses"] = "glasses1",
    };

    /// <summary>The item button of the target, and one that is wrong, per category.</summary>
    public static string Right(CategoryDef c) => Button(c, Target[c.TargetField]);

    public static string Wrong(CategoryDef c) => Button(c, c.Kind != LookKind.Wear ? c.Prefix + "5" : c == Categories.GirlLongDress ? "long_dress5" : c.Id + "5");

    static string Button(CategoryDef c, string worn) => c.Id + "_" + worn[c.Prefix.Length..];

    public static HeadlessHost Launch(int scene, IIntStore store = null, string level = "Level3", int seed = 11)
    {
        var w = new World(seed);
        if (store != null) w.Store = store;
        w.Audio.Clips = new SpaClips();
        w.Sprites = new SalonDay.Desktop.Art.ArtCatalog(SalonDay.Desktop.AssetPaths.Art, w.Log);
        GameSetup.RegisterScenes(w);
        var gm = GameManager.For(w);
        foreach (var (field, value) in Target) gm.Set(field, value);
        gm.level_no = level;
        w.Scenes.LoadNow(scene);
        var h = new HeadlessHost(w);
        // the target is shown whole, then the first category opens
        h.RunSeconds(4.5f);
        return h;
    }

    public static Match_Makeup_Script MatchMakeup(this HeadlessHost h) => h.World.FindObjectOfType<Match_Makeup_Script>();

    public static bool Open(this HeadlessHost h, CategoryDef c) => h.World.Find(c == Categories.GirlLongDress ? "dress_panel" : c.Panel) != null;

    public static bool Logged(this HeadlessHost h, string line, int from) => h.World.Log.Lines.Skip(from).Contains(line);

    public static Image PopUpImage(this HeadlessHost h, string name) => h.Any(name).GetComponent<Image>();

    public static float PopUpScale(this HeadlessHost h) => h.Any("Match_PopUp").transform.localScale.X;

    /// <summary>Presses an item button of the open panel.</summary>
    public static void Pick(this HeadlessHost h, string button, float then = 0.4f)
    {
        h.Tap(button);
        h.RunSeconds(then);
    }

    /// <summary>Rubs the brought-out tool over <paramref name="spots"/> fresh hotspots of its holder.</summary>
    public static void RubTool(this HeadlessHost h, CategoryDef c, int spots)
    {
        var t = Categories.ToolOf(c);
        MakeupRig.Rub(h, t.Name, h.Fresh(t.Holder, spots));
    }

    /// <summary>Copies the makeup target up to (not including) <paramref name="upTo"/>.</summary>
    public static void MakeupUpTo(this HeadlessHost h, CategoryDef upTo)
    {
        foreach (var c in Categories.MatchMakeup.TakeWhile(c => c != upTo))
        {
            h.Pick(Right(c));
            if (Categories.ToolOf(c) is ToolDef t) h.RubTool(c, t.Threshold);
            h.RunSeconds(2.8f);
        }
    }

    /// <summary>Copies the outfit target up to (not including) <paramref name="upTo"/>; null: all four.</summary>
    public static void DressUpTo(this HeadlessHost h, CategoryDef upTo = null)
    {
        foreach (var c in Categories.MatchDress.TakeWhile(c => c != upTo))
        {
            h.Pick(Right(c));
            h.RunSeconds(2.8f);
        }
    }
}
