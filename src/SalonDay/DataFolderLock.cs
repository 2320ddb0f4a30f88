namespace SalonDay;

/// <summary>
/// One copy of the game per data folder: the lock file is held open, exclusively, for the whole run,
/// so a second copy cannot write the same progress file and lose what the first one saved. The
/// system drops the lock when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "salonday.lock";
    FileStream _file;
    public string Path { get; }

    DataFolderLock(string path, FileStream file) { Path = path; _file = file; }

    /// <summary>Takes the folder's lock. Throws <see cref="DataFolderInUseException"/> when another
    /// copy holds it; returns null (and says why) when the folder cannot hold a lock at all, in which
    /// case the store cannot write there either and says so itself.</summary>
    public static DataFolderLock Take(string dataDir, out string problem)
    {
        problem = null;
        var path = System.IO.Path.Combine(dataDir, FileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            fs.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            fs.Write(pid);
            fs.Flush();
            return new DataFolderLock(path, fs);
        }
        catch (IOException) when (File.Exists(path) && HeldByOther(path))
        {
            throw new DataFolderInUseException(dataDir, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"cannot lock the data folder '{dataDir}': {e.Message}";
            return null;
        }
    }

    /// <summary>True when the file exists but cannot be opened for ourselves alone: another process has it.</summary>
    static bool HeldByOther(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

public sealed class DataFolderInUseException : Exception
{
    public readonly string DataDir;
    public DataFolderInUseException(string dataDir, string lockPath)
        : base($"the data folder '{dataDir}' is in use by another copy of SalonDay (it holds {lockPath}); close that copy, or give this one its own --data-dir")
    { DataDir = dataDir; }
}
