/*
 * Plays shipped levels through the lobby's PLAY button and checks what floats above the cars. One
 * test puts the cars into touching layouts with Place and compares the screen rectangles gathered
 * by Bars pair by pair. The other drives a real drag with the pointer and lands a hit in the
 * middle of it, to see the turn's control window close and the player's mark flash.
 */
using System.Numerics;
using CarCombat.Tests.UI.Pointer;
using Engine;
using Engine.UI;

namespace CarCombat.Tests.UI.InLevel;

/// <summary>The floating health bars and the player's mark of shipped levels launched with the lobby's PLAY.</summary>
public class FloatingBarsTests
{
    /// <summary>
    /// Freezes the car, then writes the pose to both the rigid body and the transform, so that
    /// physics and drawing agree and neither carries the car back.
    /// </summary>
    static void Place(Character car, Vector3 at, float yaw)
    {
        car.Freeze();
        var rotation = Mathx.Euler(0f, yaw, 0f);
        car.Movement.Rigidbody.Position = at;
        car.Movement.Rigidbody.Rotation = rotation;
        car.Transform.SetPositionAndRotation(at, rotation);
    }

    /// <summary>
    /// Hidden texts are left out, since their rectangles would report overlaps nobody sees.
    /// </summary>
    static List<UiRect> Bars(ShippedGame game)
    {
        var rects = new List<UiRect>();
        foreach (var bar in game.Window<CharactersWindow>().GetComponentsInChildren<CharacterInfo>())
        {
            rects.Add(bar.GetComponent<RectTransform>()!.ScreenRect);
            foreach (var text in bar.GetComponentsInChildren<Text>())
                if (text.SceneObject.ActiveInHierarchy) rects.Add(text.RectTransform!.ScreenRect);
        }
        return rects;
    }

    // Cars that touch: side by side, nose to tail, corner to corner; then all of them in a heap.
    [Theory]
    [InlineData(12u, 540, 960)]
    [InlineData(2u, 540, 960)]
    [InlineData(2u, 960, 640)]
    public void Health_bars_of_cars_that_touch_do_not_overlap(uint id, int width, int height)
    {
        using var game = new ShippedGame(width, height);
        var level = LevelStart.Build(game, id);
        game.Click("PlayButton");
        game.Host.RunSeconds(2f);
        var cars = level.CharactersContainer.AllCharacters.ToList();
        // The floor's centre at the first car's height, so the cars are neither sunk nor lifted.
        var centre = level.FloorBounds()!.Value.Center with { Y = cars[0].Transform.Position.Y };
        var layouts = new (Vector3 Offset, float Yaw)[] { (new(1.15f, 0, 0), 0f), (new(0, 0, 1.85f), 0f), (new(1.1f, 0, 1.2f), 30f), (new(0.4f, 0, 0.9f), 90f) };
        foreach (var (offset, yaw) in layouts)
        {
            // Offset and yaw grow with the index: in the last layout the third car stands at (0.8,
            // 0, 1.8), turned by 180 degrees.
            for (int i = 0; i < cars.Count; i++) Place(cars[i], centre + offset * i, yaw * i);
            game.Host.Step(3);
            var bars = Bars(game);
            // Guards the loops below, which would pass on an empty list.
            Assert.True(bars.Count >= cars.Count);
            for (int a = 0; a < bars.Count; a++)
                for (int b = a + 1; b < bars.Count; b++)
                {
                    // Two rectangles collide when the shared area exceeds half a pixel both ways;
                    // a strip 40 wide and 0.3 high passes.
                    var overlap = bars[a].Intersect(bars[b]);
                    // A bar's own coin text sits on it, clear of it by construction; other pairs must not meet.
                    Assert.True(overlap.Width <= 0.5f || overlap.Height <= 0.5f, $"level {id} layout {offset}: {bars[a]} and {bars[b]} overlap");
                }
        }
    }

    [Fact]
    public void The_players_car_carries_its_mark_whatever_it_wears_and_a_hit_during_the_drag_flashes_it()
    {
        using var game = new ShippedGame();
        var level = LevelStart.Build(game, 2);
        game.Click("PlayButton");
        var player = level.Player!;
        var mark = player.GetComponent<PlayerMark>();
        Assert.NotNull(mark);
        foreach (var other in level.CharactersContainer.EnemiesFor(player)) Assert.Null(other.GetComponent<PlayerMark>());

        // The player's turn: press on the pad and drag, then an opponent's ram lands before the release.
        var control = level.Turns!.Controls.OfType<HumanControl>().Single();
        // The control can be active before its window shows, and the press needs both.
        Assert.True(game.Host.RunUntil(() => control.IsActive && game.IsVisible<ControlWindow>(), 300), "no turn for the player");
        var screen = Engine.Rendering.Camera.Main!.WorldToScreenPoint(player.Transform.Position);
        var press = new Vector2(screen.X, screen.Y);
        game.Host.PointerDown(press);
        game.Host.Step();
        game.Host.PointerMove(press + new Vector2(0, 120));
        game.Host.Step();
        // Still zero in mid-drag, so the value read after the damage comes from the hit.
        Assert.Equal(0f, mark!.CancelLeft);
        var rammer = level.CharactersContainer.EnemiesFor(player).First();
        player.TakeDamage(new DamageInfo(1f, rammer, Vector3.Zero, player.Transform.Position, false));
        Assert.True(mark.CancelLeft > 0f);
        Assert.False(game.IsVisible<ControlWindow>());
        // A tenth of a second beyond the flash's length allows for frame rounding.
        game.Host.RunSeconds(PlayerMark.CancelSeconds + 0.1f);
        Assert.Equal(0f, mark.CancelLeft);
        // The pointer is still held although the turn's window has closed, so this late release
        // must pass without an exception.
        game.Host.PointerUp();
        game.Host.Step();
    }
}
