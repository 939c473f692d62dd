/// <summary>What the player did with a rewarded offer.</summary>
public enum EnumRewardResult { SKIP = 0, FAIL = 1, NEED_REWARD = 2 }

public delegate void RewardResult(EnumRewardResult result);

/// <summary>What the player chose in the item reward window.</summary>
public enum RewardStatus { PlayerNeedsReward = 0, PlayerRefused = 1 }

public delegate void RewardWindowResult(RewardStatus status);
