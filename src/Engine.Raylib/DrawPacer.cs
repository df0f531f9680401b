namespace Tarvo.Engine.Raylib;

/// <summary>
/// Decides which frames the window draws, from two hashes of what a frame would show: its view
/// (the cameras, the UI draw list, the letterbox area) and the scene's content (the light and every
/// renderer's mesh, look and world matrix). A frame whose hashes match the last drawn frame's is
/// not drawn, except once right after a change: the texture cameras' pictures, which the UI shows,
/// are drawn after the screen and reach it a frame late. A screen left waiting for the player (no
/// input and an unchanged view for <see cref="WaitingAfterSeconds"/>: the start screen, a result
/// screen after its closing shot) keeps its picture still: the scene's own motion (the crocodiles
/// circling, the characters' idle poses) goes on in the game but is not drawn, since each drawn
/// frame costs a software renderer a good part of a core; input (a pointer move is enough) or a
/// change of the view draws at once and at the full rate again. Times are seconds on any steady
/// clock.
/// </summary>
internal sealed class DrawPacer
{
    /// <summary>No input and an unchanged view for this long: the screen waits for the player.</summary>
    public const double WaitingAfterSeconds = 3.0;

    /// <summary>Draws of a changed picture: the change itself and the frame after it.</summary>
    private const int DrawsAfterChange = 2;

    private ulong lastView;
    private ulong lastContent;
    private bool viewChanged;
    private int drawsLeft;
    private bool redraw = true;
    private double lastActivity;

    /// <summary>True while the screen waits for the player (see the class).</summary>
    public bool Waiting { get; private set; }

    /// <summary>The next frame is drawn whatever it shows (the window was shown again, got the
    /// focus, a screenshot is due).</summary>
    public void Redraw() => redraw = true;

    /// <summary>Input arrived at <paramref name="time"/>: the player is there.</summary>
    public void Activity(double time)
    {
        lastActivity = time;
        Waiting = false;
    }

    /// <summary>First step of a frame at <paramref name="time"/>: true when it is left undrawn on its
    /// view alone, because the screen waits (so the scene need not even be walked); else
    /// <see cref="Draw"/> decides.</summary>
    public bool SkipOnView(ulong view, double time)
    {
        viewChanged = view != lastView;
        lastView = view;
        if (viewChanged)
        {
            lastActivity = time;
        }

        Waiting = time - lastActivity >= WaitingAfterSeconds;
        return Waiting && !redraw;
    }

    /// <summary>Second step: whether the frame, whose scene hashed as <paramref name="content"/>, is
    /// drawn; <paramref name="moving"/> is motion the hash does not follow (live particles, the
    /// screen shake).</summary>
    public bool Draw(ulong content, bool moving)
    {
        bool changed = viewChanged || content != lastContent || moving;
        lastContent = content;
        if (!changed && drawsLeft == 0 && !redraw)
        {
            return false;
        }

        drawsLeft = changed || redraw ? DrawsAfterChange - 1 : drawsLeft - 1;
        redraw = false;
        return true;
    }
}
