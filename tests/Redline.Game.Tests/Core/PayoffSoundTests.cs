/*
 * Checks that buying, merging, overtaking and winning each queue their own clip and none of the
 * other three. Each case starts a level, empties the audio queue, performs one action and looks at
 * what was queued since.
 */
namespace Redline.GameTests.Core;

public class PayoffSoundTests
{
    /// <summary>
    /// Reading empties the queue, so each call returns only the clips requested since the last one.
    /// Requests without a clip are dropped.
    /// </summary>
    static List<string> Heard(RaceFixture f)
    {
        var names = new List<string>();
        while (f.Game.Audio.TryDequeue(out var r)) if (r.Clip != null) names.Add(r.Clip.Name);
        return names;
    }

    [Theory]
    [InlineData("add", "purchase")]
    [InlineData("merge", "piston_merge")]
    [InlineData("overtake", "overtake")]
    [InlineData("win", "win")]
    public void Each_payoff_plays_its_own_sound(string action, string clip)
    {
        using var f = new RaceFixture(p => { p.SetInt("tutorialAllCompleted", 1); p.SetLong("totalDiamond", 1_000_000); });
        f.StartLevel();
        Heard(f);
        using (f.Game.Enter())
        {
            switch (action)
            {
                case "add": f.Engine.AddPiston(false); break;
                // The two added pistons are there to be merged; their sounds are drained so that
                // only the merge is judged.
                case "merge": f.Engine.AddPiston(true); f.Engine.AddPiston(true); Heard(f); f.Engine.MergePiston(false); break;
                case "overtake":
                    f.Get<GameChangeController>().isGearGameActive = 0;
                    SpawnPoint.instance!.isFree = true;
                    f.Get<OpponentCars>().SpawnOpr();
                    // The trigger is called with the opponent's collider, so no car has to drive
                    // past.
                    f.Game.FindObjectOfType<RaceCounterDedector>()!.OnTriggerEnterForTest(f.Get<OpponentCars>().spawned[0].GetComponent<BoxCollider>()!);
                    break;
                case "win": f.Get<UIManager>().OpenWinPanel(); break;
            }
        }
        var heard = Heard(f);
        Assert.Contains(clip, heard);
        foreach (var other in new[] { "purchase", "piston_merge", "overtake", "win" })
            if (other != clip) Assert.DoesNotContain(other, heard);
    }
}
