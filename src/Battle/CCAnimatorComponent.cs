using Tarvo.Engine;

/// <summary>
/// Adds a timed event to one clip of the controller on its own node: at <see cref="mfClipPercent"/>
/// of clip <see cref="clipsIndex"/> the clip calls <see cref="HalfEvent"/>, which passes it on to
/// <see cref="mEvent"/> while <see cref="Switch"/> is on. What the event starts is scene data.
/// </summary>
public sealed class CCAnimatorComponent : SceneScript
{
    public const string HalfEventName = "HalfEvent";

    [NonSerialized]
    public Animator? animator;

    [NonSerialized]
    public List<AnimationClip> clips = [];

    /// <summary>Whether the mid-clip event is passed on.</summary>
    public bool Switch = true;

    public int clipsIndex;

    /// <summary>Where in the clip, as a fraction of its length.</summary>
    public float mfClipPercent = 0.8f;

    public SceneEvent mEvent = new();

    /// <summary>Adds to the first clip of <paramref name="controller"/> named <paramref name="clipName"/>
    /// an event calling <paramref name="functionName"/> at <paramref name="time"/> seconds into it, then
    /// binds the controller again in every case.</summary>
    public static void AddAnimationEvent(Animator? controller, string clipName, string functionName, float time)
    {
        if (controller is null)
        {
            return;
        }

        var all = controller.Clips;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].Name == clipName)
            {
                all[i].AddEvent(functionName, time);
                break;
            }
        }

        controller.Rebind();
    }

    public void HalfEvent()
    {
        if (Switch)
        {
            mEvent?.Invoke();
        }
    }

    protected override void Start()
    {
        animator = Node.GetScript<Animator>();
        clips.Clear();
        if (animator is not null)
        {
            clips.AddRange(animator.Clips);
        }

        if (clipsIndex > clips.Count - 1 || clipsIndex < 0)
        {
            return;
        }

        var clip = clips[clipsIndex];
        AddAnimationEvent(animator, clip.Name, HalfEventName, clip.Length * mfClipPercent);
    }
}
