/*
 * Checks where GameLog sends its lines: the terminal's two streams, a log file, or standard error
 * when the file fails. Terminal stands for the console with in-memory writers, and FullDisk forces
 * write failures. Tests set a console level, attach a file with OpenFile or OpenWriter, log some
 * lines and compare the texts.
 */
namespace Redline.Runtime.Tests.Core;

public class GameLogTests
{
    sealed class Terminal
    {
        public readonly StringWriter Out = new(), Err = new();
        /// <summary>
        /// Logs made from one Terminal share its writers, so their output can be read after the log
        /// is closed.
        /// </summary>
        public GameLog Log(LogLevel level) => new() { ToConsole = true, ConsoleLevel = level, Out = Out, Err = Err };
    }

    /// <summary>A writer that fails as a full disk does: on every write and on the flush at closing.</summary>
    sealed class FullDisk : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        /// <summary>
        /// TextWriter's other Write overloads end up here by default, so text written without
        /// WriteLine fails too.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
        protected override void Dispose(bool disposing) => throw new IOException("No space left on device");
    }

    [Theory]
    [InlineData(LogLevel.Warning, "", "careful\nERROR broken\n")]
    [InlineData(LogLevel.Info, "chatter\n", "careful\nERROR broken\n")]
    public void The_terminal_shows_lines_from_its_level_up_and_the_file_keeps_every_line(LogLevel level, string expectedOut, string expectedErr)
    {
        var t = new Terminal();
        var log = t.Log(level);
        var file = new StringWriter();
        log.OpenWriter(file);

        log.Info("chatter");
        log.Warning("careful");
        log.Error("broken");

        // Carriage returns are removed so the expected text also holds where a new line is \r\n.
        Assert.Equal(expectedOut, t.Out.ToString().Replace("\r", ""));
        Assert.Equal(expectedErr, t.Err.ToString().Replace("\r", ""));
        Assert.Equal("chatter\ncareful\nERROR broken\n", file.ToString().Replace("\r", ""));
    }

    [Fact]
    public void Reports_reach_the_terminal_whatever_its_level()
    {
        var t = new Terminal();
        var log = t.Log(LogLevel.Warning);
        log.Report("simulate: 3 game seconds");
        Assert.Equal("simulate: 3 game seconds", t.Out.ToString().Trim());
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_sends_every_line_to_standard_error()
    {
        using var dir = new Prefs.TempFolder();
        string folderInTheWay = dir.File("redline.log");
        // A directory already occupying the path makes opening it as a file fail.
        Directory.CreateDirectory(folderInTheWay);
        var t = new Terminal();
        var log = t.Log(LogLevel.Warning);

        Assert.False(log.OpenFile(folderInTheWay));
        // Info is below the Warning level, so this line can reach the terminal only through the
        // fallback.
        log.Info("still logged");

        Assert.True(log.UsesStandardErrorFallback);
        string err = t.Err.ToString();
        Assert.Contains("could not be opened", err);
        Assert.Contains("still logged", err);
        log.Close();
    }

    [Fact]
    public void A_full_disk_never_throws_out_of_the_log_neither_while_writing_nor_at_closing()
    {
        var t = new Terminal();
        var log = t.Log(LogLevel.Warning);
        log.OpenWriter(new FullDisk());

        log.Info("first");
        log.Info("second");
        log.Close();
        // Closing twice must also be harmless, even though the writer throws when disposed.
        log.Close();

        // An Info line on a Warning terminal shows here only because the failed write switched the
        // log to standard error.
        Assert.Contains("second", t.Err.ToString());
    }
}
