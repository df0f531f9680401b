/// <summary>The advert networks of the aggregation service; the names, in this order, key their settings.</summary>
public enum PavoAdChannel
{
    ChuanShanJia = 1,
    YouLiangHui = 2,
}
