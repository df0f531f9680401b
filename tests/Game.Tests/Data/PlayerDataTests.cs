/*
 * Covers the player's values in RoleData, the encrypted file "kk.aka" they are saved in, and what
 * a start does when that file or its backup cannot be read. A test puts any prepared files in
 * DataDir before BootData, because the start reads them, then changes values through Role. It
 * checks the result with CHelper.ReadJson, or with Restart followed by a read, which shows what
 * the file alone carried over. Tests that expect warnings collect them with a log sink around the
 * start or the reads.
 */
using System.Text.Json.Nodes;

namespace Tarvo.Game.Tests.Data;

public sealed class PlayerDataTests : GameFixture
{
    /// <summary>
    /// Listen is not told which property changed, so Key is a fixed "?". A test that looks at calls
    /// therefore binds a single key.
    /// </summary>
    private readonly List<(string Key, object? Value)> calls = [];

    private string PlayerFile => Path.Combine(DataDir, "kk.aka");

    /// <summary>
    /// Looked up on each use rather than kept in a field, so that after Restart the tests talk to
    /// the instance registered then.
    /// </summary>
    private static RoleData Role => SC.GetC<RoleData>()!;

    private void Listen(Entity e, object? value) => calls.Add(("?", value));

    /// <summary>
    /// Needs BootData first, since it binds to RoleData.entityMe. Writes made before the binding
    /// are not recorded, so set-up values that should not count go ahead of it.
    /// </summary>
    private void Bind(string key) => SC.GetC<BindPropManager>()!.BindCustomProp(RoleData.entityMe, key, Listen);

    [Fact]
    public void FirstStart_NoFile_LeavesAFileHoldingAnEmptyObject()
    {
        BootData();

        // The text "{}" is two bytes, and the cipher fills it up to one block of 16.
        Assert.Equal(16, new FileInfo(PlayerFile).Length);
        Assert.Equal("{}", CHelper.ReadJson()!.ToJsonString());
        Assert.Equal(0, RoleData.entityMe!.ID);
        // Both names refer to one object, so a temporary value written through Role is also an
        // entity property.
        Assert.Same(RoleData.entityMe.customProp, Role.customProp);
    }

    [Fact]
    public void SetGold_ThenRestart_ReadsTheGoldBack()
    {
        BootData();
        Role.SetGold(5);
        Role.AddGold(2);

        Restart();

        Assert.Equal(7, Role.GetGold());
    }

    [Fact]
    public void SetRoleData_SameValueTwice_NotifiesAndWritesTwice()
    {
        BootData();
        Bind("SoundOff");

        Role.SetRoleData("SoundOff", true);
        // With the file gone, the read below succeeds only if the second write, of an equal value,
        // saves again.
        File.Delete(PlayerFile);
        Role.SetRoleData("SoundOff", true);

        Assert.Equal(2, calls.Count);
        Assert.True((bool)CHelper.ReadJson()!["SoundOff"]!);
    }

    [Fact]
    public void SetRoleData_NoCall_WritesTheFileButCallsNoListener()
    {
        BootData();
        Bind("MapIndex");

        Role.SetRoleData("MapIndex", 3, noCall: true);

        Assert.Empty(calls);
        Assert.Equal(3, (int)CHelper.ReadJson()!["MapIndex"]!);
    }

    [Fact]
    public void PersistentValues_AddInitRemoveAndCopy_FollowTheStore()
    {
        BootData();
        Role.AddRoleData("Level", 2.5f);
        Role.AddRoleData("Level", 1f);
        // InitRoleData writes only where no value exists: Level stays at 2.5 + 1 = 3.5, while
        // MusicOff, absent so far, becomes false.
        Role.InitRoleData("Level", 100);
        Role.InitRoleData("MusicOff", false);
        Role.SetRoleDataByName("Copy", "Level");
        Role.SetRoleData("Gone", "x");
        // Writing null removes the key from the file too, so a later read gives the caller's
        // default.
        Role.SetRoleData("Gone", null);

        var file = CHelper.ReadJson()!;
        Assert.Equal(3.5, (double)file["Level"]!);
        Assert.Equal(3.5, (double)file["Copy"]!);
        Assert.False((bool)file["MusicOff"]!);
        Assert.False(file.ContainsKey("Gone"));
        Assert.Equal("dflt", (string)Role.GetRoleData("Gone", "dflt")!);
    }

    [Fact]
    public void ClereRoleData_EmptiesTheFileWithoutNotifying()
    {
        BootData();
        Role.SetGold(4);
        // Bound after the gold was set, so a recorded call could only come from the clearing.
        Bind("Gold");

        Role.ClereRoleData();

        Assert.Empty(calls);
        Assert.Equal("{}", CHelper.ReadJson()!.ToJsonString());
    }

    [Fact]
    public void DelayAddGold_NotifiesGoldWithNoValue()
    {
        BootData();
        Role.SetGold(4);
        Bind("Gold");

        Role.DelayAddGold();

        // The listener gets null, not an amount, and the stored gold is unchanged; a listener on
        // Gold must not take its argument for the new total.
        Assert.Equal([("?", (object?)null)], calls);
        Assert.Equal(4, Role.GetGold());
    }

    [Fact]
    public void FileWithNoJsonValue_IsLeftUntouched_AndWritesStayInMemory()
    {
        Directory.CreateDirectory(DataDir);
        // Encrypted with a different key, the file has a valid length but decrypts to bytes that
        // are no JSON.
        var garbage = CHelper.AESEncrypt("{\"Gold\":5}", new string('k', 32));
        File.WriteAllBytes(PlayerFile, garbage);

        BootData();
        Bind("Gold");
        Role.SetGold(9);

        Assert.Null(Role.storeProp);
        // Without a store the write lands in tempProp. GetGold does not look there and answers 0,
        // and no listener is called.
        Assert.Equal(9, (int)Role.tempProp["Gold"]!);
        Assert.Equal(0, Role.GetGold());
        Assert.Empty(calls);
        // The bytes must survive the write above, since the file may still be readable with its
        // own key.
        Assert.Equal(garbage, File.ReadAllBytes(PlayerFile));
    }

    [Fact]
    public void FileHoldingAnArray_StartsWithAnEmptyStore_AndRepairsTheFile()
    {
        BootData();
        // Properly encrypted valid JSON, so only the kind of the root value is wrong. The next
        // save then replaces the array with an object.
        CHelper.StoreJsonStr("[1,2,3]");

        Restart();
        Role.SetGold(1);

        Assert.Equal("{\"Gold\":1}", CHelper.ReadJson()!.ToJsonString());
    }

    /// <summary>
    /// Pairs a kind of damage with the words its warning must contain.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "torn", "not a whole number of cipher blocks" },
        { "array", "not a JSON object" },
        { "not UTF-8", "not valid UTF-8" },
        { "lone surrogate", "not text" },
    };

    private static byte[] DamagedBytes(string damage) => damage switch
    {
        "torn" => new byte[23],
        "array" => CHelper.AESEncrypt("[1,2,3]", SmallManager.sStrKey),
        // A name whose bytes are not UTF-8: "\xC3(" is a lead byte without its follower.
        "not UTF-8" => CHelper.AESEncrypt([.. "{\"Gold\":5,\"Name\":\""u8, 0xC3, (byte)'(', .. "\"}"u8], SmallManager.sStrKey),
        _ => CHelper.AESEncrypt("{\"Gold\":5,\"Name\":\"\\ud800\"}", SmallManager.sStrKey),
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void DamagedFile_StartsWithAnEmptyStore_ButKeepsTheOldBytesAsideWithAWarning(string damage, string why)
    {
        Directory.CreateDirectory(DataDir);
        byte[] damaged = DamagedBytes(damage);
        File.WriteAllBytes(PlayerFile, damaged);
        // A copy kept by an earlier damaged start is never overwritten.
        File.WriteAllText(PlayerFile + ".damaged", "earlier");
        var warnings = new List<string>();
        void Sink(Tarvo.Engine.LogLevel level, string message) => warnings.Add(message);
        // Sinks belong to the log, not to this test, so the sink is removed in a finally block
        // even when the start throws.
        Tarvo.Engine.Log.AddSink(Sink);
        try
        {
            BootData();
        }
        finally
        {
            Tarvo.Engine.Log.RemoveSink(Sink);
        }

        Assert.Equal("{}", CHelper.ReadJson()!.ToJsonString());
        Assert.Equal("earlier", File.ReadAllText(PlayerFile + ".damaged"));
        // The name ending in ".damaged" is taken, so the copy goes to the next free one, with a 1
        // appended.
        Assert.Equal(damaged, File.ReadAllBytes(PlayerFile + ".damaged1"));
        // Only warnings that name the save are counted; others logged during the start do not
        // matter here.
        var warning = Assert.Single(warnings, w => w.Contains(PlayerFile, StringComparison.Ordinal));
        Assert.Contains(why, warning);
        Assert.Contains("kk.aka.damaged1", warning);
    }

    /// <summary>The save's states: what a crash, a sync tool, a disk or another build can leave as "kk.aka".</summary>
    private static byte[]? SaveBytes(string state) => state switch
    {
        "missing" => null,
        "empty" => [],
        // A good save cut back to its first whole cipher block.
        "cut" => CHelper.AESEncrypt("{\"Gold\":2,\"Name\":\"a longer text, several blocks\"}", SmallManager.sStrKey)[..16],
        "garbage" => [.. Enumerable.Range(0, 48).Select(i => (byte)((i * 37) + 11))],
        "other key" => CHelper.AESEncrypt("{\"Gold\":2}", new string('k', 32)),
        "invalid text" => CHelper.AESEncrypt([.. "{\"Gold\":2,\"Name\":\""u8, 0xC3, (byte)'(', .. "\"}"u8], SmallManager.sStrKey),
        "not an object" => CHelper.AESEncrypt("[2]", SmallManager.sStrKey),
        _ => throw new ArgumentOutOfRangeException(nameof(state)),
    };

    /// <summary>
    /// The backup holds gold 1 where the save states hold 2, so the gold read after a start tells
    /// which file it came from. Null means that no file is written.
    /// </summary>
    private static byte[]? BackupBytes(string state) => state switch
    {
        "good" => CHelper.AESEncrypt("{\"Gold\":1}", SmallManager.sStrKey),
        "missing" => null,
        "damaged" => CHelper.AESEncrypt("{\"Gold\":1}", new string('k', 32)),
        _ => throw new ArgumentOutOfRangeException(nameof(state)),
    };

    /// <summary>Every save state beside every backup state, and the gold the start reads: the backup's
    /// 1 whenever it is good; with no good backup a damaged save made with this key starts empty (0),
    /// and one this key does not decrypt (cut, garbage, another key's) is left alone (no store).</summary>
    public static TheoryData<string, string, int?> SaveAndBackup
    {
        get
        {
            var rows = new TheoryData<string, string, int?>();
            // Seven save states beside three backup states give 21 rows.
            foreach (string save in (string[])["missing", "empty", "cut", "garbage", "other key", "invalid text", "not an object"])
            {
                // Null as the expected gold stands for no store at all, unlike 0, which is an
                // empty store. A missing or empty save is not foreign, so it starts from 0 even
                // beside a damaged backup.
                bool foreign = save is "cut" or "garbage" or "other key";
                rows.Add(save, "good", 1);
                rows.Add(save, "missing", foreign ? null : 0);
                rows.Add(save, "damaged", foreign ? null : 0);
            }

            return rows;
        }
    }

    [Theory]
    [MemberData(nameof(SaveAndBackup))]
    public void SaveAndItsBackup_AfterAStartAndASave_NoReadableValueIsLost_AndTheNextStartReadsTheNewest(string save, string backup, int? goldRead)
    {
        Directory.CreateDirectory(DataDir);
        byte[]? saveBytes = SaveBytes(save), backupBytes = BackupBytes(backup);
        if (saveBytes is not null)
        {
            File.WriteAllBytes(PlayerFile, saveBytes);
        }

        if (backupBytes is not null)
        {
            File.WriteAllBytes(PlayerFile + ".bak", backupBytes);
        }

        var warnings = new List<string>();
        void Sink(Tarvo.Engine.LogLevel level, string message) => warnings.Add(message);
        Tarvo.Engine.Log.AddSink(Sink);
        try
        {
            BootData();
            // GetGold gives 0 both for an empty store and for none, so the store itself has to be
            // checked as well.
            Assert.Equal(goldRead is null, Role.storeProp is null);
            Assert.Equal(goldRead ?? 0, Role.GetGold());
            // Saves once after the start. Where a store exists, the second start must find this
            // value along with the gold.
            Role.SetRoleData("Score", 9);

            // One warning for whatever was wrong, naming the save and, when it was consulted, the backup.
            if (save != "missing" || backup != "missing")
            {
                var warning = Assert.Single(warnings);
                Assert.Contains(PlayerFile, warning);
                Assert.Contains("kk.aka.bak", warning);
            }

            // Emptied so that the check after the restart sees only the second start's warnings:
            // once a readable save is written, there must be none.
            warnings.Clear();
            Restart();
        }
        finally
        {
            Tarvo.Engine.Log.RemoveSink(Sink);
        }

        if (goldRead is null)
        {
            // Neither file decrypts with this key: both stay exactly as they were, run after run.
            Assert.Null(Role.storeProp);
            // Only the foreign states get here, and they all have bytes, so the file exists and
            // can be compared.
            Assert.Equal(saveBytes, File.ReadAllBytes(PlayerFile));
            Assert.Equal(backupBytes, backupBytes is null ? null : File.ReadAllBytes(PlayerFile + ".bak"));
            return;
        }

        Assert.Empty(warnings);
        Assert.Equal(goldRead, Role.GetGold());
        Assert.Equal(9, (int)Role.GetRoleData("Score", 0)!);

        // Whatever could not be read is still in the folder, byte for byte.
        var kept = Directory.GetFiles(DataDir).Select(File.ReadAllBytes).ToList();
        foreach (var bytes in (byte[]?[])[saveBytes, backup == "damaged" ? backupBytes : null])
        {
            if (bytes is not null && save != "missing")
            {
                // Some file must hold these bytes, whatever its name. For the empty save that
                // means a file of length zero.
                Assert.Contains(kept, k => k.AsSpan().SequenceEqual(bytes));
            }
        }

        // Repeated outside the loop because the loop skips its checks when the save was missing; a
        // damaged backup must be kept in that case too.
        if (backup == "damaged")
        {
            Assert.Contains(kept, k => k.AsSpan().SequenceEqual(backupBytes));
        }

        // Every file the player's data is in, kept aside or not, is theirs alone.
        if (!OperatingSystem.IsWindows())
        {
            // The test wrote the save and the backup with the default mode, which is usually
            // wider, so this also requires those files to have been narrowed or replaced since.
            // The guard is needed because GetUnixFileMode is not supported on Windows.
            foreach (string file in Directory.GetFiles(DataDir))
            {
                Assert.True(File.GetUnixFileMode(file) == Tarvo.Engine.PrivateFiles.OwnerFile, $"{file} is {File.GetUnixFileMode(file)}");
            }
        }
    }

    [Fact]
    public void UnusableDataFolder_StartsAnyway_KeepsValuesInMemory_AndWarnsNamingTheFolder()
    {
        // A plain file on the folder's path makes creating the folder fail without any change of
        // permissions.
        File.WriteAllText(DataDir, "a file where the data folder should be");
        var warnings = new List<string>();
        void Sink(Tarvo.Engine.LogLevel level, string message) => warnings.Add(message);
        Tarvo.Engine.Log.AddSink(Sink);
        try
        {
            BootData();
            Role.SetGold(3);
        }
        finally
        {
            Tarvo.Engine.Log.RemoveSink(Sink);
            File.Delete(DataDir);
        }

        // Unlike a start beside a foreign save, this one has a store, so the gold can be read back
        // although nothing reaches the disk.
        Assert.Equal(3, Role.GetGold());
        Assert.Contains(warnings, w => w.Contains(DataDir, StringComparison.Ordinal) && w.Contains("cannot be created", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("\"abc\"", 2)]
    [InlineData("[]", 2)]
    [InlineData("{\"a\":1}", 2)]
    [InlineData("true", 2)]
    [InlineData("1e30", 2)]
    [InlineData("1e12", 0)]
    public void StoredValueOfTheWrongKind_ReadsAsTheDefault_WithOneWarning(string stored, int goldAfterAdding2)
    {
        BootData();
        // The text is spliced in raw, which puts kinds of value under Gold that SetGold could not
        // write.
        CHelper.StoreJsonStr("{\"Gold\":" + stored + "}");
        Restart();
        var warnings = new List<string>();
        void Sink(Tarvo.Engine.LogLevel level, string message) => warnings.Add(message);
        Tarvo.Engine.Log.AddSink(Sink);
        try
        {
            Assert.Equal(0, Role.GetGold());
            // The second read gives the default again but must not add a second warning.
            Assert.Equal(0, Role.GetGold());
            var warning = Assert.Single(warnings);
            Assert.Contains("\"Gold\"", warning);

            Role.AddRoleData(StoreKey.Gold, 2);
        }
        finally
        {
            Tarvo.Engine.Log.RemoveSink(Sink);
        }

        // A value that is no usable number counts as 0, so adding 2 gives 2; 1e30 belongs here,
        // being above the decimal limit of about 7.9e28. 1e12 does fit a decimal, so the sum is
        // 1000000000002, which is too large for an int, and GetGold falls back to 0.
        Assert.Equal(goldAfterAdding2, Role.GetGold());
    }

    /// <summary>The file may hold a number at the edge of the decimal range: adding to it must not throw.</summary>
    [Theory]
    [InlineData("79228162514264337593543950335", 1f)]
    [InlineData("-79228162514264337593543950335", -1f)]
    public void AddRoleData_SumBeyondTheDecimalRange_LeavesTheValue_WithOneWarning(string stored, float add)
    {
        BootData();
        // The two values are the largest and the smallest decimal, and the step of 1 goes
        // outwards, so the sum overflows.
        CHelper.StoreJsonStr("{\"Level\":" + stored + "}");
        Restart();
        var warnings = new List<string>();
        void Sink(Tarvo.Engine.LogLevel level, string message) => warnings.Add(message);
        Tarvo.Engine.Log.AddSink(Sink);
        try
        {
            Role.AddRoleData(StoreKey.Level, add);
            // Adding again fails the same way, yet the warning below must appear only once.
            Role.AddRoleData(StoreKey.Level, add);
        }
        finally
        {
            Tarvo.Engine.Log.RemoveSink(Sink);
        }

        // Compared as text, so that no digit may change; as doubles, neighbouring values would
        // look equal.
        Assert.Equal(stored, Role.GetRoleData(StoreKey.Level, null)!.ToJsonString());
        var warning = Assert.Single(warnings);
        Assert.Contains("\"Level\"", warning);
        Assert.Contains("beyond the decimal range", warning);
    }

    [Fact]
    public void TempValue_IsAnEntityProperty_AndNotifiesWithoutChangeTest()
    {
        BootData();
        Bind("MissionStartTime");

        Role.SetRoleTempData("MissionStartTime", 12.5f);
        Role.SetRoleTempData("MissionStartTime", 12.5f);
        Role.AddRoleTempData("MissionStartTime", "0.5");

        var viaEntities = SC.GetC<EntityManager>()!.GetCustomProp(RoleData.entityMe, "MissionStartTime", null);
        // The text "0.5" is added as a number: 12.5 + 0.5 = 13.
        Assert.Equal(13.0, (double)viaEntities!);
        // All three writes notify, the repeated 12.5 included, and the file below stays empty
        // because temporary values are not saved.
        Assert.Equal(3, calls.Count);
        Assert.Equal("{}", CHelper.ReadJson()!.ToJsonString());
    }

    [Fact]
    public void ClearOnceGameTempData_DropsOnlyTheOnceGameValues()
    {
        BootData();
        Role.SetRoleTempData("onRewarded", true, onceGame: true);
        Role.SetRoleTempData("WriteTip", 1, onceGame: false);

        Role.ClearOnceGameTempData();

        Assert.Null(Role.GetRoleTempData("onRewarded", null));
        Assert.Equal(1, (int)Role.GetRoleTempData("WriteTip", null)!);
        // The list of names is emptied together with the values.
        Assert.Empty(Role.OnceGameList);
    }

    [Fact]
    public void SocketData_SetByKey_OnlyWhenStoredAndAnObject()
    {
        BootData();
        Role.SetSocketDataByKey("a", 1, true, true);
        // With no socket data stored, a write by key is dropped; it does not create the object.
        Assert.Null(Role.GetSocketData());

        Role.SetSocketData(new JsonObject());
        // Bound after the empty object was stored, so that write is not counted.
        Bind("SocketData");
        Role.SetSocketDataByKeyAndSent("a", 1);
        Role.SetSocketDataByKey("b", 2, false, true);

        // After both writes by key only b is in the stored object, and the listener has run once.
        Assert.Equal("{\"b\":2}", Role.GetSocketData()!.ToJsonString());
        Assert.Single(calls);
    }
}
