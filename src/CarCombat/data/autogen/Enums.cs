/*
 * Declares the numbered choices of the game, such as buff types and parties. DataBuff casts its
 * type to int and back, so those explicit numbers are part of the stored data and must stay with
 * their names.
 */
namespace Zentrova.Autogen;

// Enum values travel as signed 32-bit integers; a value read from data is kept even when it names no member.

public enum EnumLevelType { TUTORIAL = 0, COMMON = 1, REWARD = 2, BOSS = 3, PVP = 4 }

public enum EnumBuffType { BUFF_SPEED = 0, BUFF_KNOCKBACK = 1, BUFF_MONEY = 2 }

public enum EnumItemType { CONSUMABLE = 0, SKIN = 1, Type3 = 2 }

public enum EnumSlotType { NONE = 0, Slot2 = 1, Slot3 = 2 }

public enum EnumConsumable { COIN = 0, KEY = 1 }

public enum EnumShopType { NONE = 0, SKIN = 1, CONSUMABLE = 2, ANIMATION = 3 }

public enum EnumGrade { COMMON = 0, LEGENDARY = 1 }

public enum EnumChipType { UNKNOWN = 0 }

public enum EnumGameMode { KILL_ALL_ZOMBIE = 0, KILL_ALL_CARS = 1, SCORE = 2 }

public enum EnumInteractableItem { TURRET = 0, ARMOR = 1, RAM = 2 }

public enum EnumCameraType { START = 0, PLAY = 1, FINISH = 2 }

public enum EnumPlatform { NONE = 0, IOS = 1, GPLAY = 2 }

public enum EnumAndroidStore { GPLAY = 0, AMAZON = 1 }

public enum EnumAbilityState { NONE = 0, PREPARE = 1, ACTION = 2 }

[Flags]
public enum EnumParty
{
    NONE = 0,
    PLAYER = 8,
    EVIL = 16,
    FRIEND = 32,
    NEUTRAL = 64,
    TRAP = 128,
    /// <summary>
    /// Gives 8 | 32 = 40, and GROUP_BAD gives 16 | 128 = 144; NEUTRAL is only in GROUP_ANY, 248.
    /// </summary>
    GROUP_GOOD = PLAYER | FRIEND,
    GROUP_BAD = EVIL | TRAP,
    GROUP_ANY = PLAYER | EVIL | FRIEND | NEUTRAL | TRAP,
}

/// <summary>
/// Plain numbers, not flags: QUERY_SELF is 3, the same bits as the other two combined.
/// </summary>
public enum EnumQueryParty { QUERY_ALLIES = 1, QUERY_ENEMIES = 2, QUERY_SELF = 3 }

public enum EnumFloatTextType { DEFAULT = 0, DAMAGE = 1, CRITICAL_DAMAGE = 2, HEALING = 3 }
