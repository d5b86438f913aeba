namespace Redline.Desktop;

/// <summary>
/// Keeps a second game off a data folder that one is already using: two games writing one save would
/// each overwrite the other's progress. The lock is an unshared open file, released by the system when
/// the process ends, however it ends.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    readonly FileStream? file;

    InstanceLock(FileStream? file) { this.file = file; }

    /// <summary>False when a lock could not be taken because another game holds it.</summary>
    public bool Held => file != null;

    /// <summary>
    /// Takes the folder's lock. Returns null when another process holds it. A folder where no lock file
    /// can be made at all (no access) gives an empty lock: the store will tell the player it cannot save.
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
        catch (IOException e) when (IsSharingViolation(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return new InstanceLock(null);
        }
    }

    // Windows: ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION. Unix: the runtime's flock fails with
    // EWOULDBLOCK (11 on Linux, 35 on macOS), reported as the bare error number.
    static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    public void Dispose()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
    }
}
