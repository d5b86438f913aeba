using System.Numerics;

namespace Redline.GameTests.Gears;

/// <summary>The whole scene with the workshop on screen, and a finger that drags gears across the board.</summary>
public sealed class WorkshopFixture : IDisposable
{
    public RaceFixture F { get; }
    public Game Game => F.Game;
    public PreferencesStore Prefs => F.Prefs;

    public WorkshopFixture(Action<PreferencesStore>? seedPrefs = null, Action<RemoteConfig>? remote = null, bool open = true, IPreferencesBackend? backend = null)
    {
        F = new RaceFixture(seedPrefs, remote, backend: backend);
        F.Frames(2);
        if (open) Open();
    }

    public GearManager Board => F.Get<GearManager>();
    public GearUIManager Ui => F.Get<GearUIManager>();
    public GameManager Gm => F.Get<GameManager>();

    public void Open() { using (Game.Enter()) F.Get<GameChangeController>().currentGame = 1; F.Frames(2); }
    public void Close() { using (Game.Enter()) F.Get<GameChangeController>().currentGame = 0; F.Frames(2); }

    /// <summary>Sets the diamond balance, as a diamond change without a reported source does.</summary>
    public void Gems(float amount) { using (Game.Enter()) Gm.GemTransaction(amount - Gm.totalGem, ""); }

    /// <summary>The board's total earning (without the tap bonus by default), read inside the game as a frame would.</summary>
    public float Earning(bool withoutTap = true) { using (Game.Enter()) return Board.getTotalEarning(withoutTap); }

    public MergeArea Cell(int i) => Board.areas[i];
    public PistonObject Point(int line, int slot) => Board.pistonMatrix[line, slot]!;

    Vector2 Screen(Vector3 world)
    {
        using var _ = Game.Enter();
        var s = Board.boardCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public Vector2 ScreenOfCell(int i) => Screen(Cell(i).gearHolder!.Position);
    public Vector2 ScreenOfPoint(int line, int slot) => Screen(Point(line, slot).Transform.Position);
    /// <summary>A spot on the wall with no point or cell under it.</summary>
    public Vector2 ScreenOfNothing() => Screen(GearBoardBuilder.Origin + new Vector3(6.5f, -3.9f, 0f));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames, optionally releases and lets the gear settle.</summary>
    public void Drag(Vector2 from, Vector2 to, bool release = true)
    {
        Game.Input.SetPointer(from, true);
        F.Frames(1);
        // A short first move starts the drag, as a finger does, so a gear pulled off a point sits under it.
        var d = to - from;
        if (d.Length() > 1f) Game.Input.SetPointer(from + Vector2.Normalize(d) * 12f, true);
        F.Frames(1);
        for (int i = 1; i <= 6; i++)
        {
            Game.Input.SetPointer(Vector2.Lerp(from, to, i / 6f), true);
            F.Frames(1);
        }
        if (!release) return;
        // The finger rests there a moment before it lifts: the drop goes where the last physics step found the gear.
        Game.Input.SetPointer(to, true);
        F.Frames(2);
        Game.Input.SetPointer(to, false);
        F.Frames(20);
    }

    /// <summary>Levels on the board as saved: the cells, then the points line by line.</summary>
    public (int[] cells, int[,] points) Saved() =>
        (GearSaves.ReadCells(Prefs.GetString("MergeAreaSaveArray", "")), GearSaves.ReadMatrix(Prefs.GetString("PistonSaveMatrix", "")));

    public int LooseGears() { using var _ = Game.Enter(); return Game.FindObjectsOfType<MyGear>().Count; }

    public List<AnalyticsRecord> Events(string name) => F.Services.Recorder.Find(AnalyticsServiceNames.Publisher, name);

    public void Dispose() => F.Dispose();
}
