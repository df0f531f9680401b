/*
 * Starts the built program with different command lines and checks the exit code and which stream
 * the text lands on. Code 0 stands for a finished run or the help text, 2 for a command line that
 * cannot be used. Each test gets its own folder, made in the constructor and deleted with its
 * contents in Dispose.
 */
namespace Tarvo.Engine.Tests.App;

/// <summary>The executable's exit codes and messages, run as a process (headless: no display needed).</summary>
public sealed class AppExitTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "tarvo-exit-" + Guid.NewGuid().ToString("N"));

    public AppExitTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Headless_WithFrames_RunsThemAndExitsZero()
    {
        var (code, _, err) = AppProcess.Run(dir, false, "--headless", "--frames", "600", "--seed", "3", "--data-dir", Path.Combine(dir, "data"));

        Assert.True(code == 0, $"exit {code}: {err}");
    }

    /// <summary>
    /// Each line is split at its spaces, so an argument here cannot contain one. Usage goes to
    /// stderr on a mistake, leaving stdout empty for scripts that read it.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames 0", "--frames wants a whole number")]
    [InlineData("--headless --screenshot x.png", "cannot be combined with --headless")]
    [InlineData("--save-loop", "--save-loop needs --headless")]
    public void BadCommandLine_PrintsTheProblemAndUsageToStderr_AndExitsTwo(string line, string problem)
    {
        var (code, stdout, err) = AppProcess.Run(dir, false, line.Split(' '));

        Assert.Equal(2, code);
        Assert.Contains(problem, err);
        Assert.Contains("Usage: Tarvo [options]", err);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Help_PrintsUsageToStdout_AndExitsZero()
    {
        var (code, stdout, _) = AppProcess.Run(dir, false, "--help");

        Assert.Equal(0, code);
        Assert.Contains("--screenshot FILE", stdout);
    }
}
