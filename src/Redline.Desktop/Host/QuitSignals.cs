using System.Runtime.InteropServices;

namespace Redline.Desktop;

/// <summary>
/// Turns the stop signals (SIGTERM from a session ending or a service manager, SIGINT from Ctrl+C, SIGHUP from a
/// closed terminal) into a quit request the loop answers like the close button, saving on the way out. The first
/// signal is held back for that; a second one of any kind ends the program at once, should the quit itself hang.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile string? received;

    /// <summary>The signal that asked the game to quit (for example "SIGTERM"), or null while none has.</summary>
    public string? Received => received;

    /// <summary>Starts listening; on a platform without a signal the list is only shorter.</summary>
    public static QuitSignals Listen()
    {
        var q = new QuitSignals();
        foreach (var signal in (PosixSignal[])[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try { q.registrations.Add(PosixSignalRegistration.Create(signal, q.Handle)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
        return q;
    }

    void Handle(PosixSignalContext context)
    {
        if (received != null) return;
        received = context.Signal.ToString();
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
