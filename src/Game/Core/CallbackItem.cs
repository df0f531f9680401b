/// <summary>A pooled record of a callback and its parameters (pool "CallbackItem").</summary>
public sealed class CallbackItem
{
    public RunActionParam? mCallback;

    public object?[]? param;

    /// <summary>Sets both fields: a record from the pool carries its previous user's values.</summary>
    public void Init(RunActionParam? callback, object?[]? param)
    {
        mCallback = callback;
        this.param = param;
    }

    public void DoCallback() => mCallback?.Invoke(param);
}
