/*
 * Checks the two halves of the rule separately. The parser and the usage text are asked through
 * their playersBuild argument, so no marked build is needed. The mark itself is read from
 * App.csproj by running dotnet msbuild as a child process and searching its JSON answer.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Tarvo.App.Tests;

/// <summary>The build players get leaves the GM panel's switch out: the ReadyToRun publish profile
/// marks the build, and a marked build neither offers nor takes --gm. Development builds keep it.</summary>
public sealed class PlayersBuildTests
{
    [Fact]
    public void PlayersBuild_LeavesGmOutOfTheUsage_AndRefusesIt_WhileADevelopmentBuildTakesIt()
    {
        var e = Assert.Throws<UsageException>(() => AppOptions.Parse(["--headless", "--gm"], playersBuild: true));
        Assert.Equal("--gm is a development option; the players' build does not offer it", e.Message);
        Assert.DoesNotContain("--gm", AppOptions.UsageFor(playersBuild: true));
        // Shows that the usage lost --gm alone and is not simply empty.
        Assert.Contains("--autoplay", AppOptions.UsageFor(playersBuild: true));

        Assert.True(AppOptions.Parse(["--gm"], playersBuild: false).Gm);
        Assert.Contains("--gm", AppOptions.UsageFor(playersBuild: false));
        Assert.False(AppOptions.PlayersBuild, "the tests run a development build");
    }

    /// <summary>
    /// The second row is the control: a Release configuration by itself must not mark the build.
    /// </summary>
    [Theory]
    [InlineData("-p:PublishProfile=ReadyToRun", true)]
    [InlineData("-p:Configuration=Release", false)]
    public void TheReadyToRunProfile_MarksTheBuildAsThePlayers(string property, bool marked)
    {
        string project = Path.Combine(RepositoryRoot(), "src", "App", "App.csproj");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            // The -get switches with no target only evaluate the project, so nothing is compiled.
            // Asking for an item makes the answer JSON.
            ArgumentList = { "msbuild", project, property, "-getItem:AssemblyMetadata", "-getProperty:TarvoPlayersBuild" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, output + p.StandardError.ReadToEnd());

        using var doc = JsonDocument.Parse(output);
        // A missing "Items" or "AssemblyMetadata" counts as unmarked instead of throwing. MSBuild
        // metadata is text, hence the comparison with "true" as a string.
        bool metadata = doc.RootElement.TryGetProperty("Items", out var items) && items.TryGetProperty("AssemblyMetadata", out var list)
            && list.EnumerateArray().Any(m => m.GetProperty("Identity").GetString() == "TarvoPlayersBuild" && m.GetProperty("Value").GetString() == "true");
        Assert.Equal(marked, metadata);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder until Tarvo.slnx turns up; Parent is null above the
        // drive's root, which ends the loop.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Tarvo.slnx")))
            {
                return d.FullName;
            }
        }

        throw new DirectoryNotFoundException("repository root (Tarvo.slnx) not found above " + AppContext.BaseDirectory);
    }
}
