using Redline.Runtime;

namespace Redline;

/// <summary>
/// What the player must be told about this launch before the race begins (a save that cannot be kept,
/// a save that was set aside). Any part of the game posts a text; the start screen shows every posted text.
/// One set per game, kept across scene loads.
/// </summary>
public sealed class StartNotices
{
    readonly List<(string Text, bool EveryStart)> entries = new();

    /// <summary>Changes whenever the texts change, so the panel re-lays its label only then.</summary>
    public int Version { get; private set; }

    public int Count => entries.Count;

    /// <summary>The game's notices (made on first use).</summary>
    public static StartNotices Of(Game game) => game.Services.GetOrAdd(static () => new StartNotices());

    /// <summary>
    /// Shows <paramref name="text"/> on the start screen. It goes once the player has started a race,
    /// unless <paramref name="everyStart"/> keeps it on every start screen of this launch. The same text twice is one notice.
    /// </summary>
    public void Post(string text, bool everyStart = false)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        for (int i = 0; i < entries.Count; i++)
            if (string.Equals(entries[i].Text, text, StringComparison.Ordinal))
            {
                if (everyStart && !entries[i].EveryStart) entries[i] = (text, true);
                return;
            }
        entries.Add((text, everyStart));
        Version++;
    }

    /// <summary>Takes <paramref name="text"/> down (it no longer holds); nothing when it is not up.</summary>
    public void Remove(string text)
    {
        if (entries.RemoveAll(e => string.Equals(e.Text, text, StringComparison.Ordinal)) > 0) Version++;
    }

    bool writesFailing;

    /// <summary>
    /// Follows the store's writes, called once a frame: the first failed write puts up
    /// <see cref="WritesFailingText"/> (on every start screen while it lasts), the first good one takes it down.
    /// </summary>
    /// <returns>True in the frame the writes began to fail.</returns>
    public bool FollowWrites(PreferencesStore store)
    {
        bool failing = store.WritesFailing;
        if (failing == writesFailing) return false;
        writesFailing = failing;
        if (failing) Post(WritesFailingText, everyStart: true);
        else Remove(WritesFailingText);
        return failing;
    }

    /// <summary>What the race's notice says when the writes begin to fail during play.</summary>
    public const string WritesFailingInPlayText = "YOUR PROGRESS IS NOT BEING SAVED";

    /// <summary>The texts, one paragraph each, in the order posted.</summary>
    public string Text
    {
        get
        {
            var parts = new string[entries.Count];
            for (int i = 0; i < parts.Length; i++) parts[i] = entries[i].Text;
            return string.Join("\n\n", parts);
        }
    }

    /// <summary>The player has seen the start screen and started: the one-time notices are done.</summary>
    public void MarkSeen()
    {
        int removed = entries.RemoveAll(static e => !e.EveryStart);
        if (removed > 0) Version++;
    }

    /// <summary>Posts what the player must know about the preferences store the game was opened on.</summary>
    public void PostStoreTrouble(PreferencesStore store)
    {
        switch (store.Trouble)
        {
            case StoreTrouble.NotKept:
                Post(NotKeptText, everyStart: true);
                break;
            case StoreTrouble.MovedAside:
                Post(MovedAsideText);
                break;
        }
    }

    public const string NotKeptText = "YOUR PROGRESS IS NOT BEING SAVED\nThe save file could not be opened (in use or not accessible). This session will be lost when the game closes.";
    public const string WritesFailingText = "YOUR PROGRESS IS NOT BEING SAVED\nThe save file cannot be written (the disk is full or the folder is read-only). The game keeps trying; progress made until then is lost if it closes.";
    public const string MovedAsideText = "YOUR SAVE COULD NOT BE READ\nIt was set aside next to the new one, and a new game has started.";
}
