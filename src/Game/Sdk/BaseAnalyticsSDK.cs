/// <summary>The interface of an analytics adapter; every event does nothing in the base.</summary>
public class BaseAnalyticsSDK : BaseSDK
{
    /// <summary>Called by the SDK manager after every analytics switch, whether or not it switched.</summary>
    public virtual void Init()
    {
    }

    public virtual void SendGameStart(string level)
    {
    }

    public virtual void SendGameFinish(bool complete, int score)
    {
    }

    public virtual void SendEvent(string eventName)
    {
    }

    public virtual void SendEvent(string eventName, string key, float value)
    {
    }

    public virtual void SendEvent(string eventName, string key, string value)
    {
    }

    public virtual void SendEvent(string eventName, Dictionary<string, object> prameters)
    {
    }
}
