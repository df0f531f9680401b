using Tarvo.Engine;

/// <summary>
/// The player's throw, read at a glance: while a throw is possible in a running battle the bar shows
/// "Ready" in the side's colour and the stick's ring is bright; the moment the cool-down runs out the
/// panel flashes and a short sound plays. A release refused by the cool-down greys the ring, shakes
/// the "wait" mark over it and buzzes.
/// </summary>
public sealed class CoolDownReadyComponent : SceneScript
{
    /// <summary>Shown over the bar while a throw is possible.</summary>
    public SceneNode? mReady;

    /// <summary>A bright overlay of the panel, flashed when the throw becomes ready.</summary>
    public Image? mFlash;

    /// <summary>The stick's ring: bright when ready, dimmed while the cool-down runs, grey when refused.</summary>
    public Image? mRing;

    /// <summary>The mark shaken over the stick when a release is refused.</summary>
    public SceneNode? mRefused;

    /// <summary>Seconds the flash takes to fade.</summary>
    public float mFlashTime = 0.35f;

    /// <summary>Seconds the refusal shows.</summary>
    public float mRefusedTime = 0.45f;

    /// <summary>How far the refusal mark shakes to each side (canvas units).</summary>
    public float mShake = 14f;

    private static readonly Color Dimmed = new(0.62f, 0.62f, 0.62f, 0.75f);
    private static readonly Color Greyed = new(0.35f, 0.35f, 0.35f, 0.9f);

    private readonly Action refusedListener;
    private bool wasReady;
    private double flashAt = -1;
    private double refusedAt = -1;
    private Vec3 refusedHome;

    public CoolDownReadyComponent() => refusedListener = OnRefused;

    /// <summary>True while the screen shows the throw as possible.</summary>
    public bool Ready => wasReady;

    protected override void Awake()
    {
        GameComponent.Refused += refusedListener;
        if (mRefused is not null)
        {
            refusedHome = mRefused.LocalPosition;
            mRefused.SetActive(false);
        }
    }

    protected override void OnDestroy() => GameComponent.Refused -= refusedListener;

    private void OnRefused()
    {
        refusedAt = Clock.RealtimeSinceStartup;
        SC.GetC<SoundManager>()?.PlaySoundByName(BattleSounds.Refused, false);
    }

    protected override void LateUpdate()
    {
        double now = Clock.RealtimeSinceStartup;
        bool ready = GameComponent.Instance is { } game && !GameComponent.IsGameOver() && game.PlayerCoolDownOver();
        if (ready && !wasReady)
        {
            flashAt = now;
            SC.GetC<SoundManager>()?.PlaySoundByName(BattleSounds.Ready, false);
        }

        wasReady = ready;
        if (mReady is not null && mReady.ActiveSelf != ready)
        {
            mReady.SetActive(ready);
        }

        if (mFlash is not null)
        {
            float f = flashAt < 0 ? 0f : 1f - (float)((now - flashAt) / mFlashTime);
            mFlash.Color = mFlash.Color.WithAlpha(MathF.Max(0f, f) * 0.8f);
        }

        float refused = refusedAt < 0 ? 1f : (float)((now - refusedAt) / mRefusedTime);
        if (mRing is not null)
        {
            mRing.Color = refused < 1f ? Greyed : ready ? Color.White : Dimmed;
        }

        if (mRefused is not null)
        {
            bool show = refused < 1f;
            if (mRefused.ActiveSelf != show)
            {
                mRefused.SetActive(show);
            }

            float dx = show ? mShake * (1f - refused) * MathF.Sin(refused * 40f) : 0f;
            mRefused.LocalPosition = refusedHome + new Vec3(dx, 0f, 0f);
        }
    }
}
