/*
 * Checks where DataFolder puts user data, how it turns the log over between runs, and that
 * InstanceLock lets one holder at a time have a folder. Tests that write do so in a TempFolder.
 * The last test ties the remote settings file name in the code to the one in the readme, which
 * FindUp looks for above the test binaries.
 */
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
        // DoNotVerify returns the path even when the folder does not exist. The result can still
        // be empty where the system has none, and then only the last part of the path is checked.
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
        // PrepareLog moves the old log aside and returns the path without creating a new file
        // there.
        Assert.False(File.Exists(again));
        Assert.Equal("first run\n", File.ReadAllText(dir.File(DataFolder.PreviousLogFileName)));
    }

    [Fact]
    public void A_headless_run_without_an_override_gets_a_fresh_temporary_folder_never_the_players_own()
    {
        string a = DataFolder.Resolve(null, headless: true), b = DataFolder.Resolve(null, headless: true);
        // Two calls in the same process must differ, so headless runs do not share data.
        Assert.NotEqual(a, b);
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), a);
        Assert.NotEqual(DataFolder.Resolve(null), a);
        Assert.Equal(Path.GetFullPath("given"), DataFolder.Resolve("given", headless: true));
    }

    [Fact]
    public void One_game_at_a_time_holds_a_data_folder()
    {
        using var dir = new TempFolder();
        // The inner using gives the lock up at its closing brace. The third TryAcquire below can
        // succeed only because of that.
        using (var first = InstanceLock.TryAcquire(dir.Path, out _))
        {
            Assert.True(first is { Held: true });
            var second = InstanceLock.TryAcquire(dir.Path, out var why);
            Assert.True(second == null, why);
        }
        using var again = InstanceLock.TryAcquire(dir.Path, out var problem);
        Assert.True(again is { Held: true }, problem);
    }

    [Fact]
    public void The_remote_settings_file_has_one_name_and_the_readme_uses_it()
    {
        Assert.Equal(RemoteConfigLoader.DefaultFileName, DataFolder.RemoteSettingsFileName);
        string readme = File.ReadAllText(FindUp("README.md"));
        Assert.Contains("`" + DataFolder.RemoteSettingsFileName + "`", readme);
        Assert.DoesNotContain("remote-settings.json", readme);
    }

    static string FindUp(string name)
    {
        // Climbs from the test binaries towards the root. The solution file must lie beside the
        // match, so a README.md in some folder on the way is not taken by mistake.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, name)) && File.Exists(Path.Combine(d.FullName, "Redline.slnx"))) return Path.Combine(d.FullName, name);
        throw new FileNotFoundException(name);
    }
}
