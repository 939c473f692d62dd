using Engine.Rendering;

namespace CarCombat.Tests.UI.Pointer;

/// <summary>The hint over a level that has just been launched with the lobby's PLAY.</summary>
public class HintPointerTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 640)]
    public void The_hint_never_covers_the_players_car_until_the_first_press(int width, int height)
    {
        using var game = new ShippedGame(width, height);
        foreach (uint id in new uint[] { 1, 2, 3, 4, 5 })
        {
            var level = LevelStart.Build(game, id);
            game.Click("PlayButton");
            var hint = game.Window<TutorialWindow>();
            // Drawn above the floating health bars (the last window of the stack is on top).
            var stack = game.VisibleWindows();
            Assert.True(stack.IndexOf(nameof(TutorialWindow)) > stack.IndexOf(nameof(CharactersWindow)), string.Join(", ", stack));
            for (int frame = 0; frame < 150; frame++)
            {
                game.Host.Step();
                Assert.True(hint.IsVisible(), $"level {id} frame {frame}: " + string.Join(", ", game.VisibleWindows()));
                var r = hint.Panel!.ScreenRect;
                var panel = (new System.Numerics.Vector2(r.X, r.Y), new System.Numerics.Vector2(r.X + r.Width, r.Y + r.Height));
                var car = LevelStart.ScreenBox(Camera.Main!, level.Player!);
                Assert.False(LevelStart.Overlap(panel, car), $"level {id} frame {frame}: the hint {panel} covers the car {car}");
            }
        }
    }
}
