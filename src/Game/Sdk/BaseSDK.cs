/// <summary>
/// The root of every adapter to an outside service (adverts, analytics, A/B tests, the store). The
/// SDK manager calls <see cref="Start"/> when the adapter becomes the current one of its kind and
/// <see cref="Close"/> when another takes its place. Every operation of the adapter bases does nothing
/// until a concrete adapter overrides it, so a kind without a working service costs nothing.
/// </summary>
public class BaseSDK
{
    public virtual void Start()
    {
    }

    public virtual void Close()
    {
    }
}
