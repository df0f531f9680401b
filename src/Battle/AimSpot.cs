using Tarvo.Engine;

/// <summary>What a landing spot on a pan is worth to the thrower under the battle's counting rules.</summary>
public enum AimVerdict
{
    /// <summary>Free pan, away from the rim: every cube of the die lies inside what the pan counts.</summary>
    Good,

    /// <summary>A pile already stands there: the die lands on top and its cubes stack higher, the top
    /// ones beyond the pan's counting sphere, or they tumble off the pile.</summary>
    Pile,

    /// <summary>Close to the rim: a die landing there often rolls off before it is read.</summary>
    Edge,

    /// <summary>Beyond the rim: the die is never released onto the pan and falls into the pool.</summary>
    Off,
}

/// <summary>
/// Judges a landing spot on a pan as the counting rules see it: a pan counts the cubes within a sphere
/// of its radius around its centre, a die is only released onto the pan within that radius, and a die
/// that lands on a pile stacks its cubes on top. The landing ring shows the verdict; the self-player's
/// careful aim picks its spot by it. Reads the live cubes of the cube pool and allocates nothing.
/// </summary>
public static class AimSpot
{
    /// <summary>World units from the rim within which a landing die tends to roll off the pan.</summary>
    public const float EdgeMargin = 1.2f;

    /// <summary>Cubes whose centres lie within this horizontal distance of the spot are under a die
    /// landing there (a die is 0.8 wide).</summary>
    public const float ColumnRadius = 0.6f;

    /// <summary>Cubes under the spot from which a pile counts as one, whatever its height: the die
    /// lands on it and its new cubes slide and scatter.</summary>
    public const int PileCubes = 3;

    /// <summary>The most cubes one die makes.</summary>
    public const int MaxFace = 6;

    /// <summary>The verdict for a die landing at <paramref name="spot"/> (its x and z) on
    /// <paramref name="pan"/>; <paramref name="under"/> is the number of cubes under it.</summary>
    public static AimVerdict Judge(PlatformComponent pan, Vec3 spot, out int under)
    {
        var centre = pan.Node.Position;
        float dx = spot.X - centre.X;
        float dz = spot.Z - centre.Z;
        float d2 = (dx * dx) + (dz * dz);
        float r = pan.mRadius;
        under = 0;
        if (d2 >= r * r)
        {
            return AimVerdict.Off;
        }

        float top = ColumnTop(spot, centre.Y, out under);
        float cube = CubeSize();
        // The highest cube a six would add there, against the counting sphere's surface above that spot.
        float highest = top + (MaxFace * cube);
        if (under >= PileCubes || (highest * highest) + d2 >= r * r)
        {
            return under > 0 ? AimVerdict.Pile : AimVerdict.Edge;
        }

        float inner = r - EdgeMargin;
        return d2 > inner * inner ? AimVerdict.Edge : AimVerdict.Good;
    }

    /// <summary>The height above <paramref name="floor"/> of the top of the cubes standing in the column
    /// around <paramref name="spot"/>, 0 when none; <paramref name="count"/> the cubes in it.</summary>
    public static float ColumnTop(Vec3 spot, float floor, out int count)
    {
        count = 0;
        float top = 0f;
        if (CubeParentComponent.Instance is not { } pool || pool.mItem is not { } template)
        {
            return top;
        }

        var parent = pool.Node;
        float half = template.LocalScale.X * 0.5f;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var cube = parent.GetChild(i);
            if (cube == template || !cube.ActiveSelf)
            {
                continue;
            }

            var p = cube.Position;
            float dx = p.X - spot.X;
            float dz = p.Z - spot.Z;
            if ((dx * dx) + (dz * dz) < ColumnRadius * ColumnRadius && p.Y > floor)
            {
                count++;
                top = MathF.Max(top, p.Y + half - floor);
            }
        }

        return top;
    }

    private static float CubeSize() => CubeParentComponent.Instance?.mItem?.LocalScale.X ?? 0.3f;
}
