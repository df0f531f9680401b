/// <summary>
/// The toolbox service: node pooling, per-side names, random draws, parsers, interpolation, geometry,
/// UI hit tests, particle lengths, vibration, and the data-file and cipher operations. Almost
/// everything is static; the concerns live in the partial files beside this one. Everything runs on
/// the main thread: the shared builder and the UI hit-test buffers are not re-entrant.
/// </summary>
public sealed partial class CHelper : Singleton<CHelper>
{
    /// <summary>The shared zero vector that screens and scene placement reset local positions to.</summary>
    public static readonly Vec3 zeroVec = Vec3.Zero;
}
