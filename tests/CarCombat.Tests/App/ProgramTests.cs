/*
 * Checks that the data directory lock admits one holder at a time and is free again once that
 * holder is disposed.
 */
using Engine.Platform;

namespace CarCombat.Tests.App;

public sealed class ProgramTests
{
    [Fact]
    public void A_second_copy_on_the_same_data_directory_is_refused_until_the_first_ends()
    {
        using var dir = DataDirectory.UseTemporary();
        using (var first = CarCombat.Program.LockDataDirectory(out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            // A refusal is a null lock plus a message, which must name the directory in use.
            Assert.Null(CarCombat.Program.LockDataDirectory(out var refusal));
            Assert.Contains("Only one copy of the game", refusal);
            Assert.Contains(dir.Path, refusal);
        }
        using var later = CarCombat.Program.LockDataDirectory(out var after);
        Assert.NotNull(later);
        Assert.Null(after);
    }
}
