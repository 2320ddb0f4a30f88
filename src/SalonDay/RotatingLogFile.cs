using System.Text;

namespace SalonDay;

/// <summary>The log file of the data folder. It is appended to run after run; once it passes
/// <see cref="MaxBytes"/> it becomes "NAME.1" (replacing the older one) and a new file is begun,
/// so the folder never holds more than about twice that.</summary>
public sealed class RotatingLogFile : IDisposable
{
    public const long DefaultMaxBytes = 1 << 20;
    readonly string _path;
    readonly long _max;
    readonly object _lock = new();
    FileStream _file;

    public long MaxBytes => _max;
    public string OldPath => _path + ".1";

    public RotatingLogFile(string path, long maxBytes = DefaultMaxBytes)
    {
        _path = path; _max = Math.Max(1024, maxBytes);
        Open(rotate: File.Exists(_path) && new FileInfo(_path).Length >= _max);
    }

    void Open(bool rotate)
    {
        if (rotate) File.Move(_path, OldPath, overwrite: true);
        _file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    public void WriteLine(string line)
    {
        lock (_lock)
        {
            if (_file == null) return;
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            if (_file.Length > 0 && _file.Length + bytes.Length > _max)
            {
                _file.Dispose();
                _file = null;
                Open(rotate: true);
            }
            _file.Write(bytes);
            _file.Flush();
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _file?.Dispose();
            _file = null;
        }
    }
}
