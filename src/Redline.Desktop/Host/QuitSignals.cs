using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Redline.Desktop;

/// <summary>
/// Turns the stop signals (SIGTERM from a session ending or a service manager, SIGINT from Ctrl+C, SIGHUP from a
/// closed terminal) into a quit request the loop answers like the close button, saving on the way out. It listens
/// from the program's first moments, so a signal during start-up is held too and answered once the game is up.
/// Signals that follow within <see cref="Grace"/> are held as well: a closed terminal sends SIGHUP twice (the
/// terminal's and the shell's), and an impatient Ctrl+C comes twice. One after that ends the program at once, should
/// the quit itself hang.
/// </summary>
/// <remarks>A signal the program was started with ignored (a background job of a script) stays ignored.</remarks>
public sealed class QuitSignals : IDisposable
{
    /// <summary>How long after the first signal later ones are still held rather than ending the program at once.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(3);

    readonly List<PosixSignalRegistration> registrations = new();
    string? received;
    long receivedAt;

    /// <summary>The signal that asked the game to quit (for example "SIGTERM"), or null while none has.</summary>
    public string? Received => Volatile.Read(ref received);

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

    void Handle(PosixSignalContext context) => context.Cancel = Hold(context.Signal.ToString(), Stopwatch.GetTimestamp());

    /// <summary>Notes a signal that came at <paramref name="timestamp"/>; whether it is held (false: it ends the program).</summary>
    internal bool Hold(string signal, long timestamp)
    {
        // Each signal is handled on a thread of its own: two may come here at once.
        lock (registrations)
        {
            if (received == null)
            {
                receivedAt = timestamp;
                Volatile.Write(ref received, signal);
                return true;
            }
            return Stopwatch.GetElapsedTime(receivedAt, timestamp) < Grace;
        }
    }

    public void Dispose()
    {
        lock (registrations)
        {
            foreach (var r in registrations) r.Dispose();
            registrations.Clear();
        }
    }
}
