/// <summary>How a buff button pays: coins only, a rewarded advert only, or coins when affordable, else an advert.</summary>
public enum EnumBuffBuying { COINS = 0, ADS = 1, ALL = 2 }
