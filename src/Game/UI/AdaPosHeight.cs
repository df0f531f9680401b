/// <summary>The edge a height-adapted UI node keeps its distance to.</summary>
public enum AdaPosHeight
{
    Top = 0,
    Bottom = 1,
}
