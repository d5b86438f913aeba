/*
 * Checks how AudioSource calls become AudioRequest entries in the game's audio queue, which a host
 * is expected to empty with TryDequeue. No sound is played: tests call the source or the queue,
 * then inspect the requests, the counters or IsPlaying. Sources decide whether a request is made
 * and at what volume, while the queue limits how many wait.
 */
using static Redline.Runtime.Tests.Support.SceneFixture;

namespace Redline.Runtime.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Returns the requests oldest first and leaves the queue empty, so a test should call it once,
    /// after its last action.
    /// </summary>
    static List<AudioRequest> Drain(Game g)
    {
        var list = new List<AudioRequest>();
        while (g.Audio.TryDequeue(out var r)) list.Add(r);
        return list;
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0.8f, float.NaN, 0f)]     // a bad scale is silence, not a crash
    public void OneShotCarriesTheSourceVolumeTimesItsScaleButNotTheMaster(float sourceVolume, float scale, float expected)
    {
        var g = NewGame();
        // A master other than 1 would show if it were multiplied in: 0.5 × 0.5 must arrive as
        // 0.25, not 0.075.
        g.Audio.MasterVolume = 0.3f;
        var src = new GameObject(g, "sound").AddComponent(new AudioSource { Volume = sourceVolume });
        var stroke = new AudioClip("stroke", 0.2f);
        src.PlayOneShot(stroke, scale);
        src.PlayOneShot(stroke, scale);        // one-shots overlap: both are queued

        var got = Drain(g);
        Assert.Equal(2, got.Count);
        Assert.All(got, r =>
        {
            Assert.Equal(AudioRequestKind.OneShot, r.Kind);
            Assert.Same(stroke, r.Clip);
            Assert.Same(src, r.Source);
            Assert.Equal(expected, r.Volume, 5);
        });
        Assert.Equal(0.3f, g.Audio.MasterVolume);
    }

    [Theory]
    [InlineData("muted")]
    [InlineData("disabled")]
    [InlineData("inactive")]
    [InlineData("noclip")]
    public void SilentSourcesQueueNothing(string why)
    {
        var g = NewGame();
        var src = new GameObject(g, "sound").AddComponent(new AudioSource());
        AudioClip? clip = new AudioClip("merge");
        // Each case breaks one condition on an otherwise playable source, so the empty queue has a
        // single cause.
        switch (why)
        {
            case "muted": src.Mute = true; break;
            case "disabled": src.Enabled = false; break;
            case "inactive": src.GameObject.SetActive(false); break;
            case "noclip": clip = null; break;
        }
        src.PlayOneShot(clip);
        Assert.Equal(0, g.Audio.PendingCount);
    }

    [Fact]
    public void PlayAndStopAreQueuedAndIsPlayingFollowsTheClipLength()
    {
        var g = NewGame();
        var src = new GameObject(g, "engine").AddComponent(new AudioSource { Clip = new AudioClip("hum", 0.3f) });
        src.Play();
        Assert.True(src.IsPlaying);
        // Half a second outlasts the 0.3 s clip, so IsPlaying drops without a Stop call; the
        // looping run below lasts as long and stays on.
        g.Run(0.5f);
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        g.Run(0.5f);
        Assert.True(src.IsPlaying);
        src.GameObject.SetActive(false);       // disabling stops it
        Assert.False(src.IsPlaying);

        var kinds = Drain(g).Select(r => (r.Kind, r.Loop)).ToArray();
        // The first clip ended by itself: the host needs no stop for it.
        Assert.Equal(new[] { (AudioRequestKind.Play, false), (AudioRequestKind.Play, true), (AudioRequestKind.Stop, false) }, kinds);
    }

    [Fact]
    public void AnUnheardQueueKeepsOnlyTheNewestRequests()
    {
        var g = NewGame();
        g.Audio.Capacity = 3;
        // With room for three, c3 and c4 push out c0 and c1. TotalRequests still counts all five,
        // dropped ones included.
        for (int i = 0; i < 5; i++) g.Audio.PlayOneShot(new AudioClip("c" + i));
        Assert.Equal(new[] { "c2", "c3", "c4" }, Drain(g).Select(r => r.Clip!.Name));
        Assert.Equal(5, g.Audio.TotalRequests);
    }
}
