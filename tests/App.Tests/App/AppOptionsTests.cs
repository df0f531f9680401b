/*
 * Feeds argument arrays straight to AppOptions.Parse, with no process started, and checks either
 * the resulting options or the message of the UsageException. Valid lines are compared by value
 * with an expected AppOptions or with a few of its properties. Bad lines are theory rows, split on
 * single spaces, that pair a command line with a fragment of the message it must produce. The
 * --tune tests also lean on BattleTuning for the list of names and for writing the values back as
 * arguments.
 */
using Tarvo.App;

namespace Tarvo.App.Tests;

public sealed class AppOptionsTests
{
    [Fact]
    public void Parse_NoArguments_RunsWindowedForever()
    {
        var o = AppOptions.Parse([]);

        // Relies on AppOptions comparing by value: a property that Parse sets differently from its
        // default fails here, including one added later.
        Assert.Equal(new AppOptions(), o);
        Assert.False(o.Headless);
        Assert.Null(o.Frames);
    }

    [Fact]
    public void Parse_EveryOption_IsRead()
    {
        // Options that clash with others in the line are left out: --headless refuses
        // --screenshot, --fps and --quality, and --replay refuses --record. "--fps=0" among the
        // spaced pairs covers the joined form, and "-7" shows that a single dash may begin a
        // value.
        var o = AppOptions.Parse(["--dev", "--frames", "120", "--screenshot", "out/shot.PNG", "--data-dir", "/tmp/d", "--seed", "-7", "--window", "1080x1920", "--fps=0", "--quality", "medium", "--keep-going", "--gm", "--quit-at", "start-screen", "--demo", "--autoplay", "--battles", "20", "--autoplay-aim", "smart", "--record", "r.rec"]);

        Assert.Equal(new AppOptions { Dev = true, Frames = 120, Screenshot = "out/shot.PNG", DataDir = "/tmp/d", Seed = -7, Window = (1080, 1920), Fps = 0, Quality = Tarvo.Engine.RenderQuality.Medium, KeepGoing = true, Gm = true, QuitAt = Milestone.StartScreen, Demo = true, Autoplay = true, Battles = 20, AutoplayAim = AutoPlayer.AimMode.Smart, Record = "r.rec" }, o);
        // Needs a line of its own, since --replay cannot stand beside --record, --seed or
        // --autoplay.
        Assert.Equal("r.rec", AppOptions.Parse(["--replay=r.rec"]).Replay);
    }

    /// <summary>
    /// The seed rows sit on both ends of the int range; one step above the top, 2147483648, is
    /// refused among the bad lines below. The last row shows that --frames and --headless may go
    /// with --replay.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 600", true, 600, null)]
    [InlineData("--frames=5 --seed=42", false, 5, 42)]
    [InlineData("--seed 2147483647", false, null, int.MaxValue)]
    [InlineData("--seed -2147483648 --headless", true, null, int.MinValue)]
    [InlineData("--headless --replay r.rec --frames 9", true, 9, null)]
    public void Parse_ValidLines_GiveTheirValues(string line, bool headless, int? frames, int? seed)
    {
        var o = AppOptions.Parse(line.Split(' '));

        // Compared as one tuple, so a failure shows all three values together.
        Assert.Equal((headless, frames, seed), (o.Headless, o.Frames, o.Seed));
    }

    /// <summary>
    /// A word starting with two dashes is not taken as a value, so "--frames --headless" lacks one,
    /// while "--frames -3" reads -3 and refuses it by range. Likewise "--frames=" counts as having
    /// no value, but "--tune mThrowCD=" reaches the number check with an empty text. Names are
    /// case-sensitive, and numbers use a point, so "1,5" fails.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("shot.png", "unknown option 'shot.png'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames=", "--frames needs a value")]
    [InlineData("--frames 0", "at least 1, not '0'")]
    [InlineData("--frames -3", "not '-3'")]
    [InlineData("--frames ten", "not 'ten'")]
    [InlineData("--frames 99999999999", "not '99999999999'")]
    [InlineData("--seed 1.5", "--seed wants a 32-bit integer, not '1.5'")]
    [InlineData("--seed 2147483648", "not '2147483648'")]
    [InlineData("--screenshot", "--screenshot needs a value")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--keep-going=1", "--keep-going takes no value")]
    [InlineData("--gm=true", "--gm takes no value")]
    [InlineData("--headless --screenshot a.png", "cannot be combined with --headless")]
    [InlineData("--fps 60 --headless", "--fps needs a window")]
    [InlineData("--quality low --headless", "--quality needs a window")]
    [InlineData("--quality ultra", "--quality wants low, medium, high or auto, not 'ultra'")]
    [InlineData("--screenshot shot", "give a file name ending in .png, not 'shot'")]
    [InlineData("--screenshot shot.jpg", "PNG pictures only")]
    [InlineData("--window 800", "--window wants WIDTHxHEIGHT")]
    [InlineData("--window 99x600", "not '99x600'")]
    [InlineData("--window 800x-600", "not '800x-600'")]
    [InlineData("--window 20000x600", "not '20000x600'")]
    [InlineData("--fps -1", "--fps wants a whole number from 0")]
    [InlineData("--fps 5000", "not '5000'")]
    [InlineData("--autoplay --battles 0", "--battles wants a whole number of at least 1, not '0'")]
    [InlineData("--battles 3", "--battles counts self-played battles; it needs --autoplay")]
    [InlineData("--autoplay-aim tap", "--autoplay-aim steers the self-player; it needs --autoplay")]
    [InlineData("--autoplay --autoplay-aim best", "--autoplay-aim wants one of spread, tap, smart, not 'best'")]
    [InlineData("--tune", "--tune needs a value")]
    [InlineData("--tune mThrowCD", "'mThrowCD' is not NAME=VALUE")]
    [InlineData("--tune =3", "'=3' is not NAME=VALUE")]
    [InlineData("--tune mthrowcd=3", "unknown tuning value 'mthrowcd'")]
    [InlineData("--tune mPlatformRadius=3", "unknown tuning value 'mPlatformRadius'")]
    [InlineData("--tune mThrowCD=fast", "mThrowCD wants a number from 0 to 30, not 'fast'")]
    [InlineData("--tune mThrowCD=-1", "not '-1'")]
    [InlineData("--tune mThrowCD=", "not ''")]
    [InlineData("--tune mThrowCD=1,5", "not '1,5'")]
    [InlineData("--tune mSpeed=0", "mSpeed wants a number from 0.05 to 50, not '0'")]
    [InlineData("--tune mSpeed=1e15", "mSpeed wants a number from 0.05 to 50, not '1e15'")]
    [InlineData("--tune mSpeed=1e13", "not '1e13'")]
    [InlineData("--tune mSpeed=1e-6", "not '1e-6'")]
    [InlineData("--tune mHeightChange=1e-6", "mHeightChange wants a number from 0.05 to 5, not '1e-6'")]
    [InlineData("--tune mHeightChange=1e-45", "not '1e-45'")]
    [InlineData("--tune mDiceMoveSpeed=1e-6", "mDiceMoveSpeed wants a number from 0.1 to 20, not '1e-6'")]
    [InlineData("--tune mThrowHeight=1000", "mThrowHeight wants a number from 1 to 100, not '1000'")]
    [InlineData("--tune mThrowCD=31", "mThrowCD wants a number from 0 to 30, not '31'")]
    [InlineData("--tune mRadius=100", "mRadius wants a number from 0 to 12, not '100'")]
    [InlineData("--tune mThrowHeight=NaN", "not 'NaN'")]
    [InlineData("--tune mHeightChange=Infinity", "not 'Infinity'")]
    [InlineData("--tune mDiceMoveSpeed=1e39", "not '1e39'")]
    [InlineData("--demo --tune mThrowCD=1", "--tune changes the battle; it cannot be combined with --demo")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("--replay --headless", "--replay needs a value")]
    [InlineData("--replay r.rec --record s.rec", "--record cannot be combined with --replay")]
    [InlineData("--replay r.rec --seed 3", "--seed cannot be combined with --replay: a replay runs with what the recording holds")]
    [InlineData("--autoplay --replay r.rec", "--autoplay cannot be combined with --replay")]
    [InlineData("--replay r.rec --tune mThrowCD=1", "--tune cannot be combined with --replay: a replay runs with what the recording holds")]
    [InlineData("--replay r.rec --data-dir d", "--data-dir cannot be combined with --replay")]
    [InlineData("--quit-at", "--quit-at needs a value")]
    [InlineData("--quit-at=boot", "--quit-at wants one of first-frame, start-game, start-screen, not 'boot'")]
    public void Parse_BadLines_ThrowAUsageErrorNamingTheProblem(string line, string expected)
    {
        // Throws accepts this exact type only, so a FormatException or OverflowException leaking
        // out of number parsing, as for 99999999999, fails the row.
        var e = Assert.Throws<UsageException>(() => AppOptions.Parse(line.Split(' ')));

        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Parse_BadTuneValues_ListEveryName()
    {
        // One case for each way to go wrong: an unknown name, a known name out of range, and no
        // "=" at all.
        foreach (string bad in new[] { "bogus=1", "mRadius=-2", "mSpeed" })
        {
            var e = Assert.Throws<UsageException>(() => AppOptions.Parse(["--tune", bad]));
            // The names come from BattleTuning itself, so a newly added tuning value is checked
            // without a change here.
            foreach (string name in BattleTuning.Names)
            {
                Assert.Contains(name, e.Message);
            }
        }
    }

    [Fact]
    public void Parse_Tune_IsRepeatable_EachFormTakesItsValue_AndALaterOneOfTheSameNameWins()
    {
        // mThrowCD comes twice, 3 and then 1.25, and the later one must win. In "--tune=mRadius=0"
        // only the first "=" ends the option's name; the second belongs to the value.
        var o = AppOptions.Parse(["--tune", "mThrowCD=3", "--tune=mRadius=0", "--tune", "mSpeed=2.5", "--tune", "mThrowCD=1.25", "--tune", "mHeightChange=1e-1"]);

        // The argument names differ from the properties they set: mRadius fills EnemyRadius and
        // mSpeed fills PlatformSpeed.
        Assert.Equal(new BattleTuning { ThrowCD = 1.25f, EnemyRadius = 0f, PlatformSpeed = 2.5f, HeightChange = 0.1f }, o.Tuning);
        // ToArguments gives one entry per name in an order of its own, not that of the command
        // line, and writes 1e-1 as 0.1.
        Assert.Equal(["mHeightChange=0.1", "mThrowCD=1.25", "mRadius=0", "mSpeed=2.5"], o.Tuning!.ToArguments());
        // Without --tune the property is null, not a BattleTuning full of defaults, so callers
        // have to allow for null.
        Assert.Null(AppOptions.Parse(["--headless"]).Tuning);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void Parse_EmptyDataDir_IsAUsageError(string dir)
    {
        // The array is passed as it is, because splitting a line would break up the blank value. A
        // blank folder gets a message of its own, different from the "needs a value" of a missing
        // one.
        var e = Assert.Throws<UsageException>(() => AppOptions.Parse(["--data-dir", dir]));

        Assert.Contains("--data-dir needs a folder", e.Message);
    }

    [Fact]
    public void Parse_Help_IsRecognisedAmongOtherOptions()
    {
        // Help comes last here, so it has to be noticed after other options have been read.
        Assert.True(AppOptions.Parse(["--frames", "3", "--help"]).Help);
        Assert.True(AppOptions.Parse(["-h"]).Help);
    }
}
