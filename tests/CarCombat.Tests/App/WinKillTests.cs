using System.Globalization;
using CarCombat.Tests.Support;
using CarCombat.Tests.UI.Pointer;

namespace CarCombat.Tests.App;

/// <summary>A game that ends while the win window shows keeps the won level's coins and progress on the next start.</summary>
public class WinKillTests
{
    public const string SceneName = "win-and-wait";
    const string ShownLine = "WIN";

    /// <summary>
    /// In the child: boots the game on the given data directory, plays the first level and wins it, prints the coins
    /// before the level, the coins it earned and the completed levels, then keeps the win window up until it is killed
    /// or its input closes (a normal close).
    /// </summary>
    public static int RunChild(string[] args)
    {
        using var game = new ShippedGame(540, 960, args[0]);
        uint before = game.Coins;
        game.ClickAndSettle("PlayButton");
        var level = game.Game!.Session.Level!;
        foreach (var car in level.CharactersContainer.EnemiesFor(level.Player!)) car.Kill();
        if (!game.Host.RunUntil(() => game.IsVisible<WinWindow>(), 600)) return 2;
        game.Settle();
        Console.WriteLine(string.Join(' ', ShownLine, before, game.Game.Session.EarnedCoins, Save.Progress.CompletedLevels));
        Console.Out.Flush();
        var input = Console.In.ReadLineAsync();
        while (!input.IsCompleted)
        {
            game.Host.Step();
            Thread.Sleep(5);
        }
        return 0;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_killed_or_closed_at_the_win_window_starts_again_with_the_won_coins(bool kill)
    {
        string dir = Path.Combine(Path.GetTempPath(), "carcombat-winkill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var child = ChildProcess.Start(SceneName, dir))
            {
                var errors = new System.Text.StringBuilder();
                child.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
                child.BeginErrorReadLine();
                string? line = child.StandardOutput.ReadLine();
                while (line is not null && !line.StartsWith(ShownLine + " ", StringComparison.Ordinal)) line = child.StandardOutput.ReadLine();
                Assert.True(line is not null, "the child never showed the win window: " + (child.WaitForExit(5000) ? errors.ToString() : ""));
                var shown = line!.Split(' ');
                uint before = uint.Parse(shown[1], CultureInfo.InvariantCulture);
                uint earned = uint.Parse(shown[2], CultureInfo.InvariantCulture);
                uint completed = uint.Parse(shown[3], CultureInfo.InvariantCulture);
                Assert.True(earned > 0);
                Assert.Equal(1u, completed);

                if (kill) child.Kill(entireProcessTree: true);
                else child.StandardInput.Close();
                Assert.True(child.WaitForExit(30_000), "the child did not end");
                if (!kill) Assert.Equal(0, child.ExitCode);

                using var again = new ShippedGame(540, 960, dir);
                Assert.Equal(before + earned, again.Coins);
                Assert.Equal(completed, Save.Progress.CompletedLevels);
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
