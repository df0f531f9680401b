/// <summary>The Google Play store adapter: the game buys nothing, so it carries no behaviour.</summary>
public class GooglePlaySDK : BaseBuySDK
{
}
