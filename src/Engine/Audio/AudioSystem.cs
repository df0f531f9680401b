namespace Tarvo.Engine;

/// <summary>Audio of a runtime; silent unless a host installs a device backend.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly Runtime runtime;

    internal AudioSystem(Runtime runtime) => this.runtime = runtime;

    public void Dispose()
    {
        _ = runtime;
    }
}
