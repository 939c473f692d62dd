/*
 * Checks where per-user data is stored, how the fallback folder is protected and how a temporary
 * override behaves. Resolve takes its environment values as arguments, so the first tests need no
 * global change; the override test alters static state and therefore sits in the PlatformGlobals
 * collection.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public class DataDirectoryTests
{
    /// <summary>
    /// Rows run in order of precedence. An explicit folder is used as given, without the game's
    /// name appended; empty values count as unset, and a relative XDG path is ignored. With linux
    /// false, appData wins over the XDG path.
    /// </summary>
    [Theory]
    [InlineData("/custom/dir", "/xdg", "/home/u", true, null, "/custom/dir")]
    [InlineData(null, "/xdg", "/home/u", true, null, "/xdg/CarCombat")]
    [InlineData("", "", "/home/u", true, null, "/home/u/.local/share/CarCombat")]
    [InlineData(null, "relative/xdg", "/home/u", true, null, "/home/u/.local/share/CarCombat")]
    [InlineData(null, "/xdg", "/home/u", false, "/appdata", "/appdata/CarCombat")]
    public void Resolves_the_per_user_folder(string? variable, string? xdg, string? home, bool linux, string? appData, string expected)
    {
        // The expected strings use forward slashes, so the rows hold only on these systems.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        Assert.Equal(expected, DataDirectory.Resolve(variable, xdg, home, linux, appData));
    }

    [Fact]
    public void Without_a_home_the_folder_is_a_private_one_in_the_temporary_area_never_a_shared_one()
    {
        if (OperatingSystem.IsWindows()) return;
        var path = DataDirectory.Resolve(null, null, null, true, null);
        Assert.Equal(Path.Combine(DataDirectory.PrivateFallbackRoot(Environment.UserName), "CarCombat"), path);
        Assert.NotEqual(Path.Combine(Path.GetTempPath(), "CarCombat"), path);
        // A slash in the user name becomes an underscore, keeping the result one folder name.
        Assert.Equal("carcombat-a_b", Path.GetFileName(DataDirectory.PrivateFallbackRoot("a/b")));
    }

    [Fact]
    public void The_private_fallback_folder_is_owner_only_and_a_link_or_a_file_is_refused()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

        var fresh = dir.File("fresh");
        // Null means the folder is usable; a refusal returns a text instead.
        Assert.Null(DataDirectory.EnsurePrivateFolder(fresh));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(fresh));

        var open = dir.File("open");
        Directory.CreateDirectory(open);
        // An existing folder open to others is tightened to owner-only, not refused.
        File.SetUnixFileMode(open, OwnerOnly | UnixFileMode.OtherWrite | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        Assert.Null(DataDirectory.EnsurePrivateFolder(open));
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(open));

        var link = dir.File("link");
        // The target is already an acceptable folder, so the refusal is due to the link itself.
        Directory.CreateSymbolicLink(link, open);
        Assert.Contains("link", DataDirectory.EnsurePrivateFolder(link));
        var file = dir.File("file");
        File.WriteAllText(file, "x");
        Assert.Contains("file", DataDirectory.EnsurePrivateFolder(file));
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
            // Removed so that reading Path has to create it again.
            Directory.Delete(temp);
            Assert.Equal(temp, DataDirectory.Path);
            Assert.True(Directory.Exists(temp));
            Assert.Equal(Path.Combine(temp, "x"), DataDirectory.File("x"));
        }
        Assert.Equal(before, DataDirectory.PathWithoutCreating);
        Assert.False(Directory.Exists(temp));
    }
}
