/*
 * Plays shipped levels through the lobby's PLAY button and measures what the camera shows while
 * cars are moved by hand. The first test sends the player to nine spots with the other cars on the
 * far side, and checks zoom speed, ground shown outside the arena and the car's size after each
 * frame. The second shuffles the cars by small amounts and expects the distance to hold. Both wait
 * two seconds after the click before they read the framing, and both move cars through Place.
 */
using System.Numerics;
using CarCombat.Tests.UI.Pointer;
using Engine;
using Engine.Rendering;

namespace CarCombat.Tests.Presentation;

/// <summary>The play view of shipped levels, launched with the lobby's PLAY, while the fight moves to the walls.</summary>
public class PlayViewTests
{
    const float MaxOutsideShare = 0.2f;
    // While the car still drives into a corner the view may lag a little behind.
    const float MaxOutsideShareMoving = 0.25f;
    /// <summary>
    /// A fraction of the previous distance, not a length: from a distance of 20 the camera may move
    /// at most 0.6 in a frame.
    /// </summary>
    const float LargestZoomStepPerFrame = 0.03f;
    /// <summary>
    /// Counted on a screen 960 pixels high; other heights are scaled to that before comparing.
    /// </summary>
    const float SmallestCarPixels = 48f;

    /// <summary>The share of a grid of screen points whose view ray meets no floor of the arena.</summary>
    static float OutsideShare(Camera camera, Bounds floor)
    {
        // The samples are the centres of a 20 by 20 grid, so one point is worth 0.0025 of the
        // share.
        int outside = 0, all = 0;
        for (float y = 0.025f; y < 1f; y += 0.05f)
            for (float x = 0.025f; x < 1f; x += 0.05f)
            {
                all++;
                var ray = camera.ViewportPointToRay(new Vector2(x, y));
                // A level or rising ray never comes down to the floor. Counting it as outside here
                // also keeps a zero out of the division below.
                if (ray.Direction.Y >= 0f) { outside++; continue; }
                // The distance along the ray to floor height: from 10 units above, with a downward
                // direction of -0.5, it is -10 / -0.5 = 20.
                var hit = ray.GetPoint((floor.Max.Y - ray.Origin.Y) / ray.Direction.Y);
                if (hit.X < floor.Min.X || hit.X > floor.Max.X || hit.Z < floor.Min.Z || hit.Z > floor.Max.Z) outside++;
            }
        return outside / (float)all;
    }

    static void Place(Character car, Vector3 at)
    {
        // The car is frozen so that its own motion does not add to the placement. Body and
        // transform get the same position, so physics and camera agree on where it is.
        car.Freeze();
        car.Movement.Rigidbody.Position = at;
        car.Transform.Position = at;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(960, 640)]
    public void The_view_stays_over_the_arena_and_keeps_the_players_car_large_as_the_fight_moves_to_walls_and_corners(int width, int height)
    {
        using var game = new ShippedGame(width, height);
        // One level of each arena size and kind.
        foreach (uint id in new uint[] { 1, 4, 2, 25, 27, 13, 19, 12 })
        {
            var level = LevelStart.Build(game, id);
            game.Click("PlayButton");
            game.Host.RunSeconds(2f);
            var floor = level.FloorBounds()!.Value;
            var player = level.Player!;
            var others = level.CharactersContainer.EnemiesFor(player).ToList();
            var framing = CameraManager.Framing!;
            float inset = 1.5f, y = player.Transform.Position.Y;
            var spots = new List<Vector3>();
            // Nine spots: corners, wall middles and centre, held 1.5 units off the edge. A floor
            // from -20 to 20 gives -18.5, 0 and 18.5 on that axis.
            foreach (float fx in new[] { 0f, 0.5f, 1f })
                foreach (float fz in new[] { 0f, 0.5f, 1f })
                    spots.Add(new Vector3(floor.Min.X + inset + fx * (floor.Size.X - 2 * inset), y, floor.Min.Z + inset + fz * (floor.Size.Z - 2 * inset)));
            for (int s = 0; s < spots.Count; s++)
            {
                // The player's car drives to the spot at a launch's speed while the others gather at the opposite
                // side, so the group pulls the view away from the player.
                var from = player.Transform.Position;
                // Mirrors the spot through the floor's centre. For the centre spot this is the
                // same point, so there the cars gather around the player.
                var opposite = new Vector3(floor.Center.X * 2 - spots[s].X, y, floor.Center.Z * 2 - spots[s].Z);
                // Lines the cars up 2 units apart: three of them stand at -3, -1 and 1 from the
                // point.
                for (int i = 0; i < others.Count; i++) Place(others[i], opposite + new Vector3(i * 2f - others.Count, 0, 0));
                // Travel at 15 units a second, counted at 60 frames a second: 30 units take 120
                // frames. The loop then runs 90 more frames for the view to settle.
                int driveFrames = (int)MathF.Ceiling(Vector3.Distance(from, spots[s]) / 15f * 60f);
                float previous = framing.Distance;
                for (int frame = 0; frame < driveFrames + 90; frame++)
                {
                    // Max(1, ...) avoids dividing zero by zero when the car already stands on the
                    // spot, and Min stops it there once the drive is over.
                    Place(player, Vector3.Lerp(from, spots[s], MathF.Min(1f, frame / (float)Math.Max(1, driveFrames))));
                    game.Host.Step();
                    string where = $"level {id} spot {s} frame {frame}";
                    Assert.True(MathF.Abs(framing.Distance - previous) <= LargestZoomStepPerFrame * previous, $"{where}: the zoom jumped from {previous} to {framing.Distance}");
                    previous = framing.Distance;
                    var camera = Camera.Main!;
                    float share = OutsideShare(camera, floor);
                    // The looser limit covers the drive and the 30 frames after it, so the strict
                    // one applies to the last 60 frames.
                    Assert.True(share <= (frame < driveFrames + 30 ? MaxOutsideShareMoving : MaxOutsideShare), $"{where}: {share:P0} of the screen shows ground outside the arena (framing {framing.OutsideShareAt(framing.Focus, framing.Distance, Camera.Main!.FieldOfView, Camera.Main.Aspect):P0} at {framing.Focus} distance {framing.Distance} fov {Camera.Main.FieldOfView}, car at {player.Transform.Position})");
                    var v = camera.WorldToViewportPoint(player.Transform.Position);
                    Assert.True(v.Z > 0 && v.X is > 0f and < 1f && v.Y is > 0f and < 1f, $"{where}: the player's car is out of view at {v}");
                    var box = LevelStart.ScreenBox(camera, player);
                    // The longer side of the car's screen box, scaled to a height of 960: 32
                    // pixels on a 640-pixel screen count as 48.
                    float size = MathF.Max(box.Max.X - box.Min.X, box.Max.Y - box.Min.Y) * 960f / height;
                    Assert.True(size >= SmallestCarPixels, $"{where}: the player's car is drawn {size:0} px long");
                }
            }
        }
    }

    [Fact]
    public void The_zoom_holds_while_the_cars_shuffle_about()
    {
        using var game = new ShippedGame();
        var level = LevelStart.Build(game, 2);
        game.Click("PlayButton");
        game.Host.RunSeconds(2f);
        var framing = CameraManager.Framing!;
        var cars = level.CharactersContainer.AllCharacters.ToList();
        var centre = level.FloorBounds()!.Value.Center with { Y = cars[0].Transform.Position.Y };
        // A fixed seed repeats the same shuffle on every run.
        var random = new Random(5);
        void Spread(float radius, float jiggle)
        {
            for (int i = 0; i < cars.Count; i++)
            {
                float angle = i * MathF.Tau / cars.Count;
                var offset = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius;
                // Shifts a car by up to jiggle either way on X and Z, on top of its place on the
                // circle.
                offset += new Vector3((float)random.NextDouble() * 2f - 1f, 0f, (float)random.NextDouble() * 2f - 1f) * jiggle;
                Place(cars[i], centre + offset);
            }
        }
        // The cars shuffle about, drawing together and apart by a few units: the view holds its distance.
        Spread(4f, 0f);
        game.Host.RunSeconds(3f);
        float held = framing.Distance;
        for (int step = 0; step < 20; step++)
        {
            // The radius varies between 2.5 and 5.5, around the 4 at which the view settled.
            Spread(2.5f + (float)random.NextDouble() * 3f, 0.5f);
            game.Host.RunSeconds(0.2f);
            // Compared to three decimals, so even a slow creep of the zoom over the 20 rounds
            // fails.
            Assert.Equal(held, framing.Distance, 3);
        }
    }
}
