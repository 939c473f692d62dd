/*
 * Checks that a data folder has one lock holder at a time and that a refusal tells a rival holder
 * apart from a folder that cannot be locked.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class DataDirectoryLockTests
{
    [Fact]
    public void Only_one_holder_at_a_time_and_the_hold_ends_with_it()
    {
        using var dir = new TempFolder();
        var first = DataDirectoryLock.TryAcquire(dir.Path, out var firstElsewhere, out var firstProblem);
        Assert.NotNull(first);
        Assert.False(firstElsewhere);
        Assert.Null(firstProblem);

        // The second attempt fails even inside the same process, and the flag blames another
        // holder.
        Assert.Null(DataDirectoryLock.TryAcquire(dir.Path, out var elsewhere, out var problem));
        Assert.True(elsewhere);
        Assert.Contains("Another copy of the game", problem);

        // Disposing the holder is what frees the folder for the next attempt.
        first!.Dispose();
        using var again = DataDirectoryLock.TryAcquire(dir.Path, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_directory_that_is_a_file_is_a_problem_not_another_holder()
    {
        using var dir = new TempFolder();
        var file = dir.File("not-a-folder");
        // A plain file stands where the folder should be.
        File.WriteAllText(file, "x");
        Assert.Null(DataDirectoryLock.TryAcquire(file, out var elsewhere, out var problem));
        Assert.False(elsewhere);
        Assert.Contains("cannot be locked", problem);
    }
}
