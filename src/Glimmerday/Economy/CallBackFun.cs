using Glimmerday.Economy;

namespace Corbel;

/// <summary>A purchase's result for its caller: 1 delivered, 0 failed, −1 another product was delivered.</summary>
public delegate void CallBackFun(ShopXML offer, int outStat, object[]? values);
