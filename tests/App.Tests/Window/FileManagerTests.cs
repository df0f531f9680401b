/*
 * Checks the start information that FileManager.Command builds for a folder and a system name; no
 * program is started.
 */
using Tarvo.Engine.Raylib;

namespace Tarvo.App.Tests.Window;

public sealed class FileManagerTests
{
    /// <summary>The folder is the program's one argument, whatever it holds: nothing is left for a
    /// shell to read.</summary>
    [Theory]
    [InlineData("unix", "/home/ann/.local/share/Tarvo", "xdg-open", "/home/ann/.local/share/Tarvo")]
    [InlineData("macos", "/Users/ann/Library/Application Support/Tarvo", "open", "/Users/ann/Library/Application Support/Tarvo")]
    [InlineData("windows", @"C:\Users\ann\AppData\Local\Tarvo", "explorer.exe", @"C:\Users\ann\AppData\Local\Tarvo")]
    [InlineData("unix", "/tmp/a b; rm -rf ~ $(reboot) \"q\"", "xdg-open", "/tmp/a b; rm -rf ~ $(reboot) \"q\"")]
    public void Command_StartsTheSystemsFileManager_WithTheFolderAsItsOnlyArgument(string system, string folder, string program, string argument)
    {
        var start = FileManager.Command(folder, system)!;

        Assert.Equal(program, start.FileName);
        // With no shell between, characters such as ; and $( ) in a folder's name stay plain text.
        Assert.False(start.UseShellExecute);
        Assert.Equal([argument], start.ArgumentList);
        // The folder must go through ArgumentList, which passes it as one argument; the Arguments
        // string would be split at spaces.
        Assert.Empty(start.Arguments);
    }

    /// <summary>
    /// "--help" becomes "./--help" on Unix, so the program can't read it as an option.
    /// </summary>
    [Fact]
    public void Command_GivesAFolderThatLooksLikeAnOption_AsAPath() =>
        Assert.Equal([Path.Combine(".", "--help")], FileManager.Command("--help", "unix")!.ArgumentList);

    [Fact]
    public void Command_ForAnUnknownSystem_IsNone() => Assert.Null(FileManager.Command("/x", "plan9"));
}
