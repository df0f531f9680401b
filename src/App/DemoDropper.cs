using Tarvo.Engine;

namespace Tarvo.App;

/// <summary>
/// On the demo's button: every click drops a copy of <see cref="Template"/> from above the platform
/// at a random spot, counts the drops on <see cref="Label"/> and shakes the screen. A click listener
/// cannot live in a scene file, so this script adds it when it is created.
/// </summary>
public sealed class DemoDropper : SceneScript
{
    public SceneNode? Template;

    public Text? Label;

    public Vec3 DropPoint = new(0.2f, 6f, 0f);

    [NonSerialized]
    private int drops;

    [NonSerialized]
    private string caption = string.Empty;

    protected override void Awake()
    {
        caption = Label?.Content ?? string.Empty;
        Node.GetScript<Button>()?.OnClick.AddListener(Drop);
    }

    protected override void OnDestroy() => Node.GetScript<Button>()?.OnClick.RemoveListener(Drop);

    public void Drop()
    {
        if (Template is null)
        {
            return;
        }

        drops++;
        var box = Runtime.Instantiate(Template);
        box.Position = DropPoint + new Vec3(Runtime.Rng.Range(-1.5f, 1.5f), 0f, Runtime.Rng.Range(-1f, 1f));
        box.EulerAngles = new Vec3(Runtime.Rng.Range(0f, 90f), Runtime.Rng.Range(0f, 90f), 0f);
        if (Label is not null)
        {
            Label.Content = $"{caption} ×{drops}";
        }

        Runtime.Device.Vibrate();
    }
}
