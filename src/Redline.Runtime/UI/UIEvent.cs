namespace Redline.Runtime;

/// <summary>
/// Listeners of a widget event. Listeners added while the event runs are called from the next time on;
/// listeners removed while it runs are not called again. A listener that throws is logged when the
/// event has a log, and the others still run.
/// </summary>
public abstract class UIEventBase<TListener> where TListener : Delegate
{
    TListener?[] items = new TListener?[4];
    int count, running, holes;

    internal GameLog? Log { get; set; }

    /// <summary>Number of listeners.</summary>
    public int ListenerCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++) if (items[i] != null) n++;
            return n;
        }
    }

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (count == items.Length) Compact(grow: true);
        items[count++] = listener;
    }

    /// <summary>Removes the last added occurrence of the listener.</summary>
    public void RemoveListener(TListener listener)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            if (items[i] is { } l && l.Equals(listener))
            {
                items[i] = null;
                holes++;
                break;
            }
        }
        if (running == 0) Compact(grow: false);
    }

    public void RemoveAllListeners()
    {
        for (int i = 0; i < count; i++) items[i] = null;
        holes = count;
        if (running == 0) Compact(grow: false);
    }

    /// <summary>Calls every listener through <paramref name="call"/>.</summary>
    protected void Run<TState>(TState state, Action<TListener, TState> call)
    {
        running++;
        int n = count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var l = items[i];
                if (l == null) continue;
                if (Log == null) call(l, state);
                else
                {
                    try { call(l, state); }
                    catch (Exception e) { Log.Exception(e); }
                }
            }
        }
        finally
        {
            running--;
            if (running == 0 && holes > 0) Compact(grow: false);
        }
    }

    void Compact(bool grow)
    {
        if (holes > 0 && running == 0)
        {
            int w = 0;
            for (int r = 0; r < count; r++)
                if (items[r] != null) items[w++] = items[r];
            for (int r = w; r < count; r++) items[r] = null;
            count = w;
            holes = 0;
        }
        if (grow && count == items.Length) Array.Resize(ref items, items.Length * 2);
    }
}

/// <summary>An event without arguments (a button's click).</summary>
public sealed class UIEvent : UIEventBase<Action>
{
    static readonly Action<Action, byte> call = static (l, _) => l();

    public void Invoke() => Run<byte>(0, call);
}

/// <summary>An event with one argument (a slider's value, a toggle's state).</summary>
public sealed class UIEvent<T> : UIEventBase<Action<T>>
{
    static readonly Action<Action<T>, T> call = static (l, v) => l(v);

    public void Invoke(T value) => Run(value, call);
}
