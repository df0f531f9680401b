/// <summary>An advert adapter with no service behind it: the base behaviour applies.</summary>
public class LumenADSDK : BaseAdSDK
{
}
