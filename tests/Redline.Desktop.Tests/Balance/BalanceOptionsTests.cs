/*
 * Pins how the balance lab's command line is read, in two stages: HostOptions.Parse turns the
 * arguments into options, or into null with a reason, and BalanceSetup.From turns accepted options
 * into the seeds, profiles, sets and games of a run. Good lines are checked value by value. Bad
 * ones are checked by the full text of the reason, so rewording a message means changing its row
 * here.
 */
namespace Redline.Desktop.Tests.Balance;

public class BalanceOptionsTests
{
    [Fact]
    public void The_defaults_are_32_seeds_of_an_hour_of_the_active_bot_one_job_per_core()
    {
        var o = HostOptions.Parse(["--balance", "out"], out var error);
        Assert.Null(error);
        // Both stages report through the same variable, so the error of Parse has to be asserted
        // before From writes over it.
        var setup = Desktop.Balance.BalanceSetup.From(o!, out error);
        Assert.Null(error);
        // The job count is compared with the core count of the machine running the test, so no
        // fixed number belongs here.
        Assert.Equal((32, 1, 3600.0, Environment.ProcessorCount), (setup!.Seeds, setup.FirstSeed, setup.Seconds, setup.Jobs));
        Assert.Equal("active", Assert.Single(setup.Profiles).Name);
        Assert.Equal("defaults", Assert.Single(setup.Sets).Name);
        // One profile and one set over 32 seeds make 32 games.
        Assert.Equal(32, setup.Games().Count);
    }

    [Fact]
    public void Every_flag_of_the_lab_is_read()
    {
        // Two flags differ by one letter: --seeds 8 lands in Seeds, --seed 100 in Seed. The shard
        // text 2/4 comes back as the pair (2, 4), and the profile list is split at its comma with
        // the order kept.
        var o = HostOptions.Parse(["--balance", "out", "--seeds", "8", "--simulate", "600", "--profile", "idle,casual", "--jobs", "3", "--seed", "100",
            "--remote-config", "a.json", "--against", "b.json", "--from-save", "s.json", "--shard", "2/4"], out var error);
        Assert.Null(error);
        Assert.Equal(("out", 8, 600.0, 3, 100), (o!.Balance, o.Seeds, o.SimulateSeconds!.Value, o.Jobs, o.Seed));
        Assert.Equal(["idle", "casual"], o.Profiles!);
        Assert.Equal(("a.json", "b.json", "s.json", (2, 4)), (o.RemoteConfig, o.Against, o.FromSave, o.Shard!.Value));
    }

    [Fact]
    public void A_merge_takes_its_output_folder_and_every_part_after_it()
    {
        // Only position tells the folders apart: the first value is the output, here a folder
        // named "all", and the rest are parts in the order given.
        var o = HostOptions.Parse(["--balance-merge", "all", "part1", "part2", "part3"], out var error);
        Assert.Null(error);
        Assert.Equal("all", o!.BalanceMerge);
        Assert.Equal(["part1", "part2", "part3"], o.MergeParts);
    }

    /// <summary>
    /// The first string of a row is the expected reason, the rest become the arguments. Number rows
    /// sit just outside the range, such as 0 for a minimum of 1, and 4/3 has K above N. The row
    /// 'idle,IDLE' shows that profile names are compared without regard to case.
    /// </summary>
    [Theory]
    [InlineData("--seeds needs a whole number from 1 to 100000, not '0'", "--balance", "out", "--seeds", "0")]
    [InlineData("--seeds needs a whole number from 1 to 100000, not '-4'", "--balance", "out", "--seeds", "-4")]
    [InlineData("--seeds needs a whole number from 1 to 100000, not '2.5'", "--balance", "out", "--seeds", "2.5")]
    [InlineData("--simulate needs a positive number of seconds, not '0'", "--balance", "out", "--simulate", "0")]
    [InlineData("--simulate needs a positive number of seconds, not '-60'", "--balance", "out", "--simulate", "-60")]
    [InlineData("--jobs needs a whole number from 1 to 1024, not '0'", "--balance", "out", "--jobs", "0")]
    [InlineData("unknown profile 'lazy' (known: idle, casual, active, or a profile file NAME.json)", "--balance", "out", "--profile", "idle,lazy")]
    [InlineData("--profile has an empty name in 'idle,'", "--balance", "out", "--profile", "idle,")]
    [InlineData("--profile names a profile twice in 'idle,IDLE'", "--balance", "out", "--profile", "idle,IDLE")]
    [InlineData("--shard needs K/N with 1 <= K <= N, not '0/3'", "--balance", "out", "--shard", "0/3")]
    [InlineData("--shard needs K/N with 1 <= K <= N, not '4/3'", "--balance", "out", "--shard", "4/3")]
    [InlineData("--shard needs K/N with 1 <= K <= N, not 'half'", "--balance", "out", "--shard", "half")]
    [InlineData("--seeds runs only with --balance", "--headless", "--simulate", "5", "--seeds", "4")]
    [InlineData("--against runs only with --balance", "--against", "b.json")]
    [InlineData("--autoplay does not go with --balance", "--balance", "out", "--autoplay")]
    [InlineData("--headless does not go with --balance", "--balance", "out", "--headless")]
    [InlineData("--data-dir does not go with --balance", "--balance", "out", "--data-dir", "d")]
    [InlineData("--against names the same file as --remote-config", "--balance", "out", "--remote-config", "a.json", "--against", "a.json")]
    [InlineData("--balance-merge needs OUTDIR and at least one PARTDIR", "--balance-merge", "all")]
    [InlineData("--balance-merge takes only its folders", "--balance-merge", "all", "p1", "--seeds", "3")]
    [InlineData("--balance needs a value", "--balance")]
    public void A_bad_lab_command_line_is_refused_with_the_reason(string reason, params string[] args)
    {
        Assert.Null(HostOptions.Parse(args, out var error));
        Assert.Equal(reason, error);
    }
}
