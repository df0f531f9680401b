/// <summary>The edge a width-adapted 3D node keeps its place to.</summary>
public enum AdaPosWidth
{
    Left = 0,
    Right = 1,
}
