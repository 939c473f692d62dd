/*
 * Maps a consumable type to its fixed item id, giving 0 for other values; GetItemID is the
 * extension form.
 */
using Zentrova.Autogen;

public static class EnumHelper
{
    public const uint COIN_ID = 166039439;
    public const uint KEY_ID = 49554996;

    public static uint IdFromConsumableType(EnumConsumable type) => type switch
    {
        EnumConsumable.COIN => COIN_ID,
        EnumConsumable.KEY => KEY_ID,
        _ => 0,
    };
}

public static class EnumExtensions
{
    public static uint GetItemID(this EnumConsumable type) => EnumHelper.IdFromConsumableType(type);
}
