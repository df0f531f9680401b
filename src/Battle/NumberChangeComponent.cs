using Tarvo.Engine;

/// <summary>
/// One side's rolled-number display on the in-game screen: it rolls a random face every frame while
/// that side's last die is in the air ("RoleNumber" or "EnemyNumber" below 0, and before the side's
/// first face is read), and shows the face once the die is read.
/// </summary>
public sealed class NumberChangeComponent : SceneScript
{
    /// <summary>True for the player's number, false for the enemy's.</summary>
    public bool mIsRole;

    /// <summary>The last value read; below 0 while rolling.</summary>
    public int mNumber = -1;

    /// <summary>The display, on the same node.</summary>
    public Text? mText;

    // The faces as texts, so rolling every frame allocates nothing.
    private static readonly string[] Faces = ["0", "1", "2", "3", "4", "5", "6"];

    protected override void Start()
    {
        mText = Node.GetScript<Text>()
            ?? throw new InvalidOperationException($"NumberChangeComponent on \"{Node.Name}\" needs a text widget on its node");
        SC.GetC<BindPropManager>()?.BindCustomProp(RoleData.entityMe, CHelper.GetNumber(mIsRole), TheChange, false);
    }

    public void TheChange(Entity gObj, object? value)
    {
        string name = CHelper.GetNumber(mIsRole);
        mNumber = JsonProp.ToInt(SC.GetC<EntityManager>()?.GetCustomProp(gObj, name, null), -1, nameof(NumberChangeComponent), name);
        if (mNumber > 0 && mText is not null)
        {
            mText.Content = mNumber < Faces.Length ? Faces[mNumber] : mNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    protected override void Update()
    {
        // Paused, the rolling stands still too (and draws nothing from the shared generator, so the
        // battle after a pause goes on as it would have).
        if (mNumber < 0 && mText is not null && Clock.DeltaTime > 0f)
        {
            mText.Content = Faces[CHelper.RandomIntBoth(1, 6)];
        }
    }
}
