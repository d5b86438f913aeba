/*
 * Exercises the limit of four entries that Params.Set keeps for texts and for integers, and the
 * way a Params object reaches an analytics record. The limit tests enter a new game because the
 * refusal is read back from that game's log. The last test assigns the integer map directly, sends
 * it through Ombrel.Event and reads the publisher's record from the recorder.
 */
namespace Redline.GameTests.Services;

// The test namespace sits under Redline.Game, which would otherwise hide the runtime\'s Game.
using Game = Redline.Runtime.Game;

public class ParamsTests
{
    [Fact]
    public void AFifthTextValueIsRefusedAndLoggedWhileTheFourStay()
    {
        var g = new Game();
        using var entered = g.Enter();
        var p = Params.New().Set("a", "1").Set("b", "2").Set("c", "3").Set("d", "4");
        // A refused Set still returns the same object, so a chain of calls can go on after it.
        Assert.Same(p, p.Set("e", "5"));
        Assert.Equal(["a", "b", "c", "d"], p.stringVals.Keys);
        Assert.Equal(["ERROR " + Params.LimitMessage], g.Log.Lines);
        Assert.Equal("You cannot set more than 4 string values for event parameters.", Params.LimitMessage);
    }

    [Fact]
    public void AFifthIntegerValueIsRefusedWithTheSameLine()
    {
        var g = new Game();
        using var entered = g.Enter();
        var p = Params.New().Set("a", 1).Set("b", 2).Set("c", 3).Set("d", 4).Set("e", 5);
        Assert.Equal(4, p.intVals.Count);
        Assert.False(p.intVals.ContainsKey("e"));
        Assert.True(g.Log.Contains(Params.LimitMessage));
        Assert.Empty(p.stringVals);
    }

    [Fact]
    public void ReplacingAKeyOfAFullMapIsNoFifthEntry()
    {
        var g = new Game();
        using var entered = g.Enter();
        // The last call names a key already held, so the count stays at four and only the value
        // changes, from 1 to 9.
        var p = Params.New().Set("a", "1").Set("b", "2").Set("c", "3").Set("d", "4").Set("a", "9");
        Assert.Equal("9", p.stringVals["a"]);
        Assert.Empty(g.Log.Lines);
    }

    [Fact]
    public void AssignedMapsAreSentAsTheyAre()
    {
        var g = new Game();
        using var entered = g.Enter();
        var s = GameServices.InstallForTests(g);
        var p = new Params
        {
            intVals = new() { ["current_money"] = 1, ["base_income"] = 2, ["current_diamond"] = 3, ["base_income_from_geargame"] = 4 },
        };
        Ombrel.Event("play_transaction", 3, p);
        var r = s.Recorder.Last(AnalyticsServiceNames.Publisher, "play_transaction")!;
        // The pairs come out in the order they were written in, and the 3 travels beside them as
        // the level.
        Assert.Equal(["current_money=1", "base_income=2", "current_diamond=3", "base_income_from_geargame=4"], r.Parameters.Select(x => x.ToString()));
        Assert.Equal(3, r.Level);
    }
}
