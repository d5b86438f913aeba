/*
 * Plays whole duels and reads back what is on screen: the countdown text, the boxes of texts and
 * images, and the colours of captions. Each test builds its own Duel, starts it with Overtake, or
 * only inspects the built scene, and then alternates between running game time and entering the
 * game to read state. The layout tests sample repeatedly and compare Box rectangles, with a
 * counter that proves the samples were not all skipped. The caption tests walk the transform tree
 * through TextsUnder, so they also reach texts that are hidden at that moment.
 */
using Redline.GameTests.Hud;

namespace Redline.GameTests.Challenge;

/// <summary>How the duels read: the time limit on show, the win banner's parts apart, and captions readable over any road.</summary>
public class DuelLookTests
{
    static string Shown(Duel d) { using var _ = d.F.Game.Enter(); return d.Cm.timeLimitText!.Value; }
    /// <summary>
    /// More than half opaque counts as on, so a group halfway through its fade already reads as
    /// off.
    /// </summary>
    static bool TimerOn(Duel d) { using var _ = d.F.Game.Enter(); return d.Cm.timeLimitGroup!.GameObject.ActiveInHierarchy && d.Cm.timeLimitGroup.Alpha > 0.5f; }

    /// <summary>
    /// The limit is the whole number the countdown starts from: 7.5 counts as 8, so the two timed
    /// readings below expect 7 and then 6.
    /// </summary>
    [Theory]
    [InlineData(null, 20)]
    [InlineData("12", 12)]
    [InlineData("7.5", 8)]
    public void Every_duel_shows_its_time_limit_running_down_to_the_decision(string? remote, int limit)
    {
        // With null the variable stays unset, which makes the 20 s row a check of the built-in
        // limit.
        using var d = new Duel(remote: rc => { if (remote != null) rc.variables["challengeTotalTime"] = remote; });
        d.Overtake();
        Assert.True(d.Cm.challengeStarted);
        // The extra 0.4 s lets the group fade in and keeps the reading away from the moment a
        // digit changes; a second later the number must be exactly one lower.
        d.F.Run(ChallengeManager.TimeLimitShowDelay + 0.4f);
        Assert.True(TimerOn(d));
        Assert.Equal((limit - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(d));
        d.F.Run(1f);
        Assert.Equal((limit - 2).ToString(System.Globalization.CultureInfo.InvariantCulture), Shown(d));
        // Nobody taps: the limit decides, after showing every second down to the last.
        var seen = new HashSet<string>();
        // The duel can end inside the six frames, so it is checked again before reading; otherwise
        // a text from after the decision would be counted as shown during the duel.
        while (d.Cm.challengeStarted) { d.F.Frames(6); if (d.Cm.challengeStarted) seen.Add(Shown(d)); }
        Assert.Contains("1", seen);
        Assert.DoesNotContain("0", seen);
        using (d.F.Game.Enter()) Assert.Equal(Palette.ButtonRed, d.Cm.timeLimitText!.Color);
        d.F.Run(0.5f);
        Assert.False(TimerOn(d));
    }

    /// <summary>Every text and image drawn now on the duel's canvas, outside <paramref name="except"/>.</summary>
    static List<(string Name, Box Box)> DrawnOn(Canvas canvas, Transform except)
    {
        var found = new List<(string, Box)>();
        // Group opacities multiply down the tree, so a child at 0.5 inside a parent at 0.1 has
        // 0.05. The duplicate call for each child carries that product along.
        void Walk(Transform t, float alpha)
        {
            // ActiveSelf is enough here, because an inactive parent has already ended the walk.
            // Stopping at the excluded transform drops its whole subtree, so the timer is not
            // compared with its own parts.
            if (!t.GameObject.ActiveSelf || t == except) return;
            if (t.GameObject.GetComponent<CanvasGroup>() is { } g) alpha *= g.Alpha;
            if (alpha < 0.05f) return;
            // Full-screen holders draw nothing of their own.
            var box = Box.Of(t);
            // A full-screen box would overlap everything, so it is left out of the result, but its
            // children are still walked.
            bool fill = box.X1 - box.X0 >= 1000f && box.Y1 - box.Y0 >= 1800f;
            if (!fill && (t.GameObject.GetComponent<Text>() is { } tx && tx.Value.Length > 0 && tx.Color.a > 0.05f
                          || t.GameObject.GetComponent<Image>() is { } im && im.Enabled && im.Color.a > 0.05f))
                found.Add((t.GameObject.Name, box));
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), alpha);
        }
        Walk(canvas.Transform, 1f);
        return found;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_time_limit_never_covers_the_duels_own_texts_and_controls(int game)
    {
        using var d = new Duel(bossCounter: game);
        d.Overtake();
        Transform timer;
        Canvas canvas;
        Box level;
        using (d.F.Game.Enter())
        {
            timer = d.Cm.timeLimitGroup!.Transform;
            canvas = ((RectTransform)timer).Canvas!;
            level = Box.Of(UIManager.Instance!.currentLevelText!);
        }
        int looks = 0;
        // Up to 40 looks at 0.25 s apart cover 10 s, or less if the duel is decided sooner.
        for (int i = 0; i < 40 && d.Cm.challengeStarted; i++)
        {
            d.F.Run(0.25f);
            using var _ = d.F.Game.Enter();
            // The 0.05 threshold is far lower than the one in TimerOn, so overlaps during the
            // fades count too.
            if (!TimerOnNow()) continue;
            looks++;
            var t = Box.Of(timer);
            Assert.False(t.Overlaps(level), $"the time limit {t} covers the level {level}");
            foreach (var (name, box) in DrawnOn(canvas, timer))
                Assert.False(t.Overlaps(box), $"the time limit {t} covers {name} {box}");
            // The balances at the top fade away as the duel starts: the time limit waits for them.
            var topBar = UIManager.Instance!.totalEarningAmount!.Transform.Parent!.Parent!;
            // The pattern also fails when there is no CanvasGroup, so the balances are compared
            // only while a group on the top bar is still visible.
            if (topBar.GameObject.GetComponent<CanvasGroup>() is { Alpha: > 0.05f })
                for (int k = 0; k < topBar.ChildCount; k++)
                    Assert.False(t.Overlaps(Box.Of(topBar.GetChild(k))), $"the time limit {t} covers the fading {topBar.GetChild(k).GameObject.Name}");
        }
        // Eight looks mean about two seconds of visible timer; without this a timer that never
        // appeared would pass.
        Assert.True(looks >= 8, $"looked {looks} times");

        bool TimerOnNow() => d.Cm.timeLimitGroup!.GameObject.ActiveInHierarchy && d.Cm.timeLimitGroup.Alpha > 0.05f;
    }

    [Fact]
    public void The_win_banners_icon_amount_and_the_rewards_floating_amount_never_cover_each_other()
    {
        using var d = new Duel();
        d.Overtake();
        d.F.Run(3.2f);
        // Taps the pedal every 0.1 s until the duel is decided, for at most 40 s; the single
        // success event below confirms that it ended in a win.
        for (int i = 0; i < 400 && d.Cm.challengeStarted; i++)
        {
            using (d.F.Game.Enter()) d.Bosses.GasPedal.Click();
            d.F.Run(0.1f);
        }
        Assert.Single(d.Events("challenge_succeed"));
        var banner = d.Cm.challengeWinText!;
        var spot = d.F.Get<UIManager>().infoMoneyParentSample!;
        int together = 0;
        for (int i = 0; i < 40; i++)
        {
            d.F.Run(0.05f);
            using var _ = d.F.Game.Enter();
            // The banner's layout is judged only once it is at least 30 percent opaque.
            if (banner.Alpha < 0.3f) continue;
            var icon = Box.Of(banner.Transform.Find("Diamond")!);
            var amount = Box.Of(d.Cm.challengeRewardAmountText!);
            // Compares the horizontal edges only: the icon must end where the amount starts or to
            // the left of it.
            Assert.True(icon.X1 <= amount.X0, $"the diamond {icon} covers the start of the amount {amount}");
            var title = Box.Of(banner.Transform.Find("Title")!);
            Assert.False(icon.Overlaps(title) || amount.Overlaps(title));
            // The banner with the crown that stands on its top edge.
            var crown = Box.Of(banner.Transform.Find("Crown")!);
            var card = Box.Of(banner);
            // The smallest rectangle around both card and crown, so an amount that clears the card
            // but touches the crown still fails.
            var whole = new Box(MathF.Min(card.X0, crown.X0), MathF.Min(card.Y0, crown.Y0), MathF.Max(card.X1, crown.X1), MathF.Max(card.Y1, crown.Y1));
            for (int k = 0; k < spot.ChildCount; k++)
            {
                var a = spot.GetChild(k);
                // Spent or faded amounts may stay among the children, and only visible ones can
                // cover anything. An active child must carry a CanvasGroup, or this line throws.
                if (!a.GameObject.ActiveSelf || a.GameObject.GetComponent<CanvasGroup>()!.Alpha < 0.05f) continue;
                together++;
                Assert.False(Box.Of(a.GetChild(0)).Overlaps(whole), $"the reward's amount {Box.Of(a.GetChild(0))} covers the banner {whole}");
            }
        }
        Assert.True(together > 0, "the reward's floating amount never showed with the banner");
    }

    /// <summary>The first opaque backing under a text: an image of at least half opacity on it or an ancestor.</summary>
    static Image? Backing(Text t)
    {
        // The search starts at the text's own object and climbs, so the nearest image that is
        // opaque enough wins over plates further up.
        for (var p = t.Transform; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Image>() is { } im && im.Color.a >= 0.5f) return im;
        return null;
    }

    static IEnumerable<Text> TextsUnder(Transform t)
    {
        if (t.GameObject.GetComponent<Text>() is { } tx) yield return tx;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var c in TextsUnder(t.GetChild(i))) yield return c;
    }

    [Fact]
    public void Every_caption_over_the_road_or_sky_has_a_rim_or_a_plate()
    {
        using var d = new Duel();
        var bad = new List<string>();
        using (d.F.Game.Enter())
        {
            var roots = new List<Transform>
            {
                ((RectTransform)d.Cm.countdownText!.Transform).Canvas!.Transform, // the duels
                UIManager.Instance!.gameMenu!.Transform,                          // the race HUD and its hints
            };
            foreach (var root in roots)
                foreach (var t in TextsUnder(root))
                {
                    // The rim must be at least 4 percent of the font size, such as 2 units at size
                    // 50, nearly opaque, and at 4.5 to 1 contrast with the letters.
                    bool rimmed = t.OutlineWidth >= 0.04f * t.FontSize && t.OutlineColor.a >= 0.8f
                                  && Contrast.Ratio(t.Color, t.OutlineColor) >= 4.5f;
                    if (rimmed) continue;
                    if (Backing(t) is { } plate)
                    {
                        // A plate that lets the world show through must still hold the text apart from white and from black.
                        if (plate.Color.a >= 0.95f) continue;
                        // White and black are the extremes of what can lie behind the plate, so
                        // the lower of the two contrasts decides.
                        float worst = MathF.Min(Contrast.Ratio(t.Color, Contrast.Over(plate.Color, Color.White)),
                                                Contrast.Ratio(t.Color, Contrast.Over(plate.Color, Color.Black)));
                        if (worst < 4.5f) bad.Add($"{Path(t)} on a see-through plate: contrast {worst:0.0}");
                        continue;
                    }
                    bad.Add($"{Path(t)} \"{t.Value}\": rim {t.OutlineWidth:0.0} at size {t.FontSize:0}");
                }
        }
        // Offenders are gathered first and reported together, so one run names every caption that
        // needs work.
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }

    [Fact]
    public void Every_rimmed_text_in_the_game_shares_one_rim_colour()
    {
        // The text drawer takes a frame's rim colour as one setting: a second colour spoils the texts drawn after it.
        using var d = new Duel();
        using var _ = d.F.Game.Enter();
        var colours = new HashSet<Color>();
        foreach (var canvas in d.F.Game.FindObjectsOfType<Canvas>(true))
            foreach (var t in TextsUnder(canvas.Transform))
                if (t.OutlineWidth > 0f) colours.Add(t.OutlineColor);
        // Exactly one colour is required, so finding no rimmed text at all fails as well.
        Assert.True(colours.Count == 1, "rim colours: " + string.Join(", ", colours));
    }

    static string Path(Component c)
    {
        // Climbs from the object to its root, putting each name in front, which gives a path such
        // as /Canvas/Panel/Title.
        var s = "";
        for (var t = c.Transform; t != null; t = t.Parent) s = "/" + t.GameObject.Name + s;
        return s;
    }
}
