/// <summary>The display languages; a member's name names its folder below "Config/Language/".</summary>
public enum Language
{
    English = 0,
    Chinese = 1,
}
