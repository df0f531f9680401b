/*
 * Checks that exceptions from script hooks, delayed calls, routines, clip events and UI listeners
 * are logged and counted while the frames go on, or leave through the frame when
 * RethrowScriptFaults is on. Faulty throws from one chosen hook, Witness sits behind it on the
 * same node and counts the same hook, and LogCapture gathers the log. Build sets up the pair for
 * one kind of call and hands back the action that triggers it, which the theory runs with
 * rethrowing off and on.
 */
using System.Collections;
using Tarvo.Engine.Tests.UI;

namespace Tarvo.Engine.Tests.Core;

public sealed class ScriptFaultTests : UiFixture
{
    private static readonly Vec2 Middle = new(270f, 480f);

    /// <summary>Throws from the hook named by <see cref="FailIn"/> ("Fire" for delayed calls and clip
    /// events); its routine throws on its second step.</summary>
    private sealed class Faulty : SceneScript, IPointerClickHandler
    {
        /// <summary>
        /// Compared with the nameof of each hook, so it must equal the method's name exactly; any
        /// other text leaves the script harmless.
        /// </summary>
        public string FailIn = "";

        /// <summary>
        /// Part of what makes a fault distinct: the same hook with a new message gives a new log
        /// entry.
        /// </summary>
        public string Message = "boom";

        protected internal override void Start() => Fail(nameof(Start));

        protected internal override void FixedUpdate() => Fail(nameof(FixedUpdate));

        protected internal override void Update() => Fail(nameof(Update));

        protected internal override void LateUpdate() => Fail(nameof(LateUpdate));

        public void OnPointerClick(PointerEventData eventData) => Fail(nameof(OnPointerClick));

        public void Fire() => Fail(nameof(Fire));

        public IEnumerator Spin()
        {
            // The first step passes cleanly, so the exception comes from a resumed routine during
            // a frame and not out of StartRoutine.
            yield return null;
            Fail(nameof(Spin));
        }

        private void Fail(string hook)
        {
            if (FailIn == hook)
            {
                throw new InvalidOperationException(Message);
            }
        }
    }

    /// <summary>Counts the calls of the hook named by <see cref="CountIn"/> ("Fire" for delayed calls
    /// and clip events, "Spin" for its routine): attached after a <see cref="Faulty"/>, it shows
    /// whether the walk went on past the fault.</summary>
    private sealed class Witness : SceneScript, IPointerClickHandler
    {
        public string CountIn = "";

        public int Calls;

        protected internal override void Start() => Count(nameof(Start));

        protected internal override void FixedUpdate() => Count(nameof(FixedUpdate));

        protected internal override void Update() => Count(nameof(Update));

        protected internal override void LateUpdate() => Count(nameof(LateUpdate));

        public void OnPointerClick(PointerEventData eventData) => Count(nameof(OnPointerClick));

        public void Fire() => Count(nameof(Fire));

        public IEnumerator Spin()
        {
            while (true)
            {
                Count(nameof(Spin));
                yield return null;
            }
        }

        private void Count(string hook)
        {
            if (CountIn == hook)
            {
                Calls++;
            }
        }
    }

    /// <summary>Collects the log while a test runs.</summary>
    private sealed class LogCapture : IDisposable
    {
        public readonly List<(LogLevel Level, string Message)> Lines = [];

        public LogCapture() => Log.AddSink(Add);

        /// <summary>
        /// Filters lazily, so each enumeration sees the lines logged up to then. Stack traces are
        /// logged at Debug level and stay out.
        /// </summary>
        public IEnumerable<string> Faults => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

        private void Add(LogLevel level, string message) => Lines.Add((level, message));

        /// <summary>
        /// Delegates made from the same method and instance compare equal, so this matches the sink
        /// added in the constructor although it is a new delegate object.
        /// </summary>
        public void Dispose() => Log.RemoveSink(Add);
    }

    [Fact]
    public void UpdateThrowingEveryFrame_LaterScriptsStillRun_AndEachDistinctErrorIsLoggedOnce()
    {
        // The fixture's runtime is headless and so rethrows by default; left on, the first Step
        // would throw into the test.
        Runtime.RethrowScriptFaults = false;
        using var log = new LogCapture();
        var actor = new SceneNode("Actor", new SceneNode(Runtime, "Scene"));
        var faulty = actor.AddScript<Faulty>();
        faulty.FailIn = "Update";
        var witness = actor.AddScript<Witness>();
        witness.CountIn = "Update";

        Run.Step(60);
        // A new message from the same hook is a second distinct fault: 60 frames of "boom" and 60
        // of "bang" make 120 counted faults but two error lines.
        faulty.Message = "bang";
        Run.Step(60);

        Assert.Equal(120, witness.Calls);
        Assert.Equal(120, Runtime.ScriptFaultCount);
        Assert.Equal(
            ["Script fault in Scene/Actor (Faulty.Update): InvalidOperationException: boom",
             "Script fault in Scene/Actor (Faulty.Update): InvalidOperationException: bang"],
            log.Faults);
        // The stack trace goes along, below the headline, once per distinct fault.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Debug && l.Message.Contains("Faulty.Fail", StringComparison.Ordinal)));
    }

    [Fact]
    public void FaultsWithEverNewMessages_StopBeingLoggedPastTheLimit_ButAreCounted()
    {
        Runtime.RethrowScriptFaults = false;
        using var log = new LogCapture();
        var faulty = new SceneNode(Runtime, "Actor").AddScript<Faulty>();
        faulty.FailIn = "Update";

        // Each frame brings an unseen message, "index 0" to "index 299". The first 128 are logged,
        // one closing line says that the limit is reached, which makes 129, and the counter still
        // goes on to 300.
        for (int i = 0; i < 300; i++)
        {
            faulty.Message = "index " + i;
            Run.Step();
        }

        Assert.Equal(300, Runtime.ScriptFaultCount);
        Assert.Equal(129, log.Faults.Count());
        Assert.StartsWith("Script faults: 128 distinct faults reported", log.Faults.Last(), StringComparison.Ordinal);
    }

    [Fact]
    public void Rethrow_FollowsHeadlessUnlessSetExplicitly()
    {
        // Three cases: the fixture's headless runtime defaults to true, a runtime with a window
        // defaults to false, and an explicit false wins over the headless default.
        using var window = new Runtime(new RuntimeOptions { Headless = false });
        using var keepGoing = new Runtime(new RuntimeOptions { RethrowScriptFaults = false });

        Assert.Equal((true, false, false), (Runtime.RethrowScriptFaults, window.RethrowScriptFaults, keepGoing.RethrowScriptFaults));
    }

    /// <summary>Builds a faulty script and a witness after it for one kind of call into game code;
    /// returns the frames that make the call and the hook text the report names.</summary>
    private (Action Drive, Witness Witness, string Where) Build(string kind, SceneNode scene)
    {
        // The click kinds need a box on the canvas under the point Middle; the others do with a
        // plain node below the scene.
        SceneNode node = kind is "OnPointerClick" or "OnClick" or "PointerClick" ? Box(CanvasNode, "Btn", new Vec2(200f, 100f), Vec2.Zero).Node : new SceneNode("Actor", scene);
        // The hook is chosen before the script is attached, so it is in place whichever hook the
        // runtime calls first.
        var faulty = new Faulty { FailIn = kind };
        node.AttachScript(faulty);
        var witness = new Witness { CountIn = kind };
        node.AttachScript(witness);
        // Start, FixedUpdate and LateUpdate need no trigger of their own, so plain frames are the
        // default drive.
        Action drive = () => Run.Step(3);
        // The kind doubles as the text expected in the report: "Fire (delayed call)" becomes
        // "(Faulty.Fire (delayed call))". Rewording a kind therefore breaks the comparison with
        // the log.
        string where = $"{node.PathName} (Faulty.{kind})";
        switch (kind)
        {
            // The kind carries a suffix that is no method name, so both scripts are pointed at the
            // bare hook instead.
            case "Fire (delayed call)":
                (faulty.FailIn, witness.CountIn) = ("Fire", "Fire");
                // The calls are scheduled inside the action, not here, so each drive schedules a
                // fresh pair for its own frame.
                drive = () =>
                {
                    faulty.Invoke("Fire", 0f);
                    witness.Invoke("Fire", 0f);
                    Run.Step();
                };
                break;
            case "Spin (routine)":
                (faulty.FailIn, witness.CountIn) = ("Spin", "Spin");
                // Both routines take their first step in StartRoutine; Faulty's second step, which
                // throws, falls in the frames that follow.
                drive = () =>
                {
                    faulty.StartRoutine(faulty.Spin());
                    witness.StartRoutine(witness.Spin());
                    Run.Step(3);
                };
                break;
            case "Fire (animation event)":
                (faulty.FailIn, witness.CountIn) = ("Fire", "Fire");
                var clip = new AnimationClip { Name = "idle", Length = 1f, Loop = true };
                // At time 0 of a looping clip in the default state, the event is reached by
                // stepping frames alone.
                clip.AddEvent("Fire", 0f);
                node.AttachScript(new Animator { Controller = new AnimatorController { DefaultState = "Idle" }.AddState("Idle", clip) });
                break;
            case "OnPointerClick":
                drive = () => Run.Click(Middle);
                break;
            case "OnClick":
                // Two listeners on one button: the first throws, the second still hears the click.
                var button = node.AddScript<Button>();
                // "OnClick" matches no hook of Faulty or Witness, so these listeners alone throw
                // and count here. The same holds for "PointerClick" below.
                button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
                button.OnClick.AddListener(() => witness.Calls += 100);
                drive = () => Run.Click(Middle);
                where = $"{node.PathName} (Button.OnClick (listener))";
                break;
            case "PointerClick":
                var trigger = node.AddScript<EventTrigger>();
                trigger.AddEntry(EventTriggerType.PointerClick, _ => throw new InvalidOperationException("boom"));
                trigger.AddEntry(EventTriggerType.PointerClick, _ => witness.Calls += 100);
                drive = () => Run.Click(Middle);
                where = $"{node.PathName} (EventTrigger.PointerClick (listener))";
                break;
        }

        return (drive, witness, where);
    }

    public static TheoryData<string, bool> Kinds()
    {
        var data = new TheoryData<string, bool>();
        // Nine kinds, each with rethrowing off and on, give 18 cases.
        string[] kinds = ["Start", "FixedUpdate", "LateUpdate", "Fire (delayed call)", "Spin (routine)", "OnPointerClick", "Fire (animation event)", "OnClick", "PointerClick"];
        foreach (var kind in kinds)
        {
            data.Add(kind, false);
            data.Add(kind, true);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryKindOfCallIntoScripts_IsGuarded(string kind, bool rethrow)
    {
        Runtime.RethrowScriptFaults = rethrow;
        using var log = new LogCapture();
        var (drive, witness, where) = Build(kind, new SceneNode(Runtime, "Scene"));

        if (rethrow)
        {
            // With rethrowing on, the exception reaches whoever steps the frame, and no error line
            // is written for it.
            Assert.Throws<InvalidOperationException>(drive);
            Assert.Empty(log.Faults);
            return;
        }

        drive();
        // The second drive calls into the same scripts again, yet the log below must still hold a
        // single line, since a repeated fault is reported once.
        drive();

        // The witness after the faulty script got the same call, and the frames went on.
        Assert.True(witness.Calls > 0, $"{kind}: the script after the fault was not called");
        Assert.Equal([$"Script fault in {where}: InvalidOperationException: boom"], log.Faults);
    }
}
