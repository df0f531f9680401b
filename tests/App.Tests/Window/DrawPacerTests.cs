/*
 * Drives DrawPacer with made-up times and hashes, so no window or real clock is needed. Each frame
 * asks in two steps, as Run does: SkipOnView with the view's hash and the time, and Draw with the
 * contents' hash only if the frame wasn't skipped. The pacer keeps state between frames, so the
 * calls must come in order of time.
 */
using Tarvo.Engine.Raylib;

namespace Tarvo.App.Tests.Window;

public sealed class DrawPacerTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>Runs frames of <paramref name="views"/> and <paramref name="contents"/> from
    /// <paramref name="start"/>, one per 1/60 s; which of them were drawn.</summary>
    private static bool[] Run(DrawPacer pacer, double start, ulong[] views, ulong[] contents)
    {
        var drawn = new bool[views.Length];
        for (int i = 0; i < views.Length; i++)
        {
            double t = start + (i * Frame);
            // The && matters: a frame skipped on its view never reaches Draw, so the pacer doesn't
            // see its contents.
            drawn[i] = !pacer.SkipOnView(views[i], t) && pacer.Draw(contents[i], moving: false);
        }

        return drawn;
    }

    [Fact]
    public void AnUnchangedPictureIsDrawnTwiceThenNotAgainUntilItChanges()
    {
        var pacer = new DrawPacer();

        var drawn = Run(pacer, 0, [1, 1, 1, 1, 1, 2, 2, 2], [7, 7, 7, 7, 7, 7, 7, 7]);

        // The first frame, and the one after it (the texture cameras' pictures reach the UI a frame
        // late); the view's change, and again the frame after it.
        Assert.Equal([true, true, false, false, false, true, true, false], drawn);
    }

    [Fact]
    public void AWaitingScreenKeepsItsPictureStillUntilInputEndsTheWait()
    {
        var pacer = new DrawPacer();
        // Runs three seconds past the start of waiting, leaving many frames that must stay
        // undrawn.
        int frames = (int)((DrawPacer.WaitingAfterSeconds + 3) / Frame);
        var views = new ulong[frames];
        var contents = new ulong[frames];
        for (int i = 0; i < frames; i++)
        {
            views[i] = 1;
            contents[i] = (ulong)i; // the crocodiles never stop
        }

        var drawn = Run(pacer, 0, views, contents);

        // Frames beforeWait and beforeWait + 1 are left unchecked, as rounding of the times can
        // move the start of waiting by a frame.
        int beforeWait = (int)(DrawPacer.WaitingAfterSeconds / Frame) - 1;
        Assert.All(drawn[..beforeWait], Assert.True);
        Assert.All(drawn[(beforeWait + 2)..], Assert.False);
        Assert.True(pacer.Waiting);

        double t = frames * Frame;
        pacer.Activity(t);
        Assert.False(pacer.Waiting);
        Assert.False(pacer.SkipOnView(1, t));
        Assert.True(pacer.Draw(12345, moving: false));
        // The frame after the input is drawn too: Activity ends the wait and doesn't just let one
        // frame through.
        Assert.False(pacer.SkipOnView(1, t + Frame));
        Assert.True(pacer.Draw(12346, moving: false));
    }

    [Fact]
    public void AChangeOfTheViewDrawsAtOnceEvenWhileWaiting()
    {
        var pacer = new DrawPacer();
        double t = 0;
        // t keeps its value after the loop, half a second into the wait, and serves as the time of
        // the next frame.
        for (; t < DrawPacer.WaitingAfterSeconds + 0.5; t += Frame)
        {
            if (!pacer.SkipOnView(1, t))
            {
                // Milliseconds give a new hash each frame (0, 16, 33), so only the waiting can
                // stop the drawing.
                pacer.Draw((ulong)(t * 1000), moving: false);
            }
        }

        Assert.True(pacer.Waiting);
        Assert.False(pacer.SkipOnView(2, t));
        Assert.True(pacer.Draw(0, moving: false));
        Assert.False(pacer.Waiting);
    }

    [Fact]
    public void ARedrawIsDrawnWhateverTheHashes()
    {
        var pacer = new DrawPacer();
        // The third equal frame is already left out, so a fourth would be as well without the
        // Redraw.
        Run(pacer, 0, [1, 1, 1], [1, 1, 1]);

        pacer.Redraw();

        Assert.False(pacer.SkipOnView(1, 3 * Frame));
        Assert.True(pacer.Draw(1, moving: false));
    }
}
