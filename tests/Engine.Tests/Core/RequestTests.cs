/*
 * Exercises file, jar and texture requests against real files in a temporary directory that each
 * test instance creates for itself. A test starts a request through the runtime and then steps the
 * headless runner, because results and errors alike arrive with a frame and not inside the call
 * that starts the request. Dispose shuts the runtime down before it deletes the directory.
 */
using System.IO.Compression;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests.Core;

public sealed class RequestTests : IDisposable
{
    private readonly Runtime runtime = new();
    private readonly HeadlessRunner run;
    private readonly string dir = Directory.CreateTempSubdirectory("tarvo-req").FullName;

    public RequestTests() => run = new HeadlessRunner(runtime);

    public void Dispose()
    {
        runtime.Dispose();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void FileRequest_CompletesOnALaterFrame_WithTheBody()
    {
        var path = Path.Combine(dir, "a.json");
        File.WriteAllText(path, "{\"x\":1}");
        run.Step();
        var r = runtime.Requests.Get("file://" + path);
        Assert.False(r.IsDone);
        run.Step();
        Assert.True(r.Succeeded);
        Assert.Equal("{\"x\":1}", r.Text);
    }

    [Fact]
    public void MissingFile_DeliversItsErrorOnALaterFrame()
    {
        var r = runtime.Requests.Get("file://" + Path.Combine(dir, "missing.json"));
        // A missing file does not fail inside Get either: the error waits for the next frame, just
        // as a body does.
        Assert.False(r.IsDone);
        run.Step();
        Assert.True(r.IsDone);
        Assert.Equal("file not found", r.Error);
        Assert.Null(r.Bytes);
    }

    [Fact]
    public void JarRequest_ReadsAnEntryInsideThePackage()
    {
        var apk = Path.Combine(dir, "game.apk");
        // The writer is disposed before the archive, so the text reaches the entry before the zip
        // writes its directory and closes. Only after this block is the package readable.
        using (var zip = ZipFile.Open(apk, ZipArchiveMode.Create))
        {
            using var w = new StreamWriter(zip.CreateEntry("assets/Config/a.txt").Open());
            w.Write("inside");
        }

        // What follows "!/" is the entry's path within the zip.
        var ok = runtime.Requests.Get("jar:file://" + apk + "!/assets/Config/a.txt");
        var missing = runtime.Requests.Get("jar:file://" + apk + "!/assets/none.txt");
        run.Step();
        Assert.Equal("inside", ok.Text);
        Assert.NotNull(missing.Error);
    }

    [Fact]
    public void TextureRequest_OfNonPicture_FailsWithAReason()
    {
        var path = Path.Combine(dir, "bad.png");
        File.WriteAllText(path, "not a picture");
        var r = runtime.Requests.GetTexture("file://" + path);
        run.Step();
        Assert.Null(r.Texture);
        Assert.Contains("bad", r.Error);
    }
}
