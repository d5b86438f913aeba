using Redline.Desktop.Tests.Support;

namespace Redline.Desktop.Tests.Host;

public class DataFolderTests
{
    [Fact]
    public void Without_an_override_user_data_lives_in_local_application_data_under_redline()
    {
        string dir = DataFolder.Resolve(null);
        Assert.Equal("redline", Path.GetFileName(dir));
        string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (local.Length > 0) Assert.Equal(Path.Combine(local, "redline"), dir);
    }

    [Fact]
    public void An_override_is_used_as_given_made_absolute()
    {
        Assert.Equal(Path.GetFullPath("some/dir"), DataFolder.Resolve("some/dir"));
    }

    [Fact]
    public void Each_run_starts_a_fresh_log_and_keeps_the_previous_one()
    {
        using var dir = new TempFolder();
        string log = DataFolder.PrepareLog(dir.Path);
        File.WriteAllText(log, "first run\n");
        string again = DataFolder.PrepareLog(dir.Path);

        Assert.Equal(log, again);
        Assert.False(File.Exists(again));
        Assert.Equal("first run\n", File.ReadAllText(dir.File(DataFolder.PreviousLogFileName)));
    }
}
