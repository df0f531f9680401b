/// <summary>The interface of an A/B-test adapter, with the answers of "no test running".</summary>
public class BaseABTestSDK : BaseSDK
{
    /// <summary>The group kept in the adapter; <see cref="GetCurrentGroup"/> does not read it.</summary>
    public string? CurrentGroup { get; set; }

    public virtual string? GetCurrentGroup() => null;

    public virtual bool ShowFirstRewardAD() => false;

    public virtual bool ShowOtherRewardAD() => false;

    public virtual int GetInterADInterval() => -1;
}
