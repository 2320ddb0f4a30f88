using System.Globalization;
using System.Text;

namespace SalonDay.Engine;

/// <summary>The persistent integer store. Absent keys read 0.</summary>
public interface IIntStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    bool HasKey(string key);
    IReadOnlyDictionary<string, int> Snapshot();
}

public class MemoryStore : IIntStore
{
    protected readonly Dictionary<string, int> Values = new();
    public int GetInt(string key) => key != null && Values.TryGetValue(key, out var v) ? v : 0;
    public virtual void SetInt(string key, int value) { if (key != null) Values[key] = value; }
    public bool HasKey(string key) => key != null && Values.ContainsKey(key);
    public IReadOnlyDictionary<string, int> Snapshot() => new Dictionary<string, int>(Values);
}

/// <summary>
/// A store kept in a file. Every write is durable before SetInt returns: the new content goes to a
/// temp file of its own which is flushed to disk and renamed over the old file; the old file is kept
/// as ".bak". A corrupt or unreadable file is logged and the backup is used, else the store starts
/// afresh. When a write fails (a full disk, a folder in the way) the game goes on with the values in
/// memory, says so once, and tries again at the next change, so nothing is lost once space is freed.
/// </summary>
public sealed class FileStore : MemoryStore
{
    const string Header = "salonday-store 1";
    /// <summary>Far more than any real progress needs.</summary>
    public const long MaxFileBytes = 4 << 20;
    readonly string _path;
    readonly DebugLog _log;
    bool _failing;
    int _temps;

    /// <summary>True while the last changes are only in memory because the file could not be written.</summary>
    public bool InMemoryOnly => _failing;
    public string FilePath => _path;

    /// <summary>Makes the temp file a new content is written to; tests put a failing disk here.</summary>
    public Func<string, Stream> CreateTemp { get; set; } = p => new FileStream(p, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    public FileStore(string path, DebugLog log)
    {
        _path = path; _log = log;
        if (Directory.Exists(path)) Fail(null);
        else
        {
            try { Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!); }
            catch (Exception e) { Fail($"cannot create the data folder: {e.Message}"); }
        }
        Load();
    }

    /// <summary>Removes temp files left by a run that was killed mid-write. Only for the process that
    /// owns the data folder: another copy's temp file may be in use.</summary>
    public int RemoveStaleTemps()
    {
        int n = 0;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_path))!;
            foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(_path) + "*.tmp"))
            {
                try { File.Delete(f); n++; } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return n;
    }

    void Load()
    {
        if (TryRead(_path, out var values, out var why)) { Replace(values); return; }
        bool damaged = File.Exists(_path);
        if (damaged) _log.Error($"progress file '{_path}' is unreadable ({why}); trying the backup");
        var bak = _path + ".bak";
        // the damaged file goes aside, so the next save cannot rotate it over the good backup
        if (damaged) SetAside();
        if (TryRead(bak, out values, out why))
        {
            Replace(values);
            if (damaged) _log.Warning("progress restored from the backup");
            return;
        }
        if (File.Exists(bak)) _log.Error($"progress backup '{bak}' is unreadable too ({why}); starting afresh");
    }

    void SetAside()
    {
        try { File.Move(_path, _path + ".damaged", true); }
        catch (Exception e) { _log.Warning($"could not move the damaged progress file aside: {e.Message}"); }
    }

    void Replace(Dictionary<string, int> v) { Values.Clear(); foreach (var kv in v) Values[kv.Key] = kv.Value; }

    /// <summary>Reads a store file without touching it (no backup, nothing moved aside).</summary>
    public static bool TryReadFile(string path, out Dictionary<string, int> values, out string why) => TryRead(path, out values, out why);

    static bool TryRead(string path, out Dictionary<string, int> values, out string why)
    {
        values = new Dictionary<string, int>();
        why = null;
        if (!File.Exists(path)) { why = "missing"; return false; }
        try
        {
            // progress is a few kilobytes; reading a huge file would only leave its buffers behind for the whole run
            var size = new FileInfo(path).Length;
            if (size > MaxFileBytes) { why = $"too large for a progress file ({size} bytes)"; return false; }
            var lines = File.ReadAllLines(path, Encoding.UTF8);
            if (lines.Length < 2 || lines[0] != Header) { why = "bad header"; return false; }
            // last line: "end N" with the number of entries, so a torn file is caught
            var last = lines[^1];
            if (!last.StartsWith("end ") || !int.TryParse(last.AsSpan(4), out var n) || n != lines.Length - 2) { why = "truncated"; return false; }
            for (int i = 1; i < lines.Length - 1; i++)
            {
                var tab = lines[i].LastIndexOf('\t');
                if (tab < 0 || !int.TryParse(lines[i].AsSpan(tab + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                { why = $"bad line {i + 1}"; return false; }
                values[Unescape(lines[i][..tab])] = v;
            }
            return true;
        }
        catch (Exception e) { why = e.Message; return false; }
    }

    static string Escape(string k) => k.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "\\r");
    static string Unescape(string k)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < k.Length; i++)
        {
            if (k[i] == '\\' && i + 1 < k.Length)
            {
                i++;
                sb.Append(k[i] switch { 't' => '\t', 'n' => '\n', 'r' => '\r', _ => k[i] });
            }
            else sb.Append(k[i]);
        }
        return sb.ToString();
    }

    public override void SetInt(string key, int value)
    {
        if (key == null) return;
        if (Values.TryGetValue(key, out var old) && old == value) return;
        base.SetInt(key, value);
        Save();
    }

    /// <summary>Writes the values again if the last write failed; false when they are still only in memory.</summary>
    public bool Flush()
    {
        if (_failing) Save();
        return !_failing;
    }

    void Save()
    {
        // a name of its own, so no other writer (nor a temp left by a killed run) can collide with it
        var tmp = $"{_path}.{Environment.ProcessId}-{++_temps}.tmp";
        try
        {
            if (Directory.Exists(_path)) throw new IOException(null);
            var sb = new StringBuilder();
            sb.Append(Header).Append('\n');
            // sorted as a plain array of names: ordering the pairs themselves costs a compile at the first save
            var keys = Values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (var key in keys)
                sb.Append(Escape(key)).Append('\t').Append(Values[key].ToString(CultureInfo.InvariantCulture)).Append('\n');
            sb.Append("end ").Append(Values.Count).Append('\n');
            var bytes = Encoding.UTF8.GetBytes(sb.ToString());
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using (var fs = CreateTemp(tmp))
            {
                fs.Write(bytes);
                if (fs is FileStream f) f.Flush(true); else fs.Flush();
            }
            if (File.Exists(_path)) File.Replace(tmp, _path, _path + ".bak", true);
            else File.Move(tmp, _path);
        }
        catch (Exception e)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch { }
            Fail(Directory.Exists(_path) ? null : $"cannot write '{_path}': {e.Message}");
            return;
        }
        if (_failing)
        {
            _failing = false;
            _log.Info($"progress store: '{_path}' can be written again; all progress is saved");
        }
    }

    /// <summary>Says once per spell of failures what is wrong; null means the store path is a folder.</summary>
    void Fail(string why)
    {
        if (_failing) return;
        _failing = true;
        why ??= $"'{_path}' is a folder, not a file; move or remove that folder so progress can be saved";
        _log.Warning($"progress store: {why}; progress is kept in memory and written again at the next change");
    }
}
