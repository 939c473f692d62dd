/*
 * Checks that a data directory has one holder at a time and that a refusal names its true cause.
 * TryAcquire returns the lock or null, and its two out values tell a lock held elsewhere from a
 * directory or lock file that cannot be used. The first test takes, contests and releases a lock;
 * the others put odd things in its place or make the folder read-only and expect a reason without
 * blame on another copy.
 */
using Engine.Platform;
using TestSupport;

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
        // Unix file modes do not exist on Windows, where reading one throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(SafeFile.FileMode, File.GetUnixFileMode(Path.Combine(dir.Path, DataDirectoryLock.FileName)));

        // The second attempt comes from the same process while the first lock is still held, and
        // must be refused all the same.
        Assert.Null(DataDirectoryLock.TryAcquire(dir.Path, out var elsewhere, out var problem));
        Assert.True(elsewhere);
        Assert.Contains("Another copy of the game", problem);

        first!.Dispose();
        using var again = DataDirectoryLock.TryAcquire(dir.Path, out _, out _);
        Assert.NotNull(again);
    }

    /// <summary>
    /// Pairs the odd thing to set up with words the reported problem must contain.
    /// </summary>
    public static TheoryData<string, string> OddLockFiles() => new()
    {
        { "folder", "is a folder" },
        { "dangling link", "is a link" },
        { "link to a file", "is a link" },
        { "link loop", "is a link" },
        { "pipe", "is not a regular file" },
        { "another user's file", "belongs to another user" },
        { "data directory is a file", "is not a folder" },
        { "data directory is a link loop", "is a link that leads to no folder" },
    };

    [Theory]
    [MemberData(nameof(OddLockFiles))]
    public void A_lock_that_cannot_be_taken_says_why_and_never_blames_another_copy(string odd, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var data = dir.File("data");
        var lockFile = Path.Combine(data, DataDirectoryLock.FileName);
        // In the "data directory" cases the path itself becomes a file or a link, so no folder may
        // stand there yet.
        if (!odd.StartsWith("data directory", StringComparison.Ordinal)) Directory.CreateDirectory(data);
        switch (odd)
        {
            case "folder": Directory.CreateDirectory(lockFile); break;
            case "dangling link": OddFiles.Link(lockFile, dir.File("nowhere")); break;
            case "link to a file": File.WriteAllText(dir.File("elsewhere"), "x"); OddFiles.Link(lockFile, dir.File("elsewhere")); break;
            case "link loop": OddFiles.Link(lockFile, lockFile); break;
            case "pipe": OddFiles.Fifo(lockFile); break;
            case "another user's file":
                File.WriteAllText(lockFile, "");
                // Only root may give a file away; as any other account the open itself is refused, as wanted.
                if (!OddFiles.GiveAway(lockFile)) return;
                break;
            case "data directory is a file": File.WriteAllText(data, "x"); break;
            // What remains is the data directory as a link to itself.
            default: OddFiles.Link(data, data); break;
        }

        // Opening a pipe can block until its other end is opened. Out variables declared in the
        // lambda end with it, so the tuple carries them out.
        var held = OddFiles.Within(() => DataDirectoryLock.TryAcquire(data, out var elsewhere, out var problem) is { } l
            ? (l, elsewhere, problem) : (null, elsewhere, problem));

        Assert.Null(held.Item1);
        Assert.False(held.elsewhere);
        Assert.Contains("cannot be locked", held.problem);
        Assert.Contains(reason, held.problem);
        // Creating a file through a dangling link would make the link's target, which must not
        // happen.
        Assert.False(File.Exists(dir.File("nowhere")));
    }

    [Fact]
    public void A_read_only_data_directory_is_a_problem_not_another_holder()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        // Root ignores file rights, so the folder is made read-only by a read-only bind; without the right to mount there is nothing to test.
        using var readOnly = OddFiles.ReadOnly(dir.Path);
        // Null means the read-only bind could not be made.
        if (readOnly is null) return;

        Assert.Null(DataDirectoryLock.TryAcquire(dir.Path, out var elsewhere, out var problem));
        Assert.False(elsewhere);
        Assert.Contains("cannot be locked", problem);
        Assert.Contains("Read-only file system", problem);
    }
}
