namespace Tarvo.Engine.Raylib;

/// <summary>
/// The six planes of a view's clip volume, taken from its view-projection matrix in Raylib's layout
/// (column vectors: a point's clip coordinates are the matrix's rows dotted with it), for perspective
/// and orthographic views alike. A sphere outside any one plane cannot reach the picture.
/// </summary>
internal readonly struct ViewPlanes
{
    private readonly Vector4 left, right, bottom, top, near, far;

    public ViewPlanes(in Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var y = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var z = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var w = new Vector4(m.M41, m.M42, m.M43, m.M44);
        left = Unit(w + x);
        right = Unit(w - x);
        bottom = Unit(w + y);
        top = Unit(w - y);
        near = Unit(w + z);
        far = Unit(w - z);
    }

    /// <summary>True unless the sphere (centre, radius in <c>W</c>) lies wholly outside a plane.</summary>
    public bool Holds(Vector4 sphere)
    {
        var c = new Vector4(sphere.X, sphere.Y, sphere.Z, 1f);
        float r = -sphere.W;
        return Vector4.Dot(left, c) >= r && Vector4.Dot(right, c) >= r && Vector4.Dot(bottom, c) >= r
            && Vector4.Dot(top, c) >= r && Vector4.Dot(near, c) >= r && Vector4.Dot(far, c) >= r;
    }

    /// <summary>The plane scaled so that its normal is unit length: a point's dot is then its distance.</summary>
    private static Vector4 Unit(Vector4 plane)
    {
        float length = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return length > 0f ? plane / length : plane;
    }
}
