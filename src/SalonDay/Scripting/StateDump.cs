/*
 * Turns a world into one indented JSON document, as a string, into a stream or as a file. ToJson
 * and WriteFile both go through Write, which puts out the scene, time, store, session and log,
 * then hands each object that is not destroyed to WriteObject. The small helpers at the end write
 * null for a float that is not finite, since JSON has no NaN or infinity. Fields of components
 * outside the engine are read by reflection, and the list of fields for each type is kept in a
 * static cache behind a lock.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using SalonDay.Engine;
using SalonDay.Game;

namespace SalonDay.Scripting;

/// <summary>
/// The state of a world as JSON, for scripts and the tools that check them. Every object of the
/// loaded scenes and the kept-alive ones (inactive too, parents before children) with the same set
/// of keys; a key that does not apply to an object is null. The session lists every field of the
/// session record, null when it is empty. Numbers are written culture-free (JSON has no other kind).
/// </summary>
public static class StateDump
{
    const string EngineNamespace = "SalonDay.Engine";

    public static string ToJson(World world)
    {
        using var ms = new MemoryStream();
        Write(world, ms);
        // Write disposes its JSON writer before it returns, which flushes the last buffered bytes,
        // so the array is complete here.
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>Writes to a temp file beside the target, then moves it over, so a reader never sees half a dump.</summary>
    public static void WriteFile(World world, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // a name of its own: two runs dumping to one path must not write into each other's temp file
        var tmp = $"{full}.{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..8]}.tmp";
        try
        {
            // The using ends on this line so that the file is flushed and closed before the move;
            // on Windows a file still open without sharing cannot be renamed.
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None)) Write(world, fs);
            File.Move(tmp, full, overwrite: true);
        }
        finally
        {
            // After a successful move the temp name is gone, so this deletes only what a failed
            // write or move left behind.
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }

    public static void Write(World world, Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions
        {
            Indented = true,
            // the dump is read by people too: keep quotes and accents as they are
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        w.WriteStartObject();
        w.WriteNumber("scene", world.Scenes.ActiveIndex);
        w.WriteNumber("time", Math.Round(world.Time.timeD, 6));

        w.WriteStartObject("store");
        // Sorted by ordinal key, so two dumps of equal stores compare line by line whatever order
        // the snapshot has.
        foreach (var kv in world.Store.Snapshot().OrderBy(k => k.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();

        var session = GameManager.For(world);
        w.WriteStartObject("session");
        foreach (var f in SessionFields)
        {
            // SessionFields holds string fields only, so the cast yields null just for a null
            // value. Null and empty both come out as null, and a reader cannot tell them apart.
            var v = f.GetValue(session) as string;
            if (string.IsNullOrEmpty(v)) w.WriteNull(f.Name); else w.WriteString(f.Name, v);
        }
        w.WriteEndObject();

        w.WriteStartArray("log");
        foreach (var line in world.Log.Lines) w.WriteStringValue(line);
        w.WriteEndArray();

        w.WriteStartArray("objects");
        foreach (var g in world.AllObjects())
            if (!g.IsDestroyed) WriteObject(w, g);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>The session record's text fields, in declaration order.</summary>
    public static readonly FieldInfo[] SessionFields =
        typeof(GameManager).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(string)).ToArray();

    /// <summary>
    /// Writes the same top-level keys in the same order whatever components the object has, so a
    /// new key needs a null branch too. Where several components could supply a value, the sprite
    /// renderer is asked first and the UI component only when there is no renderer.
    /// </summary>
    static void WriteObject(Utf8JsonWriter w, GameObject g)
    {
        var t = g.transform;
        var sr = g.GetComponent<SpriteRenderer>();
        var image = g.GetComponent<Image>();
        var graphic = g.GetComponent<Graphic>();
        var text = g.GetComponent<Text>();
        var sbtn = g.GetComponent<SpriteButton>();
        var btn = g.GetComponent<Button>();
        var col = g.GetComponent<BoxCollider2D>();
        var audio = g.GetComponent<AudioSource>();
        var ps = g.GetComponent<ParticleSystem>();
        var canvas = g.GetComponent<Canvas>();

        w.WriteStartObject();
        w.WriteString("path", g.Path);
        w.WriteString("name", g.name);
        w.WriteString("tag", g.tag);
        w.WriteBoolean("active", g.activeSelf);
        w.WriteBoolean("activeInHierarchy", g.activeInHierarchy);
        Pair(w, "position", t.position.X, t.position.Y);
        Pair(w, "localPosition", t.localPosition.X, t.localPosition.Y);
        Pair(w, "localScale", t.localScale.X, t.localScale.Y);
        Number(w, "rotationZ", t.worldRotationZ);

        // A renderer without a sprite gives null even if the object also has an Image, because the
        // Image is asked only when the renderer is missing.
        var sprite = sr != null ? sr.sprite : image?.sprite;
        if (sprite != null) w.WriteString("sprite", sprite.name); else w.WriteNull("sprite");
        if (sr != null) w.WriteBoolean("rendererEnabled", sr.enabled);
        else if (graphic != null) w.WriteBoolean("rendererEnabled", graphic.enabled);
        else w.WriteNull("rendererEnabled");
        if (sr != null) ColorValue(w, sr.color);
        else if (graphic != null) ColorValue(w, graphic.color);
        else w.WriteNull("color");
        if (sr != null) w.WriteNumber("sortingOrder", sr.sortingOrder);
        else if (canvas != null) w.WriteNumber("sortingOrder", canvas.sortingOrder);
        else w.WriteNull("sortingOrder");
        if (sr != null) w.WriteBoolean("flipX", sr.flipX); else w.WriteNull("flipX");
        if (text != null) w.WriteString("text", text.text); else w.WriteNull("text");
        // A SpriteButton reports its enabled flag alone. A Button has to be enabled and
        // interactable, so one that is enabled but not interactable is written as false.
        if (sbtn != null) w.WriteBoolean("buttonEnabled", sbtn.enabled);
        else if (btn != null) w.WriteBoolean("buttonEnabled", btn.enabled && btn.interactable);
        else w.WriteNull("buttonEnabled");
        if (col != null)
        {
            w.WriteBoolean("colliderEnabled", col.enabled);
            Pair(w, "colliderSize", col.size.X, col.size.Y);
            Pair(w, "colliderCenter", col.offset.X, col.offset.Y);
        }
        else { w.WriteNull("colliderEnabled"); w.WriteNull("colliderSize"); w.WriteNull("colliderCenter"); }
        if (audio != null) w.WriteBoolean("audioPlaying", audio.isPlaying); else w.WriteNull("audioPlaying");
        if (ps != null) w.WriteBoolean("particlePlaying", ps.isPlaying); else w.WriteNull("particlePlaying");

        w.WriteStartArray("components");
        foreach (var c in g.Components)
            if (c is not Transform && !c.IsDestroyed) w.WriteStringValue(c.GetType().Name);
        w.WriteEndArray();

        w.WriteStartObject("fields");
        var used = new HashSet<string>();
        foreach (var c in g.Components)
        {
            if (c.IsDestroyed || IsEngineType(c.GetType())) continue;
            var key = c.GetType().Name;
            // Keys in a JSON object should be unique, so repeats get a number: three components of
            // type Foo become Foo, Foo#2 and Foo#3. Add returns false while a key is taken, which
            // keeps the loop going.
            for (int n = 2; !used.Add(key); n++) key = $"{c.GetType().Name}#{n}";
            w.WriteStartObject(key);
            foreach (var f in PlainFields(c.GetType())) FieldValue(w, f.Name, f.GetValue(c));
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// The added dot keeps the match to whole name parts: SalonDay.Engine.Parts would count as
    /// engine, SalonDay.EngineParts would not. A type without a namespace is not an engine type.
    /// </summary>
    static bool IsEngineType(Type t) => t.Namespace == EngineNamespace || (t.Namespace?.StartsWith(EngineNamespace + ".") ?? false);

    /// <summary>
    /// Read and filled only under the lock in PlainFields, because Dictionary does not allow a
    /// write alongside other access. A type's fields are fixed at run time, so an entry never goes
    /// stale.
    /// </summary>
    static readonly Dictionary<Type, FieldInfo[]> _fields = new();

    /// <summary>Public instance fields of number, boolean or text type, base class fields first.</summary>
    static FieldInfo[] PlainFields(Type t)
    {
        lock (_fields)
        {
            if (_fields.TryGetValue(t, out var f)) return f;
            var chain = new List<Type>();
            // Climbs from t and stops at the first engine type or at object, putting each type in
            // front of the last. For Child : Parent : an engine class the chain is Parent, Child.
            // DeclaredOnly in the next step then stops Child from listing Parent's fields again.
            for (var ty = t; ty != null && !IsEngineType(ty) && ty != typeof(object); ty = ty.BaseType) chain.Insert(0, ty);
            f = chain.SelectMany(ty => ty.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                     .Where(x => IsPlain(x.FieldType)).ToArray();
            return _fields[t] = f;
        }
    }

    /// <summary>
    /// Each type let in here must be one that FieldValue can write: its default branch calls
    /// Convert.ToInt64, which throws for a type it cannot convert. Enums, arrays and object
    /// references are left out.
    /// </summary>
    static bool IsPlain(Type t) =>
        t == typeof(string) || t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(double)
        || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(sbyte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(decimal);

    static void FieldValue(Utf8JsonWriter w, string name, object v)
    {
        switch (v)
        {
            case null: w.WriteNull(name); break;
            case string s: w.WriteString(name, s); break;
            case bool b: w.WriteBoolean(name, b); break;
            case float f: Number(w, name, f); break;
            case double d: if (double.IsFinite(d)) w.WriteNumber(name, d); else w.WriteNull(name); break;
            case decimal m: w.WriteNumber(name, m); break;
            // Needs its own case because Convert.ToInt64 overflows above long.MaxValue. The
            // remaining integer types, up to uint and long, fit and take the default branch.
            case ulong u: w.WriteNumber(name, u); break;
            default: w.WriteNumber(name, Convert.ToInt64(v)); break;
        }
    }

    static void Number(Utf8JsonWriter w, string name, float v)
    {
        // Follows the same rule as Value, but under a key: NaN and infinity become null, because
        // Utf8JsonWriter throws on them.
        if (float.IsFinite(v)) w.WriteNumber(name, v + 0f); else w.WriteNull(name);
    }

    /// <summary>
    /// Each number is checked by itself, so an x that is NaN and a y of 2 give [null, 2] and the
    /// array keeps its length.
    /// </summary>
    static void Pair(Utf8JsonWriter w, string name, float x, float y)
    {
        w.WriteStartArray(name);
        Value(w, x); Value(w, y);
        w.WriteEndArray();
    }

    static void Value(Utf8JsonWriter w, float v)
    {
        // + 0f turns -0 into 0
        if (float.IsFinite(v)) w.WriteNumberValue(v + 0f); else w.WriteNullValue();
    }

    static void ColorValue(Utf8JsonWriter w, Color c)
    {
        w.WriteStartArray("color");
        Value(w, c.r); Value(w, c.g); Value(w, c.b); Value(w, c.a);
        w.WriteEndArray();
    }
}
