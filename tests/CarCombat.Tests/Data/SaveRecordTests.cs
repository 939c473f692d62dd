/*
 * Pins the MessagePack layout of a save and how it is read back. FreshGame is the expected hex of
 * one game record after reset; the layout test doubles it for local and remote, and the length
 * test cuts or extends it. SampleSave builds a filled save for the round trip and clone tests.
 */
using vantrel;
using Zentrova.Autogen;
using static CarCombat.Tests.Data.MsgPackBytes;

namespace CarCombat.Tests.Data;

public class SaveRecordTests
{
    // [extId, [id, name], [[], []], [completed, position, [], [itemId, progress]], [[t], [t, t, day]], [[]]]
    private const string FreshGame = "96a0 9200a0 929090 940000 90 9200ca00000000 92 91a0 93a0a000 9190";

    [Fact]
    public void FreshSaveBytes()
    {
        var save = new DataSave();
        save.reset();
        // The leading 92 is a two-element array, holding local and then remote.
        Assert.Equal(("92" + FreshGame + FreshGame).Replace(" ", ""), ToHex(Encode(save)));
    }

    [Fact]
    public void SaveRoundTrip()
    {
        var save = SampleSave(levels: 5, items: 3);
        var back = new DataSave();
        Assert.Equal(MetaIoError.NONE, Decode(Encode(save), ref back));
        Assert.Equal(Encode(save), Encode(back));
        Assert.Equal(save.local.progress.sequence, back.local.progress.sequence);
        Assert.Equal("ext-1", back.remote.extId);
    }

    [Theory]
    [InlineData(5, MetaIoError.DATA_MISSING)]
    [InlineData(7, MetaIoError.NONE)]
    public void GameArrayOfOtherLengths(int length, MetaIoError expected)
    {
        var hex = FreshGame.Replace(" ", "");
        // The header byte 96 announces six elements. For five, the header becomes 95 and the last
        // four digits, 9190, are dropped, which removes the buffs. For seven, 97 and a trailing 07
        // add an unknown element that the reader must accept.
        hex = length == 5 ? "95" + hex[2..^4] : "97" + hex[2..] + "07";
        var game = new DataGame();
        Assert.Equal(expected, Decode(Hex(hex), ref game));
    }

    [Fact]
    public void CloneIsDeep()
    {
        var game = SampleSave(levels: 3, items: 2).local;
        var copy = (DataGame)game.clone();
        Assert.Equal(Encode(game), Encode(copy));
        Assert.NotSame(game.inventory.purchased, copy.inventory.purchased);
        // Equal bytes prove the copy complete; changing the copy's list then proves it separate.
        copy.inventory.purchased.Add(new DataItem { amount = 1, protoId = 2 });
        Assert.Equal(2, game.inventory.purchased.Count);
    }

    /// <summary>
    /// Fills local and remote alike. The loop relies on reset having left their nested records and
    /// lists in place.
    /// </summary>
    internal static DataSave SampleSave(int levels, int items)
    {
        var save = new DataSave();
        save.reset();
        foreach (var game in new[] { save.local!, save.remote! })
        {
            game.extId = "ext-1";
            game.player.id = 7;
            game.player.name = "Player";
            for (int i = 0; i < items; i++)
                game.inventory.purchased.Add(new DataItem { amount = (uint)(i * 37 + 1), protoId = (uint)(166039439 + i) });
            game.inventory.equipped.Add(new DataItem { amount = 1, protoId = 11696765 });
            game.progress.completed = (uint)levels;
            game.progress.position = 3;
            // Level numbers cycle from 1 to 36, so index 35 gives 36 and index 36 gives 1 again.
            for (int i = 0; i < levels; i++)
                game.progress.sequence.Add((uint)(i % 36 + 1));
            game.progress.levelReward = new DataLevelReward { itemId = 5, progress = 42.5f };
            game.timeRewards.offline.lastEntryTime = "12/27/2025 12:00:00";
            game.timeRewards.daily = new DataDailyReward { nextRewardTime = "12/28/2025 12:00:00", lastEntryTime = "12/27/2025 12:00:00", dayIndex = 2 };
            game.buffs.buffs.Add(new DataBuff { type = EnumBuffType.BUFF_SPEED, level = 4 });
            game.buffs.buffs.Add(new DataBuff { type = EnumBuffType.BUFF_MONEY, level = 2 });
        }
        return save;
    }
}
