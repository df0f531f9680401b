namespace Tarvo.Engine.Tests.Core;

public class LogTests
{
    [Fact]
    public async Task Sinks_HearTheirOwnFlowAndTheWorkItStarts_NotAFlowBesideIt()
    {
        using var ready = new Barrier(2);

        // Two flows log at the same time, as two tests running in parallel do.
        List<string> Capture(string name)
        {
            var heard = new List<string>();
            void Sink(LogLevel level, string message) => heard.Add(message);
            Log.AddSink(Sink);
            try
            {
                ready.SignalAndWait();
                Log.Info(name);
                // Work started after the sink was added hears it too.
                var worker = new Thread(() => Log.Info(name + " worker"));
                worker.Start();
                worker.Join();
                ready.SignalAndWait();
            }
            finally
            {
                Log.RemoveSink(Sink);
            }

            Log.Info(name + " after");
            return heard;
        }

        var a = Task.Run(() => Capture("a"));
        var b = Task.Run(() => Capture("b"));
        Assert.Equal(["a", "a worker"], await a);
        Assert.Equal(["b", "b worker"], await b);
    }
}
