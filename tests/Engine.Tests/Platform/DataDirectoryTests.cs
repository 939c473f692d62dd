using Engine.Platform;

namespace Engine.Tests.Platform;

public class DataDirectoryTests
{
    [Theory]
    [InlineData("/custom/dir", "/xdg", "/home/u", true, null, "/custom/dir")]
    [InlineData(null, "/xdg", "/home/u", true, null, "/xdg/CarCombat")]
    [InlineData("", "", "/home/u", true, null, "/home/u/.local/share/CarCombat")]
    [InlineData(null, "relative/xdg", "/home/u", true, null, "/home/u/.local/share/CarCombat")]
    [InlineData(null, "/xdg", "/home/u", false, "/appdata", "/appdata/CarCombat")]
    public void Resolves_the_per_user_folder(string? variable, string? xdg, string? home, bool linux, string? appData, string expected)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        Assert.Equal(expected, DataDirectory.Resolve(variable, xdg, home, linux, appData));
    }
}

[Collection(PlatformGlobals.Name)]
public class DataDirectoryOverrideTests
{
    [Fact]
    public void Temporary_override_creates_the_folder_and_restores_the_previous_one()
    {
        var before = DataDirectory.PathWithoutCreating;
        string temp;
        using (var data = DataDirectory.UseTemporary())
        {
            temp = data.Path;
            Directory.Delete(temp);
            Assert.Equal(temp, DataDirectory.Path);
            Assert.True(Directory.Exists(temp));
            Assert.Equal(Path.Combine(temp, "x"), DataDirectory.File("x"));
        }
        Assert.Equal(before, DataDirectory.PathWithoutCreating);
        Assert.False(Directory.Exists(temp));
    }
}
