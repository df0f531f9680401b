using Tarvo.Engine;

/// <summary>
/// How close one side is to losing, at the screen's edge: a bar that fills from the bottom towards the
/// red line mark at its top as the side's pan sinks from its rest height towards the loss marker, and
/// turns urgent (a pulsing warning colour) once the pan is within <see cref="mUrgent"/> of the way.
/// </summary>
public sealed class PanHeightBarComponent : SceneScript
{
    /// <summary>True for the player's pan, false for the enemy's.</summary>
    public bool mIsRole;

    /// <summary>The fill: a vertical fill image over the track.</summary>
    public Image? mFill;

    /// <summary>The side's colour, shown while the pan is safe enough.</summary>
    public Color mColor = Color.White;

    /// <summary>The warning colour near the line.</summary>
    public Color mUrgentColor = new(1f, 0.15f, 0.1f);

    /// <summary>Share of the way to the line from which the bar is urgent.</summary>
    public float mUrgent = 0.7f;

    /// <summary>The share shown now: 0 at rest height (or higher), 1 on the line.</summary>
    public float Danger { get; private set; }

    /// <summary>The share of the way from <paramref name="rest"/> down to <paramref name="line"/> a pan at
    /// <paramref name="height"/> has sunk, 0..1.</summary>
    public static float DangerOf(float height, float rest, float line) =>
        rest <= line ? 0f : Math.Clamp((rest - height) / (rest - line), 0f, 1f);

    protected override void LateUpdate()
    {
        if (mFill is null || HudPlace.PanOf(mIsRole) is not { } pan || GameComponent.Instance?.mLowCube is not { } line)
        {
            return;
        }

        Danger = DangerOf(pan.Node.Position.Y, pan.startHight, line.Position.Y);
        mFill.FillAmount = Danger;
        if (Danger >= mUrgent)
        {
            // A pulse of about three beats a second between the warning colour and white.
            float beat = 0.5f + (0.5f * MathF.Sin((float)Clock.RealtimeSinceStartup * 18f));
            mFill.Color = Color.Lerp(mUrgentColor, Color.White, beat * 0.6f);
        }
        else
        {
            mFill.Color = mColor;
        }
    }
}
