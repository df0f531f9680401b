/*
 * Exercises the file helpers of CHelper on real files in the fixture's temporary folder: the
 * encrypted JSON save, pictures kept beside it, plain writes and MD5. Most save tests follow one
 * path: StoreJsonStr encrypts and writes, the test may damage the result with raw File calls, and
 * ReadJson or PlayerDataFile.Inspect reads it back. The data folder does not exist until a path
 * helper or a save makes it, so a test that plants bytes itself must create it first. Tests that
 * count or search warnings attach a log sink and remove it in a finally block, so a failing call
 * cannot leave it attached.
 */
using System.Text;
using System.Text.Json.Nodes;
using Tarvo.Engine;

namespace Tarvo.Game.Tests.Files;

public sealed class DataFileTests : GameFixture
{
    /// <summary>
    /// Cipher text that a test plants or opens itself must use this key; with another one the read
    /// reports WrongKey instead of the damage under test.
    /// </summary>
    private static string Key => SmallManager.sStrKey;

    /// <summary>
    /// Only computes the path. CHelper.GetPlayerDataPath gives the same path but also creates the
    /// folder, so this property can be used where the folder must stay absent.
    /// </summary>
    private string PlayerFile => Path.Combine(DataDir, "kk.aka");

    /// <summary>A PNG signature and IHDR chunk are all a picture needs for its size to be read.</summary>
    private static byte[] TinyPng(int w, int h)
    {
        byte[] png = [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 0, 0, 0, 0, 0, 8, 6, 0, 0, 0];
        // PNG numbers are big-endian. The width sits at offset 16, behind 8 signature bytes, 4
        // length bytes and 4 type bytes; the height follows at 20. The array ends after the header
        // fields, with no checksum and no pixel data.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        return png;
    }

    [Fact]
    public void GetPlayerDataPath_IsKkAkaInThePersistentFolder_WhichItCreates()
    {
        // Must come before the first path call, since that call creates the folder; the fixture
        // only chose its name.
        Assert.False(Directory.Exists(DataDir));

        Assert.Equal(PlayerFile, CHelper.GetPlayerDataPath());
        Assert.True(Directory.Exists(DataDir));
        Assert.Equal(Path.Combine(DataDir, "face.akb"), CHelper.GetTextureDataPath("face", true));
        Assert.Equal(Path.Combine(DataDir, "face.png"), CHelper.GetTextureDataPath("face", false));
    }

    [Theory]
    [InlineData("../kk.aka")]
    [InlineData("sub/kk.aka")]
    [InlineData("..")]
    [InlineData("")]
    public void GetPlayerDataPath_NameLeavingTheFolder_IsRefused(string name)
    {
        // More than climbing out is refused: a name with a subfolder throws too, and so does the
        // empty name, which would combine to the folder itself.
        Assert.Throws<ArgumentException>(() => CHelper.GetPlayerDataPath(name));
    }

    [Fact]
    public void ReadJson_NoFile_ReturnsEmptyObject()
    {
        // A first start gives an empty object, not null; null is the answer for a file made with
        // another key.
        var store = CHelper.ReadJson();

        Assert.NotNull(store);
        Assert.Empty(store);
    }

    [Fact]
    public void ReadJson_FileWrittenByStoreJsonStr_ReturnsEveryKeyAndValue()
    {
        var stored = new JsonObject { ["Gold"] = 12, ["SoundOff"] = true, ["Name"] = "dé", ["List"] = new JsonArray(1, 2.5), ["Deep"] = new JsonObject { ["a"] = null } };
        CHelper.StoreJsonStr(stored.ToJsonString());

        var read = CHelper.ReadJson();

        // Comparing the serialized text also checks the order of the keys, the nested null and
        // that 2.5 stayed a fraction.
        Assert.Equal(stored.ToJsonString(), read!.ToJsonString());
    }

    /// <summary>
    /// AES works on 16-byte blocks, so neither content can be cipher text: the first holds no block
    /// and 23 bytes leave 7 over. No backup lies beside them, so the read ends in an empty object.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableFiles => new()
    {
        { "empty file", [] },
        { "length not whole blocks", new byte[23] },
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void ReadJson_FileThatDoesNotDecrypt_ReturnsEmptyObject(string what, byte[] content)
    {
        _ = what;
        // File.WriteAllBytes does not create folders, and no helper has run yet that would.
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(PlayerFile, content);

        var store = CHelper.ReadJson();

        Assert.NotNull(store);
        Assert.Empty(store);
    }

    [Theory]
    [InlineData("[1,2]")]
    [InlineData("5")]
    [InlineData("\"text\"")]
    public void ReadJson_ValueThatIsNotAnObject_ReturnsEmptyObject(string payload)
    {
        // The payload is valid JSON and properly encrypted, so only the check for an object can
        // reject it. As the first save it has no backup to fall back on.
        CHelper.StoreJsonStr(payload);

        var store = CHelper.ReadJson();

        Assert.NotNull(store);
        Assert.Empty(store);
    }

    [Fact]
    public void EverySave_KeepsTheOneBeforeItWholeAsTheBackup()
    {
        CHelper.StoreJsonStr("{\"Gold\":1}");
        // The first save has no predecessor to keep. The second moves 1 into the backup and the
        // third replaces that with 2, so the backup is one save behind, not the oldest.
        Assert.False(File.Exists(PlayerFile + ".bak"));
        CHelper.StoreJsonStr("{\"Gold\":2}");
        CHelper.StoreJsonStr("{\"Gold\":3}");

        Assert.Equal(DecryptedText.Verdict.Text, DecryptedText.Check(CHelper.AESDecrypt(File.ReadAllBytes(PlayerFile + ".bak"), Key)!, out string backup, out _));
        Assert.Equal("{\"Gold\":2}", backup);
        Assert.Equal(3, (int)CHelper.ReadJson()!["Gold"]!);
    }

    [Theory]
    [InlineData("not whole blocks")]
    [InlineData("not an object")]
    [InlineData("lost between two writes")]
    public void DamagedOrLostSave_StartsFromTheBackup_WithAWarning_AndKeepsTheDamagedFile(string damage)
    {
        // Two saves leave 2 in the file and 1 in the backup, so reading 1 below proves that the
        // backup was used.
        CHelper.StoreJsonStr("{\"Gold\":1}");
        CHelper.StoreJsonStr("{\"Gold\":2}");
        switch (damage)
        {
            case "not whole blocks":
                // Raw writes go round StoreJsonStr, which would otherwise turn the current save
                // into the backup and lose the 1.
                File.WriteAllBytes(PlayerFile, new byte[23]);
                break;
            case "not an object":
                File.WriteAllBytes(PlayerFile, CHelper.AESEncrypt("[2]", Key));
                break;
            default:
                // Leaves the state of a stop after the old save became the backup but before the
                // new one took its place.
                File.Delete(PlayerFile);
                break;
        }

        var warnings = new List<string>();
        void Sink(LogLevel level, string message) => warnings.Add(message);
        Log.AddSink(Sink);
        JsonObject? store;
        try
        {
            store = CHelper.ReadJson();
        }
        finally
        {
            Log.RemoveSink(Sink);
        }

        Assert.Equal(1, (int)store!["Gold"]!);
        Assert.Contains(warnings, w => w.Contains("starting from its backup kk.aka.bak", StringComparison.Ordinal));
        // A deleted save leaves nothing to set aside, so the .damaged copy exists only in the two
        // cases where a bad file was there.
        Assert.Equal(damage != "lost between two writes", File.Exists(PlayerFile + ".damaged"));
    }

    /// <summary>What the repair decides on is the problem as a value: a wrong key leaves the files
    /// alone, every other problem is damage.</summary>
    [Theory]
    [InlineData("none", FileProblem.Missing)]
    [InlineData("empty", FileProblem.Empty)]
    [InlineData("23 bytes", FileProblem.NotWholeBlocks)]
    [InlineData("another key", FileProblem.WrongKey)]
    [InlineData("an array", FileProblem.NotJson)]
    [InlineData("an object", null)]
    public void Inspect_GivesTheProblemAsAValue_NamingTheFile(string content, FileProblem? problem)
    {
        // Taken from the helper rather than from PlayerFile because the folder must exist before
        // the bytes are written.
        string path = CHelper.GetPlayerDataPath();
        // Null means that no file is written, which is the "none" case; an empty array still makes
        // a file of zero bytes, and the two give different problems.
        byte[]? bytes = content switch
        {
            "empty" => [],
            "23 bytes" => new byte[23],
            "another key" => CHelper.AESEncrypt("{\"Gold\":5}", new string('k', 32)),
            "an array" => CHelper.AESEncrypt("[1,2]", Key),
            "an object" => CHelper.AESEncrypt("{\"Gold\":5}", Key),
            _ => null,
        };
        if (bytes is not null)
        {
            File.WriteAllBytes(path, bytes);
        }

        var read = PlayerDataFile.Inspect(path);

        Assert.Equal(problem, read.Fault?.Problem);

        // A good read has no fault, so the expected file is then null as well.
        Assert.Equal(read.Ok ? null : path, read.Fault?.File);
        Assert.Equal(content == "an object", read.Value?["Gold"]?.GetValue<int>() == 5);
    }

    [Fact]
    public void ReadJson_DecryptedGarbage_ReturnsNone_SayingTheKeyIsNotTheOne()
    {
        // What another key made: whole blocks that decrypt, but to no JSON value.
        CHelper.WriteFile(CHelper.GetPlayerDataPath(), CHelper.AESEncrypt("{\"Gold\":5}", new string('k', 32)));
        var warnings = new List<string>();
        void Sink(LogLevel level, string message) => warnings.Add(message);
        Log.AddSink(Sink);
        try
        {
            // Null differs from the empty object given for missing or damaged saves, so a caller
            // can tell a wrong key from a fresh start.
            Assert.Null(CHelper.ReadJson());
        }
        finally
        {
            Log.RemoveSink(Sink);
        }

        Assert.Contains(warnings, w => w.Contains(PlayerFile, StringComparison.Ordinal) && w.Contains("does not decrypt with the configured key", StringComparison.Ordinal));
    }

    [Fact]
    public void WriteFile_ShorterData_ReplacesTheWholeFile()
    {
        // This overload writes plain text. Overwriting in place without cutting the file would
        // leave "shortg first text", which the exact comparison catches.
        string path = CHelper.GetPlayerDataPath("plain.txt");
        CHelper.WriteFile(path, "a long first text");
        CHelper.WriteFile(path, "short");

        Assert.Equal("short", File.ReadAllText(path));
        Assert.False(File.Exists(CHelper.TempPathFor(path)));
    }

    [Fact]
    public void WriteFile_FailingWrite_KeepsTheLastGoodFileWhole()
    {
        var warnings = new List<string>();
        void Sink(LogLevel level, string message)
        {
            // Other levels are dropped so that only warnings are searched for the failure message.
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }

        CHelper.StoreJsonStr("{\"Gold\":7}");
        var good = File.ReadAllBytes(PlayerFile);
        // A folder where the temporary file must go makes the write fail, for root too.
        string temp = CHelper.TempPathFor(PlayerFile);
        Directory.CreateDirectory(temp);
        Log.AddSink(Sink);
        try
        {
            CHelper.StoreJsonStr("{\"Gold\":8,\"More\":\"a longer text than before\"}");
        }
        finally
        {
            Log.RemoveSink(Sink);
        }

        // Compares bytes, not values: the failed save must not have touched the file at all.
        Assert.Equal(good, File.ReadAllBytes(PlayerFile));
        Assert.Equal(7, (int)CHelper.ReadJson()!["Gold"]!);
        var warning = Assert.Single(warnings, w => w.StartsWith("WriteFileFail:" + PlayerFile, StringComparison.Ordinal));
        Assert.Contains("denied", warning);

        // With the obstacle gone the next save succeeds, so a failure leaves no lasting state that
        // blocks writing.
        Directory.Delete(temp);
        CHelper.StoreJsonStr("{\"Gold\":9}");
        Assert.Equal(9, (int)CHelper.ReadJson()!["Gold"]!);
    }

    [Fact]
    public void WritesThatKeepFailing_WarnOncePerCause_AndAgainWhenTheCauseChanges()
    {
        var warnings = new List<string>();
        void Sink(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(message);
            }
        }

        // Runs before the sink is attached and puts a real save in place, so the list starts with
        // the first forced failure.
        CHelper.StoreJsonStr("{}");
        string temp = CHelper.TempPathFor(PlayerFile);
        Log.AddSink(Sink);
        try
        {
            // First cause: the temporary file cannot be made (a folder stands in its place).
            Directory.CreateDirectory(temp);
            WriteMany();
            Assert.Single(warnings);

            // Second cause: the file cannot be replaced (a folder with content stands in its place).
            Directory.Delete(temp);
            // The file has to go first, because a folder cannot be created under a name that a
            // file holds.
            File.Delete(PlayerFile);
            Directory.CreateDirectory(Path.Combine(PlayerFile, "inside"));
            WriteMany();
            Assert.Equal(2, warnings.Count);

            // A write that works ends the cause; when it comes back it is warned about again.
            Directory.Delete(PlayerFile, recursive: true);
            // These successful writes reset the remembered cause; without them the repeated first
            // cause would not show that recovery matters.
            WriteMany();
            Directory.CreateDirectory(temp);
            WriteMany();
        }
        finally
        {
            Log.RemoveSink(Sink);
        }

        Assert.Equal(3, warnings.Count);
        Assert.All(warnings, w => Assert.StartsWith("WriteFileFail:" + PlayerFile, w));
        // The same cause gives the very same text, so the message carries nothing that changes
        // from write to write.
        Assert.Equal(warnings[0], warnings[2]);
        Assert.NotEqual(warnings[0], warnings[1]);

        // The content differs on each of the 50 rounds, so the single warning cannot come from
        // skipping repeated data.
        static void WriteMany()
        {
            for (int i = 0; i < 50; i++)
            {
                CHelper.StoreJsonStr("{\"Gold\":" + i + "}");
            }
        }
    }

    [Fact]
    public void DataFolderThatCannotBeMade_WarnsOnceForManyWrites()
    {
        var warnings = new List<string>();
        void Sink(LogLevel level, string message) => warnings.Add(message);
        // A file under the folder's own name makes creating the folder fail on each attempt.
        File.WriteAllText(DataDir, "a file where the data folder should be");
        Log.AddSink(Sink);
        try
        {
            for (int i = 0; i < 50; i++)
            {
                CHelper.StoreJsonStr("{}");
            }
        }
        finally
        {
            Log.RemoveSink(Sink);
            // The fixture's Dispose deletes only a folder, so this file would otherwise stay in
            // the temporary directory.
            File.Delete(DataDir);
        }

        // One broken folder gives two messages, one for the folder and one for the write, and each
        // appears once in 50 saves.
        Assert.Single(warnings, w => w.Contains("cannot be created", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.StartsWith("WriteFileFail:", StringComparison.Ordinal));
    }

    [Fact]
    public void ReadFile_MissingFile_YieldsNone_AndDeleteFileOfMissingFileDoesNothing()
    {
        // Built by hand so that no helper creates the folder: both calls meet a missing folder as
        // well as a missing file.
        string path = Path.Combine(DataDir, "absent.bin");

        Assert.Null(CHelper.ReadFile(path));
        CHelper.DeleteFile(path);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TextureData_StoredThenRead_GivesThePictureAtItsOwnSize(bool aese)
    {
        CHelper.StoreTextureData("face", TinyPng(7, 5), aese);

        // The 1 by 1 passed here differs from the picture's 7 by 5, so the result shows that the
        // size comes from the PNG header.
        var texture = CHelper.ReadTextureData("face", aese, 1, 1);

        Assert.NotNull(texture);
        Assert.Equal((7, 5), (texture.Width, texture.Height));
        Assert.Equal(aese, !File.Exists(Path.Combine(DataDir, "face.png")));

        CHelper.DeleteTextureData("face", aese);
        Assert.Null(CHelper.ReadTextureData("face", aese, 1, 1));
    }

    [Theory]
    [InlineData("missing", false, null, FileProblem.Missing)]
    [InlineData("empty", true, "", FileProblem.Empty)]
    [InlineData("cut", true, "12345", FileProblem.NotWholeBlocks)]
    [InlineData("text", false, "not a picture", FileProblem.Damaged)]
    [InlineData("text", true, "not a picture", FileProblem.Damaged)]
    public void ReadPicture_OfAFileThatHoldsNone_SaysWhatIsWrongWithIt(string name, bool aese, string? content, FileProblem problem)
    {
        // This call also creates the folder that the write below needs.
        string path = CHelper.GetTextureDataPath(name, aese);
        // Null leaves the file missing. The length test encrypts only the 13-character text; ""
        // and "12345" are written raw, so they fail before decryption, 5 bytes being less than one
        // block.
        if (content is not null)
        {
            // The encrypted text decrypts whole: only its bytes are no picture.
            File.WriteAllBytes(path, aese && content.Length > 5 ? CHelper.AESEncrypt(content, SmallManager.sStrKey) : System.Text.Encoding.UTF8.GetBytes(content));
        }

        var picture = CHelper.ReadPicture(name, aese);

        Assert.Equal((path, problem), (picture.Fault!.File, picture.Fault.Problem));
        // ReadPicture gives the reason, while ReadTextureData reduces the same failure to null.
        Assert.Null(CHelper.ReadTextureData(name, aese, 1, 1));
    }

    [Fact]
    public void ReadTextureData_EmptyNameOrNoPicture_YieldsNone()
    {
        CHelper.WriteFile(CHelper.GetTextureDataPath("junk", false), "not a picture");

        Assert.Null(CHelper.ReadTextureData("", false, 4, 4));
        Assert.Null(CHelper.ReadTextureData("junk", false, 4, 4));
        // The flag selects the .akb name, and only junk.png was written, so this is the
        // missing-file case.
        Assert.Null(CHelper.ReadTextureData("junk", true, 4, 4));
    }

    [Fact]
    public void MD5File_GivesLowerCaseHex_AndAMissingFileRaisesTheFixedMessage()
    {
        string path = CHelper.GetPlayerDataPath("abc.txt");
        // WriteAllText adds no byte order mark, so the digest covers exactly the three bytes of
        // "abc".
        File.WriteAllText(path, "abc");

        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", CHelper.MD5File(path));
        var error = Assert.ThrowsAny<Exception>(() => CHelper.MD5File(Path.Combine(DataDir, "absent")));
        Assert.StartsWith("md5file() fail,error:", error.Message, StringComparison.Ordinal);
    }
}
