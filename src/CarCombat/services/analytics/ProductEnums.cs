/// <summary>
/// Names progression, currency and advert events independently of an adapter; the numbers differ
/// from the GA enums, so map values by name.
/// </summary>
public enum EnumProductProgressStatus { START = 0, COMPLETE = 1, FAIL = 2, UNDEFINED = 3 }

public enum EnumProductResourcesFlow { SINK = 0, SOURCES = 1, UNDEFINED = 2 }

public enum EnumProductAdAction { CLICKED = 0, LOADED = 1, REQUEST = 2, SHOW = 3, FAILED_SHOW = 4, REWARD_RECEIVED = 5, UNDEFINED = 6 }

public enum EnumProductAdType { BANNER = 0, INTERSTITIAL = 1, PLAYABLE = 2, VIDEO = 3, OFFER_WALL = 4, REWARDED_VIDEO = 5, UNDEFINED = 6 }
