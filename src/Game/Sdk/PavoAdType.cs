/// <summary>The advert kinds of the aggregation service.</summary>
public enum PavoAdType
{
    Banner = 0,
    Inter = 1,
    FullVideo = 2,
    RewardVideo = 3,
    Native = 4,
}
