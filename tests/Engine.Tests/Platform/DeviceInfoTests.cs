/*
 * Checks that a device id is derived from the first usable machine id file, or else generated once
 * and stored. Resolve takes the candidate paths and a function giving the storage path, so
 * temporary files stand in for the system's.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class DeviceInfoTests
{
    [Fact]
    public void Derives_a_stable_id_from_the_machine_id_without_exposing_it()
    {
        using var dir = new TempFolder();
        var machineId = dir.File("machine-id");
        File.WriteAllText(machineId, "0123456789abcdef0123456789abcdef\n");
        var stored = dir.File("device-id");

        // The absent candidate is skipped; the same id must result when only the real file is
        // listed.
        var id = DeviceInfo.Resolve(new[] { dir.File("absent"), machineId }, () => stored);

        Assert.Equal(id, DeviceInfo.Resolve(new[] { machineId }, () => stored));
        // A derived id has 64 hex digits and a generated one 32, so the length shows which route
        // was taken.
        Assert.Matches("^[0-9a-f]{64}$", id);
        Assert.DoesNotContain("0123456789abcdef", id);
        Assert.False(File.Exists(stored));
    }

    /// <summary>
    /// The null row creates no file at all; blank content, or an id with a space inside, is equally
    /// unusable.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("with blank")]
    public void Without_a_usable_machine_id_generates_one_id_and_keeps_it(string? machineIdContent)
    {
        using var dir = new TempFolder();
        var machineId = dir.File("machine-id");
        if (machineIdContent is not null) File.WriteAllText(machineId, machineIdContent);
        var stored = dir.File("device-id");

        var first = DeviceInfo.Resolve(new[] { machineId }, () => stored);
        var second = DeviceInfo.Resolve(new[] { machineId }, () => stored);

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        Assert.Equal(first, File.ReadAllText(stored).Trim());
    }

    [Fact]
    public void Gives_an_id_even_when_it_cannot_be_stored()
    {
        using var dir = new TempFolder();
        using var log = PlatformLog.Capture();
        // The parent folder does not exist, so storing fails, yet an id must still come back.
        var id = DeviceInfo.Resolve(Array.Empty<string>(), () => Path.Combine(dir.File("missing-folder"), "device-id"));
        Assert.NotEmpty(id);
        Assert.True(log.Contains(LogLevel.Warning, "Device id could not be stored"));
    }
}
