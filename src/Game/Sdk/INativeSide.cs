/// <summary>
/// The app's native (Java) side as the game reaches it on Android: classes made by qualified name and
/// called by method name with text arguments, and the TalkingData client's session start. Only an
/// Android host provides one (<see cref="NativeBridge.Side"/>); on the desktop there is none and no
/// native call is made. Replies come back through <see cref="NativeBridge.SendMessage"/>.
/// </summary>
public interface INativeSide
{
    /// <summary>A new instance of the native class <paramref name="className"/>, made without constructor arguments.</summary>
    INativeObject New(string className);

    /// <summary>Starts a session of the TalkingData analytics client.</summary>
    void StartTalkingDataSession(string appId, string channel);
}

/// <summary>The handle of a native object.</summary>
public interface INativeObject
{
    /// <summary>Calls the static method <paramref name="methodName"/> of the object's class.</summary>
    void CallStatic(string methodName, params string[] args);
}
