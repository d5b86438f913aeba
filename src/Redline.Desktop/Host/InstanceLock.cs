namespace Redline.Desktop;

/// <summary>
/// Keeps a second game off a data folder that one is already using: two games writing one save would
/// each overwrite the other's progress. The lock is an unshared open file, released by the system when
/// the process ends, however it ends.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    readonly FileStream file;

    InstanceLock(FileStream file) { this.file = file; }

    /// <summary>Always true: a lock that could not be taken is never handed out.</summary>
    public bool Held => true;

    /// <summary>
    /// Takes the folder's lock. Returns null when it cannot be taken: <paramref name="problem"/> is null when
    /// another game holds it, else why the lock file could not be opened (a folder of that name, no access).
    /// Without the lock two games could write one save at once, so there is no playing on without it.
    /// </summary>
    public static InstanceLock? TryAcquire(string dataDir, out string? problem)
    {
        problem = null;
        string path = Path.Combine(dataDir, DataFolder.LockFileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            return new InstanceLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
        }
        catch (IOException e) when (IsSharingViolation(e)) { return null; }
        catch (UnauthorizedAccessException) when (File.Exists(path))
        {
            // A lock file this user may not write still locks when opened for reading.
            try { return new InstanceLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None, 1, FileOptions.None)); }
            catch (IOException e) when (IsSharingViolation(e)) { return null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; return null; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = Directory.Exists(path) ? path + " is a folder, not a file" : e.Message;
            return null;
        }
    }

    // Windows: ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION. Unix: the runtime's flock fails with
    // EWOULDBLOCK (11 on Linux, 35 on macOS), reported as the bare error number.
    static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    public void Dispose()
    {
        try { file.Dispose(); }
        catch (IOException) { }
    }
}
