/// <summary>The App Store adapter: the game buys nothing, so it carries no behaviour.</summary>
public class AppStoreSDK : BaseBuySDK
{
}
