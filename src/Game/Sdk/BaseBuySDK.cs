/// <summary>The interface of a store adapter: the game uses nothing of it beyond start and close.</summary>
public class BaseBuySDK : BaseSDK
{
}
