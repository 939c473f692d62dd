/*
 * Tests the file layer that replaces files through a temporary, reads with a size limit, appends,
 * and narrows access rights. Each test plants ordinary or odd things in a temp folder, makes one
 * or two calls, and then inspects the disk with plain File calls, so the checks do not lean on the
 * code under test alone. FaultyFileOps is passed in to make a chosen step of a write fail. Tests
 * that need pipes, devices or Unix modes return early on other systems.
 */
using Engine.Platform;
using TestSupport;

namespace Engine.Tests.Platform;

public class SafeFileTests
{
    /// <summary>
    /// Finds temporaries by the marker inside their names, directly in the folder and not below it.
    /// </summary>
    static string[] Temporaries(TempFolder dir) => Directory.GetFiles(dir.Path, "*" + SafeFile.TempMarker + "*");

    [Fact]
    public void Replaces_the_whole_file_privately_and_leaves_no_temporary_behind()
    {
        using var dir = new TempFolder();
        var folder = Path.Combine(dir.Path, "data", "inner");
        var path = Path.Combine(folder, "data.bin");
        SafeFile.CreateDirectory(folder);
        // The second text is shorter on purpose: written in place without truncation, the file
        // would read "second and longer".
        SafeFile.WriteAllText(path, "first, and longer");
        SafeFile.WriteAllText(path, "second");

        Assert.Equal("second", SafeFile.ReadAllText(path));
        Assert.Single(Directory.GetFiles(folder));
        // A missing file is an ordinary answer, null, and not an exception.
        Assert.Null(SafeFile.ReadAllBytes(Path.Combine(folder, "missing")));
        // Unix file modes cannot be read on Windows, so the checks of private access end here.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(SafeFile.DirectoryMode, File.GetUnixFileMode(folder));
        Assert.Equal(SafeFile.FileMode, File.GetUnixFileMode(path));
    }

    [Fact]
    public void Keeps_the_previous_content_as_the_backup_when_asked()
    {
        using var dir = new TempFolder();
        var path = dir.File("save");
        var backup = path + ".bak";
        // There is no earlier content on the first call, so no backup may appear. The second call
        // turns "one" into the backup while "two" takes the path.
        SafeFile.Replace(path, SafeFile.NewTempPath(path), "one"u8, backup);
        Assert.False(File.Exists(backup));
        SafeFile.Replace(path, SafeFile.NewTempPath(path), "two"u8, backup);
        Assert.Equal("one", File.ReadAllText(backup));
        Assert.Equal("two", File.ReadAllText(path));
    }

    /// <summary>
    /// A backup that cannot be made is given up, but the write itself must succeed.
    /// </summary>
    [Theory]
    [InlineData("folder")]
    [InlineData("link")]
    public void Something_odd_at_the_backups_name_is_left_alone_and_the_write_goes_on(string odd)
    {
        using var dir = new TempFolder();
        var path = dir.File("save");
        var backup = path + ".bak";
        var outside = dir.File("outside");
        File.WriteAllText(outside, "not ours");
        if (odd == "folder") Directory.CreateDirectory(backup);
        else OddFiles.Link(backup, outside);
        SafeFile.WriteAllText(path, "one");

        SafeFile.Replace(path, SafeFile.NewTempPath(path), "two"u8, backup);

        Assert.Equal("two", File.ReadAllText(path));
        // Had the backup been written through the link, "one" would now be in the outside file.
        Assert.Equal("not ours", File.ReadAllText(outside));
        Assert.Equal(odd == "folder", Directory.Exists(backup));
        Assert.Equal(odd == "link", new FileInfo(backup).LinkTarget is not null);
    }

    /// <summary>
    /// The faults hit three successive stages: writing the temporary, flushing it, and moving it
    /// over the target. The old file stays whole in each, since the target is not touched before
    /// the move succeeds.
    /// </summary>
    [Theory]
    [InlineData(FaultyFileOps.Fault.DieHalfwayThroughWrite)]
    [InlineData(FaultyFileOps.Fault.FailFlush)]
    [InlineData(FaultyFileOps.Fault.FailMove)]
    public void A_failed_write_keeps_the_old_content(FaultyFileOps.Fault fault)
    {
        using var dir = new TempFolder();
        var path = dir.File("data.bin");
        SafeFile.WriteAllText(path, "old");

        Assert.ThrowsAny<IOException>(() => SafeFile.WriteAllText(path, "new content", new FaultyFileOps { Inject = fault }));

        Assert.Equal("old", File.ReadAllText(path));
        // Only the simulated death may leave its temporary, as a dead process cannot clean up.
        // After a failed flush or move the code still runs and removes it.
        Assert.Equal(fault == FaultyFileOps.Fault.DieHalfwayThroughWrite, Temporaries(dir).Length == 1);
    }

    /// <summary>
    /// With a dangling link, a write that followed it would create the outside file, so the test
    /// checks that none appears. Both replacing and appending must refuse.
    /// </summary>
    [Theory]
    [InlineData("link to a file")]
    [InlineData("dangling link")]
    [InlineData("folder")]
    public void Refuses_to_write_through_a_link_or_over_what_is_not_a_file(string odd)
    {
        using var dir = new TempFolder();
        var outside = dir.File("outside");
        var path = dir.File("data.bin");
        if (odd == "folder") Directory.CreateDirectory(path);
        else
        {
            if (odd == "link to a file") File.WriteAllText(outside, "not ours");
            OddFiles.Link(path, outside);
        }

        // Throws accepts this exact type only, so a general IOException from the system would not
        // pass as a refusal.
        Assert.Throws<RefusedFileException>(() => SafeFile.WriteAllText(path, "written"));
        Assert.Throws<RefusedFileException>(() => SafeFile.OpenAppend(path));

        Assert.Equal(odd == "link to a file" ? "not ours" : null, File.Exists(outside) ? File.ReadAllText(outside) : null);
        Assert.Empty(Temporaries(dir));
    }

    [Fact]
    public void A_link_at_the_temporary_name_is_neither_followed_nor_removed()
    {
        using var dir = new TempFolder();
        var outside = dir.File("outside");
        File.WriteAllText(outside, "not ours");
        var path = dir.File("data.bin");
        // The temporary's name is fixed by the test so that a link can be waiting there before the
        // write begins.
        var temp = path + SafeFile.TempMarker + "0.5";
        OddFiles.Link(temp, outside);

        Assert.ThrowsAny<IOException>(() => SafeFile.Replace(path, temp, "written"u8));

        Assert.Equal("not ours", File.ReadAllText(outside));
        // Cleaning up after the failure may remove only a temporary that this call created, so the
        // planted link must still be there.
        Assert.NotNull(new FileInfo(temp).LinkTarget);
        Assert.False(File.Exists(path));
        Assert.NotEqual(temp, SafeFile.NewTempPath(path));
    }

    public static TheoryData<string> OddReads() => new() { "pipe", "link to a device", "device", "folder", "too large" };

    [Theory]
    [MemberData(nameof(OddReads))]
    public void Reads_only_regular_files_within_the_limit_and_never_hangs(string odd)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var path = dir.File("data.bin");
        switch (odd)
        {
            case "pipe": OddFiles.Fifo(path); break;
            case "link to a device": OddFiles.Link(path, "/dev/zero"); break;
            // Here the path itself is the device, so nothing is planted in the folder.
            case "device": path = "/dev/zero"; break;
            case "folder": Directory.CreateDirectory(path); break;
            // 101 bytes is one more than the limit of 100 passed below.
            default: File.WriteAllBytes(path, new byte[101]); break;
        }

        // Record.Exception returns the exception as a value, which lets Within hand it back for
        // the type check.
        var refused = OddFiles.Within(() => Record.Exception(() => SafeFile.ReadAllBytes(path, 100)));

        Assert.IsType<RefusedFileException>(refused);
        Assert.Contains(path, refused.Message);
        // Opening a pipe to write can block until a reader comes, so appending has to refuse it as
        // well.
        if (odd == "pipe") Assert.IsType<RefusedFileException>(OddFiles.Within(() => Record.Exception(() => SafeFile.OpenAppend(path))));
    }

    [Fact]
    public void The_open_file_is_checked_too_so_a_device_swapped_in_after_the_check_is_not_read_whole()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Calling FileOps.Real directly goes past SafeFile's check of the path, as if the device
        // had taken the file's place after that check. The refusal must then come from the read
        // itself.
        var refused = OddFiles.Within(() => Record.Exception(() => FileOps.Real.ReadAllBytes("/dev/zero", 100)));
        Assert.IsType<RefusedFileException>(refused);
    }

    [Fact]
    public void Appending_creates_a_private_file_and_closes_an_old_one_to_others()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var path = dir.File("log.txt");
        File.WriteAllText(path, "old\n");
        File.SetUnixFileMode(path, SafeFile.FileMode | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // The stream is disposed before the checks, so its bytes have reached the file when it is
        // read.
        using (var stream = SafeFile.OpenAppend(path)) stream.Write("new\n"u8);

        Assert.Equal("old\nnew\n", File.ReadAllText(path));
        Assert.Equal(SafeFile.FileMode, File.GetUnixFileMode(path));
    }

    [Fact]
    public void An_old_folder_of_this_user_is_closed_to_others_but_links_and_other_users_folders_are_left_alone()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        // The private mode plus read and enter rights for group and others, as an older folder
        // might have.
        const UnixFileMode Open = SafeFile.DirectoryMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        var mine = dir.File("mine");
        var theirs = dir.File("theirs");
        var link = dir.File("link");
        foreach (var folder in new[] { mine, theirs })
        {
            Directory.CreateDirectory(folder);
            File.SetUnixFileMode(folder, Open);
        }
        OddFiles.Link(link, theirs);

        Assert.True(SafeFile.TryMakeFolderPrivate(mine));
        Assert.Equal(SafeFile.DirectoryMode, File.GetUnixFileMode(mine));
        Assert.False(SafeFile.TryMakeFolderPrivate(link));
        // Changing a folder's owner usually needs special rights, so this check runs only where
        // GiveAway succeeds. The last assertion holds either way: neither the link nor the direct
        // call may alter the folder's mode.
        if (OddFiles.GiveAway(theirs)) Assert.False(SafeFile.TryMakeFolderPrivate(theirs));
        Assert.Equal(Open, File.GetUnixFileMode(theirs));
    }
}
