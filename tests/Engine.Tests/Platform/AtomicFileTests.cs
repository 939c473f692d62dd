/*
 * Checks that a file write replaces the whole content or, when a step fails, leaves the old
 * content in place; FaultyFileOps supplies the failures.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class AtomicFileTests
{
    [Fact]
    public void Replaces_the_whole_file_and_leaves_no_temporary_behind()
    {
        using var dir = new TempFolder();
        var path = dir.File("data.bin");
        AtomicFile.WriteAllText(path, "first, and longer");
        // Shorter than the first text, so a leftover tail would show.
        AtomicFile.WriteAllText(path, "second");

        Assert.Equal("second", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(dir.Path));
        Assert.Null(AtomicFile.ReadAllBytes(dir.File("missing")));
    }

    [Theory]
    [InlineData(FaultyFileOps.Fault.DieHalfwayThroughWrite)]
    [InlineData(FaultyFileOps.Fault.FailFlush)]
    [InlineData(FaultyFileOps.Fault.FailMove)]
    public void A_failed_write_keeps_the_old_content(FaultyFileOps.Fault fault)
    {
        using var dir = new TempFolder();
        var path = dir.File("data.bin");
        AtomicFile.WriteAllText(path, "old");

        // ThrowsAny also accepts ProcessDied, which derives from IOException.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(path, "new content", new FaultyFileOps { Inject = fault }));

        Assert.Equal("old", File.ReadAllText(path));
        // The temporary file survives only the simulated death, where Delete does nothing; after
        // the other faults it must be removed.
        Assert.Equal(fault == FaultyFileOps.Fault.DieHalfwayThroughWrite, File.Exists(path + AtomicFile.TempSuffix));
    }
}
