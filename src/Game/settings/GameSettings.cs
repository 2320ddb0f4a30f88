/*
 * Supplies link addresses and advert identifiers as one object per world, starting from values in
 * the code and replacing them entry by entry from a JSON file. For returns the stored object or
 * runs FindFile, then Load, and stores the result. Load opens up to three sections and passes each
 * entry to Link or Id, which both read through Text and write to the field only once the entry
 * passes. A rejected entry therefore costs only itself, while a file that can't be parsed leaves
 * all the initial values in place.
 */
using System.Text.Json;
using SalonDay.Engine;

namespace SalonDay.Game;

/// <summary>
/// Outside addresses and advertising identifiers, read once per world from game.json
/// (SALONDAY_SETTINGS, else settings/game.json beside the program, else src/Game/settings/game.json
/// found upwards from the working folder). A missing or broken file, or a bad entry, is logged and
/// the built-in value is used instead.
/// </summary>
public sealed class GameSettings
{
    public string RateLink = "https://play.google.com/store/apps/details?id=com.salonday.game";
    public string MoreGamesLink = "https://play.google.com/store/apps/developer?id=SalonDay+Studio";
    public string PrivacyLink = "https://salonday.example.com/privacy";

    /// <summary>Store pages of our other games, shown by the house adverts; no built-in value, so a
    /// game whose link is missing from the file is not promoted.</summary>
    public string CupcakeCafeLink, NailPartyLink, KittySalonLink;

    public string AdmobAppId = "ca-app-pub-0000000000000000~0000000000";
    public string AdmobBannerId = "ca-app-pub-0000000000000000/1000000001";
    public string AdmobInterstitialId = "ca-app-pub-0000000000000000/1000000002";
    public string AdmobRewardedId = "ca-app-pub-0000000000000000/1000000003";
    public string AdmobNativeId = "ca-app-pub-0000000000000000/1000000004";
    public string SecondAppKey = "salonday-second-network-app";
    public string SecondInterstitialId = "salonday-interstitial";
    public string SecondRewardedId = "salonday-rewarded";

    /// <summary>Where the values came from: a file path, or "built-in".</summary>
    public string Source = "built-in";

    /// <summary>
    /// Stores the result even when loading fell back to built-in values, so a file added or edited
    /// later has no effect on a world that already has its settings.
    /// </summary>
    public static GameSettings For(World world)
    {
        if (world.Singletons.TryGetValue(typeof(GameSettings), out var o)) return (GameSettings)o;
        var s = Load(FindFile(), world.Log);
        world.Singletons[typeof(GameSettings)] = s;
        return s;
    }

    /// <summary>
    /// Returns the first candidate in order of priority, or null when there is none, which Load
    /// accepts and logs.
    /// </summary>
    public static string FindFile()
    {
        var env = Environment.GetEnvironmentVariable("SALONDAY_SETTINGS");
        // Returned without an existence check, so a wrong path in the variable ends in Load's
        // warning and built-in values rather than a silent switch to another file.
        if (!string.IsNullOrEmpty(env)) return env;
        var beside = Path.Combine(AppContext.BaseDirectory, "settings", "game.json");
        if (File.Exists(beside)) return beside;
        // Climbs from the working folder first, then from the program's folder. From /a/b it tries
        // /a/b, /a and /, each with src/Game/settings/game.json appended, and stops when Parent is
        // null at the root.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var p = Path.Combine(d.FullName, "src", "Game", "settings", "game.json");
                if (File.Exists(p)) return p;
            }
        return null;
    }

    /// <summary>Reads a settings file over the built-in values; never throws.</summary>
    public static GameSettings Load(string path, DebugLog log)
    {
        var s = new GameSettings();
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            log.Warning($"settings file {(path == null ? "game.json" : $"'{path}'")} not found: using built-in links and advert ids");
            return s;
        }
        JsonDocument doc;
        // Comments and trailing commas are accepted so the file can be edited by hand. Reading is
        // inside the try as well, so a locked file is handled like malformed JSON.
        try { doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (Exception e)
        {
            log.Error($"settings file '{path}' is unreadable ({e.Message}): using built-in links and advert ids");
            return s;
        }
        using (doc)
        {
            // TryGetProperty throws on anything but an object, so a root such as [] has to be
            // turned away before the sections are looked up.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Error($"settings file '{path}' does not hold an object: using built-in links and advert ids");
                return s;
            }
            var links = Section(doc.RootElement, "links", path, log);
            Link(links, "rate", ref s.RateLink, path, log);
            Link(links, "moreGames", ref s.MoreGamesLink, path, log);
            Link(links, "privacy", ref s.PrivacyLink, path, log);
            var promo = Section(doc.RootElement, "crossPromo", path, log);
            Link(promo, "cupcakeCafe", ref s.CupcakeCafeLink, path, log);
            Link(promo, "nailParty", ref s.NailPartyLink, path, log);
            Link(promo, "kittySalon", ref s.KittySalonLink, path, log);
            var ads = Section(doc.RootElement, "ads", path, log);
            Id(ads, "admobAppId", ref s.AdmobAppId, path, log);
            Id(ads, "admobBannerId", ref s.AdmobBannerId, path, log);
            Id(ads, "admobInterstitialId", ref s.AdmobInterstitialId, path, log);
            Id(ads, "admobRewardedId", ref s.AdmobRewardedId, path, log);
            Id(ads, "admobNativeId", ref s.AdmobNativeId, path, log);
            Id(ads, "secondAppKey", ref s.SecondAppKey, path, log);
            Id(ads, "secondInterstitialId", ref s.SecondInterstitialId, path, log);
            Id(ads, "secondRewardedId", ref s.SecondRewardedId, path, log);
        }
        // Reached once the root is an object, even if every entry was then rejected; the earlier
        // returns leave "built-in".
        s.Source = path;
        return s;
    }

    /// <summary>
    /// Null stands for a missing or malformed section; Text then returns false for each of its
    /// keys, so the problem is logged once here and not again per key.
    /// </summary>
    static JsonElement? Section(JsonElement root, string name, string path, DebugLog log)
    {
        if (!root.TryGetProperty(name, out var e)) { log.Warning($"settings '{path}': no \"{name}\" section, built-in values kept"); return null; }
        if (e.ValueKind != JsonValueKind.Object) { log.Error($"settings '{path}': \"{name}\" is not an object, built-in values kept"); return null; }
        return e;
    }

    /// <summary>
    /// Returns true only with a trimmed, non-empty value. An absent key fails silently, but one
    /// that is present with the wrong type or only blanks is logged: "  abc " gives "abc", while 12
    /// or "  " is an error.
    /// </summary>
    static bool Text(JsonElement? section, string key, out string value, string path, DebugLog log)
    {
        value = null;
        if (section is not JsonElement sec || !sec.TryGetProperty(key, out var e)) return false;
        if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
        {
            log.Error($"settings '{path}': \"{key}\" must be a non-empty text, built-in value kept");
            return false;
        }
        value = e.GetString().Trim();
        return true;
    }

    /// <summary>
    /// The field comes in by ref holding its built-in value, so returning early is what keeps that
    /// value. Unlike Id, the text must also pass UrlPolicy.
    /// </summary>
    static void Link(JsonElement? section, string key, ref string field, string path, DebugLog log)
    {
        if (!Text(section, key, out var v, path, log)) return;
        if (!UrlPolicy.IsAllowed(v)) { log.Error($"settings '{path}': \"{key}\" is not an http or https address ('{v}'), built-in value kept"); return; }
        field = v;
    }

    static void Id(JsonElement? section, string key, ref string field, string path, DebugLog log)
    {
        if (Text(section, key, out var v, path, log)) field = v;
    }
}
