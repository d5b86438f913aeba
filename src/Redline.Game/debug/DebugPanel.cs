using System.Globalization;
using Redline.Runtime;

namespace Redline;

/// <summary>The debug panel's value lines: shows each entry's current value and steps it in place.</summary>
public sealed class DebugPanel : Behaviour
{
    public DebugOptions? options;
    public readonly List<(DebugEntry Entry, Text Label)> values = new();

    public void Refresh()
    {
        var o = options ?? DebugOptions.Current;
        if (o == null) return;
        for (int i = 0; i < values.Count; i++)
            values[i].Label.Value = values[i].Entry.Read!(o).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Writes the entry's value plus <paramref name="delta"/> and shows what it now reads.</summary>
    public void Step(DebugEntry entry, int delta)
    {
        var o = options ?? DebugOptions.Current;
        if (o == null || entry.Read == null || entry.Write == null) return;
        entry.Write(o, entry.Read(o) + delta);
        Refresh();
    }

    public void Run(DebugEntry entry)
    {
        var o = options ?? DebugOptions.Current;
        if (o != null) entry.Run?.Invoke(o);
    }
}
