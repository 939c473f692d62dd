using System.Numerics;
using Engine;
using Engine.Rendering;

namespace CarCombat.Tests.UI.Pointer;

/// <summary>Builds a shipped level in the lobby of a <see cref="ShippedGame"/>, and measures cars on its screen.</summary>
static class LevelStart
{
    /// <summary>Points the progress at the level, builds it and waits for the lobby over it.</summary>
    public static global::Level Build(ShippedGame game, uint id)
    {
        game.Manager.HideVisibleStack();
        CarCombat.Bot.GameBot.PointProgressAt(id);
        var previous = game.Game!.Session.Level;
        game.Game.CreateLevel();
        Assert.True(game.Host.RunUntil(() => game.Game.Session.Level is { } l && l != previous && l.IsAlive() && game.IsVisible<MainWindow>(), 300),
            "level " + id + " was not built");
        game.Settle();
        return game.Game.Session.Level!;
    }

    /// <summary>The screen box (min, max) of the car's body boxes.</summary>
    public static (Vector2 Min, Vector2 Max) ScreenBox(Camera camera, Character car)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var box in car.GetComponentsInChildren<BoxCollider>())
        {
            if (box.IsTrigger) continue;
            var world = box.Transform.LocalToWorld;
            for (int corner = 0; corner < 8; corner++)
            {
                var local = box.Center + box.Size * 0.5f * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                var s = camera.WorldToScreenPoint(Vector3.Transform(local, world));
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        return (min, max);
    }

    public static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
