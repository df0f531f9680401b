/// <summary>Marks operations of scene scripts for the editing tools; nothing reads it while the game runs.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public class CCAttributeBase : Attribute
{
}

/// <summary>Offers a scene script's operation as a button in the editing tools, with a name, a tip
/// and a review record. It has no effect while the game runs.</summary>
public sealed class CCButtonAttribute : CCAttributeBase
{
    public CCButtonAttribute()
    {
    }

    public CCButtonAttribute(string name) => Name = name;

    public CCButtonAttribute(string name, string tip)
    {
        Name = name;
        Tip = tip;
    }

    public CCButtonAttribute(int bugNo, string developer, string lastReview)
    {
        this.bugNo = bugNo;
        this.developer = developer;
        this.lastReview = lastReview;
    }

    public string? Name { get; set; }

    public string? Tip { get; set; }

    public int bugNo;

    public string? developer;

    public string? lastReview;

    public string? message;

    public int BugNo => bugNo;

    public string? Developer => developer;

    public string? LastReview => lastReview;

    public string? Message
    {
        get => message;
        set => message = value;
    }
}
