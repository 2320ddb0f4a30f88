using System.Collections.Concurrent;
using System.Globalization;
using SalonDay.Desktop.Art;
using SalonDay.Engine;
using SkiaSharp;

namespace SalonDay.Desktop.Services;

/// <summary>A picture could not be saved; the message says why in words a player understands.</summary>
public sealed class PictureSaveException : Exception
{
    public PictureSaveException(string message, Exception inner = null) : base(message, inner) { }
}

/// <summary>
/// Writes pictures as "Screenshot" + date and time + ".jpg" into the "Pictures" album folder under the
/// pictures directory. Two pictures in the same second get "-2", "-3", …; the name is claimed by
/// creating the file, so two writers at once can never take the same one.
/// </summary>
public sealed class PictureWriter
{
    public const string Album = "Pictures";
    public readonly string Folder;

    public PictureWriter(string picturesDir)
    {
        Folder = Path.Combine(picturesDir, Album);
    }

    public static string BaseName(DateTime when) =>
        "Screenshot" + when.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);

    public static byte[] EncodeJpeg(RasterImage frame, int quality = 92)
    {
        using var bmp = SvgRasterizer.ToBitmap(frame);
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Jpeg, quality);
        return data?.ToArray() ?? throw new PictureSaveException("the picture could not be encoded as JPEG");
    }

    /// <summary>Writes the JPEG bytes; returns the file's full path or throws <see cref="PictureSaveException"/>.</summary>
    public string Write(byte[] jpeg, DateTime when)
    {
        try { Directory.CreateDirectory(Folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new PictureSaveException(Reason($"cannot create the folder '{Folder}'", e), e);
        }
        var stem = BaseName(when);
        for (int n = 1; n < 10000; n++)
        {
            var path = Path.Combine(Folder, n == 1 ? stem + ".jpg" : $"{stem}-{n}.jpg");
            FileStream fs;
            try { fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (IOException e) when (File.Exists(path) || Directory.Exists(path)) { _ = e; continue; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new PictureSaveException(Reason($"cannot write in '{Folder}'", e), e);
            }
            try
            {
                using (fs)
                {
                    fs.Write(jpeg, 0, jpeg.Length);
                    fs.Flush(true);
                }
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                try { File.Delete(path); } catch { }
                throw new PictureSaveException(Reason($"cannot write '{path}'", e), e);
            }
        }
        throw new PictureSaveException($"too many pictures named {stem} in '{Folder}'");
    }

    const int ENOSPC = 28, EDQUOT = 122, EROFS = 30;

    static string Reason(string what, Exception e)
    {
        int code = e.HResult & 0xFFFF;
        string why;
        if (e is UnauthorizedAccessException || code == EROFS) why = "the folder is read-only or not writable";
        else if (code == ENOSPC || code == EDQUOT || e.Message.Contains("space", StringComparison.OrdinalIgnoreCase)) why = "the disk is full";
        else why = e.Message;
        return $"{what}: {why}";
    }
}

/// <summary>
/// The gallery saver of the window: captures the frame as presented, encodes and writes it off the
/// frame, and raises Saved or Failed on the window's thread at the start of a later frame.
/// </summary>
public sealed class GallerySaver : IGallerySaver, IDisposable
{
    readonly Func<RasterImage> _capture;
    readonly PictureWriter _writer;
    readonly DebugLog _log;
    readonly Func<DateTime> _clock;
    readonly ConcurrentQueue<(bool ok, string text)> _outcomes = new();
    readonly ConcurrentDictionary<int, Task> _pending = new();
    int _ids;

    public event Action<string> Saved;
    public event Action<string> Failed;
    public string Folder => _writer.Folder;

    /// <param name="capture">Reads the presented frame (called on the window's thread).</param>
    public GallerySaver(Func<RasterImage> capture, string picturesDir, DebugLog log, Func<DateTime> clock = null)
    {
        _capture = capture; _writer = new PictureWriter(picturesDir); _log = log; _clock = clock ?? (() => DateTime.Now);
    }

    public void CaptureAndSave()
    {
        var when = _clock();
        RasterImage frame;
        try { frame = _capture(); }
        catch (Exception e) { frame = null; _log.Error($"gallery: capture failed: {e.Message}"); }
        if (frame == null) { _outcomes.Enqueue((false, "could not capture the frame")); return; }
        int id = Interlocked.Increment(ref _ids);
        var t = new Task(() =>
        {
            try
            {
                var path = _writer.Write(PictureWriter.EncodeJpeg(frame), when);
                _outcomes.Enqueue((true, path));
            }
            catch (PictureSaveException e) { _outcomes.Enqueue((false, e.Message)); }
            catch (Exception e) { _outcomes.Enqueue((false, $"saving the picture failed: {e.Message}")); }
            finally { _pending.TryRemove(id, out _); }
        });
        _pending[id] = t;
        t.Start();
    }

    /// <summary>Raises the finished saves' events; the window calls it on its thread at each frame's start.</summary>
    public int RaiseFinished()
    {
        int n = 0;
        while (_outcomes.TryDequeue(out var o))
        {
            n++;
            try
            {
                if (o.ok) Saved?.Invoke(o.text);
                else Failed?.Invoke(o.text);
            }
            catch (Exception e) { _log.Error($"gallery: a listener threw {e.GetType().Name}: {e.Message}"); }
        }
        return n;
    }

    /// <summary>Waits for the saves in flight (tests, shutdown).</summary>
    public bool WaitIdle(int timeoutMs = 10000)
    {
        var tasks = _pending.Values.ToArray();
        return tasks.Length == 0 || Task.WaitAll(tasks, timeoutMs);
    }

    public void Dispose() => WaitIdle(5000);
}
