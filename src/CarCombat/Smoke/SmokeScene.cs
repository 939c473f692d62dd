/*
 * Builds the 3D part of the smoke picture in one pass, and leaves motion to small components that
 * run each frame. Build makes the kept root first, because Make and Primitive parent what they
 * create to it, then reserves two layers whose numbers feed the camera masks. The main camera
 * skips the preview layer, while a second camera sees only that layer and draws it into a texture,
 * which ShowPreview puts on a canvas. CircleMotion and Spin move their own objects, and AimArc
 * draws its shapes in code.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Color = Engine.Color;
using Material = Engine.Rendering.Material;

namespace CarCombat.Smoke;

/// <summary>
/// The window smoke test's scene: lit primitives receding into fog under a gradient sky, orientation markers
/// (red toward +x, blue toward +z), smoke particles, a trail, an outlined box, a fading line, a disc-and-ring aim
/// arc with a tinted quad, a coin on the overlay layer above everything, and a preview camera's render texture
/// shown by a UI raw image in the bottom-left corner.
/// </summary>
public static class SmokeScene
{
    /// <summary>
    /// Shared by the preview camera, which draws into it, and the raw image, which shows it. Each
    /// Build replaces it.
    /// </summary>
    static RenderTexture? _preview;
    /// <summary>
    /// Parent of what Make creates. It is null until Build sets it, so Make and Primitive must not
    /// be called earlier.
    /// </summary>
    static SceneObject _root = null!;

    public static void Build(EngineLoop loop)
    {
        // Kept across scene loads: the start-up unloads the boot scene this is built in.
        _root = new SceneObject("Smoke Scene");
        loop.Scenes.Keep(_root);

        // The numbers can differ from the preferred ones. If another name holds 8, UI_FX gets 9
        // when that is free, and Preview then moves on to 10 or above, so use these variables and
        // not the literals.
        int overlay = EnsureLayer("UI_FX", 8);
        int preview = EnsureLayer("Preview", 9);

        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.72f, 0.8f, 0.9f, 1f);
        RenderSettings.FogStartDistance = 18f;
        RenderSettings.FogEndDistance = 70f;
        RenderSettings.AmbientColor = new Color(0.38f, 0.4f, 0.46f, 1f);
        // The sky takes the fog's colour at and below the horizon, so distant ground fades into it
        // without a visible edge.
        RenderSettings.SkyHorizonColor = RenderSettings.FogColor;
        RenderSettings.SkyBottomColor = RenderSettings.FogColor;

        var sun = Make("Sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.Intensity = 0.85f;

        var cameraObj = Make("Main Camera");
        cameraObj.Transform.Position = new Vector3(0, 6, -11);
        cameraObj.Transform.LookAt(new Vector3(0, 0, 5));
        var camera = cameraObj.AddComponent<Camera>();
        camera.IsMain = true;
        camera.FieldOfView = 55f;
        // Clears just the preview bit: with layer 9, every bit but 1 << 9 stays set. The overlay
        // layer remains visible to this camera.
        camera.CullingMask = Layers.Everything & ~(1 << preview);

        Primitive("Ground", PrimitiveType.Plane, new Vector3(0, 0, 40), new Vector3(20, 1, 20), new Color(0.42f, 0.55f, 0.36f));
        Primitive("Right marker", PrimitiveType.Box, new Vector3(2.6f, 0.4f, 0), new Vector3(0.8f), new Color(0.85f, 0.15f, 0.12f));
        Primitive("Forward marker", PrimitiveType.Box, new Vector3(0, 0.5f, 8), Vector3.One, new Color(0.15f, 0.3f, 0.9f));

        var kinds = new[] { PrimitiveType.Box, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule, PrimitiveType.Cone };
        for (int row = 0; row < 8; row++)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                // The right side runs two kinds ahead of the left, so a row never shows the same
                // shape twice. Row 4 has a cone (index 4) on the left and a sphere ((4 + 2) % 5 =
                // 1) on the right.
                var kind = kinds[(row + (side > 0 ? 2 : 0)) % kinds.Length];
                float height = kind is PrimitiveType.Cylinder or PrimitiveType.Capsule ? 1f : 0.5f;
                // Dividing by 7f makes the blend run from 0 in row 0 to exactly 1 in row 7, and
                // avoids integer division.
                var tint = Color.Lerp(new Color(0.95f, 0.75f, 0.3f), new Color(0.6f, 0.4f, 0.8f), row / 7f);
                // Rows stand at z = 4 to 46. From the camera at z = -11 that is about 17 to 58
                // units, so the first row lies just before the fog starts at 18 and the last is
                // deep in it but short of 70.
                Primitive($"{kind} {row}", kind, new Vector3(side * 7f, height, 4 + row * 6f), Vector3.One, tint);
            }
        }

        var outlined = Primitive("Outlined crate", PrimitiveType.Box, new Vector3(-3, 0.6f, 4), new Vector3(1.2f), new Color(0.7f, 0.5f, 0.3f));
        outlined.AddComponent<Outline>().OutlineColor = new Color(1f, 0.9f, 0.2f);

        var smoke = Make("Smoke");
        smoke.Transform.Position = new Vector3(3, 0.2f, 3);
        smoke.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var emitter = smoke.AddComponent<ParticleEmitter>();
        emitter.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.8f);
        emitter.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);
        emitter.StartSize = new Vector2(0.5f, 0.8f);
        emitter.EndSizeMultiplier = 2.5f;
        emitter.StartLifetime = new Vector2(1.5f, 2.2f);
        emitter.StartSpeed = new Vector2(1f, 1.8f);
        // At 30 a second and lifetimes of 1.5 to 2.2 seconds, roughly 45 to 66 particles are alive
        // once the plume has settled.
        emitter.Emission.RateOverTime = 30f;

        var runner = Make("Trail runner");
        runner.AddComponent<CircleMotion>().Centre = new Vector3(0, 0.3f, 4);
        var trail = runner.AddComponent<TrailRenderer>();
        trail.Time = 1.2f;
        trail.StartWidth = 0.35f;
        trail.StartColor = new Color(0.2f, 0.9f, 1f, 0.9f);
        trail.EndColor = new Color(0.2f, 0.9f, 1f, 0f);
        // Placed at zero and then attached to the runner, so the sphere sits at the runner's
        // centre and leads the trail.
        Primitive("Trail head", PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.3f), new Color(0.2f, 0.9f, 1f)).Transform.SetParent(runner.Transform, false);

        var line = Make("Shot line").AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.Start = new Vector3(-5, 1.2f, 0);
        line.End = new Vector3(-1.5f, 0.5f, 9);
        line.StartColor = new Color(1f, 0.9f, 0.3f, 1f);
        line.EndColor = new Color(1f, 0.3f, 0.1f, 0.2f);
        line.Width = 0.08f;

        var car = Primitive("Car", PrimitiveType.Box, new Vector3(0, 0.35f, -3), new Vector3(1f, 0.5f, 1.6f), new Color(0.8f, 0.82f, 0.86f));
        var aim = Make("Aim");
        aim.Transform.SetParent(car.Transform, false);
        // The offset is scaled by the car: -0.66 * 0.5 = -0.33 below its centre at 0.35 leaves the
        // aim at 0.02, just above the ground. Changing the car's height or scale moves the aim as
        // well.
        aim.Transform.LocalPosition = new Vector3(0, -0.66f, 0.4f);
        aim.AddComponent<AimArc>();

        // A coin on the overlay layer rides in front of the camera, drawn above the world and the UI.
        var coin = Primitive("Coin", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.06f, 0.5f), new Color(1f, 0.8f, 0.2f));
        coin.Layer = overlay;
        // Primitive parents the coin to the root, so it is moved under the camera before its local
        // position is set.
        coin.Transform.SetParent(cameraObj.Transform, false);
        coin.Transform.LocalPosition = new Vector3(-0.5f, -1.3f, 4f); // over the corner of the preview image
        coin.AddComponent<Spin>();
        // Tips the flat cylinder so that a round face points at the camera. Spin then turns it
        // about the world's up axis, like a coin on its edge.
        coin.Transform.LocalEulerAngles = new Vector3(90, 0, 0);

        // The preview: an upright cone on a green pedestal with a red block to its right, seen by a camera that
        // renders only the preview layer into a texture.
        _preview = new RenderTexture(240, 240, "Preview");
        var stage = Make("Preview stage");
        // A hundred units down keeps the preview objects clear of the main scene. The pedestal's
        // top is at -100.25 + 0.25 = -100, and the block, 0.6 high around -99.7, stands on it.
        stage.Transform.Position = new Vector3(0, -100, 0);
        var pedestal = Primitive("Pedestal", PrimitiveType.Box, new Vector3(0, -100.25f, 0), new Vector3(2.4f, 0.5f, 2.4f), new Color(0.3f, 0.75f, 0.35f));
        var cone = Primitive("Cone", PrimitiveType.Cone, new Vector3(-0.4f, -100f, 0), new Vector3(1f, 1.6f, 1f), new Color(0.95f, 0.85f, 0.3f));
        var block = Primitive("Block", PrimitiveType.Box, new Vector3(0.8f, -99.7f, 0), new Vector3(0.5f, 0.6f, 0.5f), new Color(0.85f, 0.15f, 0.12f));
        // Primitive does not set a layer, so without this step the preview camera would not see
        // these objects and the main camera would not exclude them.
        foreach (var o in new[] { stage, pedestal, cone, block }) o.SetLayerRecursively(preview);
        var previewCam = Make("Preview camera");
        previewCam.Transform.Position = new Vector3(0, -98.8f, -4f);
        previewCam.Transform.LookAt(new Vector3(0, -99.7f, 0));
        var pc = previewCam.AddComponent<Camera>();
        pc.TargetTexture = _preview;
        pc.CullingMask = 1 << preview;
        pc.ClearFlags = CameraClearFlags.SolidColor;
        pc.BackgroundColor = new Color(0.12f, 0.12f, 0.18f, 1f);
        pc.FieldOfView = 40f;

        ShowPreview(_preview);
    }

    // A raw image in the bottom-left corner shows the preview camera's texture.
    static void ShowPreview(RenderTexture texture)
    {
        var canvas = Make("Preview Canvas").AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        canvas.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        var frame = RectTransform.Create("Frame", canvas.Transform);
        // Anchors and pivot all lie in the bottom-left corner, so the position of (10, 10) is the
        // gap to the screen's edges.
        frame.AnchorMin = frame.AnchorMax = frame.Pivot = Vector2.Zero;
        frame.AnchoredPosition = new Vector2(10, 10);
        frame.SizeDelta = new Vector2(150, 150);
        frame.SceneObject.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.95f, 1f);
        var image = RectTransform.Create("Preview", frame.Transform);
        image.Stretch();
        // The 4-unit inset lets the pale frame show as a border and leaves a picture of 142 by
        // 142, square like the texture, so it is not distorted.
        image.OffsetMin = new Vector2(4, 4);
        image.OffsetMax = new Vector2(-4, -4);
        image.SceneObject.AddComponent<RawImage>().RenderTexture = texture;
    }

    /// <summary>
    /// Parenting to the kept root is what lets new objects outlast a scene load, so create scene
    /// objects here.
    /// </summary>
    static SceneObject Make(string name)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(_root.Transform, false);
        return obj;
    }

    /// <summary>
    /// A layer that already has this name is reused, which makes repeated calls return the same
    /// number. Otherwise the first unnamed layer from preferred upwards is defined; lower ones are
    /// not tried, and it throws when none is left.
    /// </summary>
    static int EnsureLayer(string name, int preferred)
    {
        int layer = Layers.NameToLayer(name);
        if (layer >= 0) return layer;
        for (int l = preferred; l < Layers.Count; l++)
        {
            if (Layers.LayerToName(l).Length != 0) continue;
            Layers.Define(l, name);
            return l;
        }
        throw new InvalidOperationException($"No free layer for \"{name}\".");
    }

    /// <summary>
    /// The position is set while the object is under the root, so callers that reparent it
    /// afterwards set a local position or rely on zero. Each object gets its own material, so its
    /// colour can change without tinting others.
    /// </summary>
    static SceneObject Primitive(string name, PrimitiveType type, Vector3 position, Vector3 scale, Color color)
    {
        var obj = Make(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.Material = new Material(name) { Color = color };
        return obj;
    }

    sealed class CircleMotion : Component
    {
        public Vector3 Centre;
        protected override void OnUpdate()
        {
            // Uses the game time itself, not a running sum, so the path does not depend on frame
            // rate. At 1.6 radians a second a lap takes about 3.9 seconds, and the 1.2 second
            // trail covers nearly a third of it.
            float t = (float)Engine.Time.GameTime * 1.6f;
            // An ellipse, 2.2 wide in x and 1.4 in z on either side of the centre, at constant
            // height.
            Transform.Position = Centre + new Vector3(MathF.Cos(t) * 2.2f, 0, MathF.Sin(t) * 1.4f);
        }
    }

    sealed class Spin : Component
    {
        public Vector3 Axis = Mathx.Up;
        /// <summary>
        /// Scaling by the frame time gives 120 degrees a second, one turn in three seconds, at any
        /// frame rate.
        /// </summary>
        protected override void OnUpdate() => Transform.Rotate(Axis, 120f * Engine.Time.DeltaTime, Space.World);
    }

    /// <summary>A charged aim: discs with rings arcing forward from the car, and the tapered quad beside it.</summary>
    sealed class AimArc : ImmediateDrawer
    {
        public override void DrawShapes(Camera camera)
        {
            // Disposed when the method returns, so the Drawer calls below all happen while it is
            // open.
            using var command = new DrawCommand(camera);
            var p = Transform.Position;
            var dir = Transform.Forward;
            const int count = 7;
            const float distance = 7f, height = 1.2f;
            // Starts at 1 to leave out a disc at the car itself, which gives six discs.
            for (int i = 1; i < count; i++)
            {
                float s = i / (float)(count - 1);
                // Zero at both ends and highest halfway, where 2 * 0.5 * 0.5 * 1.2 = 0.6, so the
                // peak is half of height. The last disc, at s = 1, is back at the aim's own level,
                // 7 units ahead.
                float h = 2f * s * (1f - s) * height;
                var centre = p + Mathx.Up * h + dir * (distance / (count - 1) * i);
                // Discs shrink along the arc, from 0.37 at the first to 0.22 at the last.
                float radius = 0.22f + 0.18f * (1f - s);
                Drawer.Disc(centre, Mathx.Up, radius, Color.Lerp(new Color(1f, 1f, 1f, 0.95f), new Color(1f, 0.35f, 0.2f, 0.9f), s));
                Drawer.Ring(centre, Mathx.Up, radius + 0.06f, 0.06f, new Color(0.1f, 0.1f, 0.1f, 0.9f));
            }
            var right = Transform.Right;
            var start = p + right * 2.2f;
            var end = start + dir * 5f;
            var near = new Color(0.2f, 0.6f, 1f, 0.9f);
            var far = new Color(0.2f, 0.6f, 1f, 0.25f);
            // Corners run near left, near right, far right, far left, and the four colours follow
            // in that order. The strip widens from 0.8 to 1.8 while its alpha falls from 0.9 to
            // 0.25.
            Drawer.Quad(start - right * 0.4f, start + right * 0.4f, end + right * 0.9f, end - right * 0.9f, near, new Color(0.9f, 0.3f, 1f, 0.9f), far, new Color(0.3f, 1f, 0.4f, 0.25f));
        }
    }
}
