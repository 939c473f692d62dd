/*
 * Holds two independent benchmark sets, each with its own headless host. The canvas set builds its
 * elements once, then each call rebuilds the canvas and casts one point at it. The tween set
 * starts 1,000 looping tweens and compares one runner tick with plain loops doing the same easing;
 * tweens and loops write to the same array, but the loops keep their own progress in _elapsed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Tweening;
using Engine.UI;

/// <summary>A canvas of 400 elements: layout, hit test and draw-list build of one frame.</summary>
[MemoryDiagnoser]
public class UiCanvasBenchmarks
{
    HeadlessHost _host = null!;
    Canvas _canvas = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _canvas.SceneObject.AddComponent<CanvasScaler>();
        // 20 rows of one line and 19 cells make the 400 elements.
        for (int row = 0; row < 20; row++)
        {
            var line = RectTransform.Create("Row" + row, _canvas.Transform);
            // Rows stack from the top, each a twentieth of the height: row 0 spans 0.95 to 1 and
            // row 19 spans 0 to 0.05.
            line.AnchorMin = new Vector2(0, 1 - (row + 1) / 20f);
            line.AnchorMax = new Vector2(1, 1 - row / 20f);
            line.SizeDelta = Vector2.Zero;
            line.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 2;
            if (row % 5 == 0) line.SceneObject.AddComponent<RectMask>();
            for (int i = 0; i < 19; i++)
            {
                var cell = RectTransform.Create("Cell", line.Transform);
                cell.SizeDelta = new Vector2(50, 40);
                var image = cell.SceneObject.AddComponent<Image>();
                // Takes in 7 of the 19 cells (0, 3, up to 18); 4 of those (0, 6, 12, 18) become
                // buttons as well.
                if (i % 3 == 0) { image.Type = ImageType.Filled; image.FillMethod = FillMethod.Radial360; image.FillAmount = 0.6f; }
                if (i % 6 == 0) cell.SceneObject.AddComponent<Button>();
            }
        }
        _canvas.Rebuild();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int LayoutHitTestAndDrawList()
    {
        _canvas.Rebuild();
        var hit = _canvas.Raycast(new Vector2(270, 480));
        // Both results go into the return value, so neither counts as unused work.
        return _canvas.DrawList.Count + (hit is null ? 0 : 1);
    }
}

/// <summary>1,000 running tweens against a plain loop computing the same eased values. The baseline hands each
/// value to the same setter the tween writes through, so both deliver the values the same way; the direct loop
/// stores them straight into the array and shows what the delegate call costs.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    const int N = 1000;
    HeadlessHost _host = null!;
    readonly float[] _values = new float[N];
    readonly float[] _elapsed = new float[N];
    readonly Action<float>[] _setters = new Action<float>[N];
    TweenRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (int i = 0; i < N; i++)
        {
            // Each setter needs its own copy: a lambda over i would see 1000 after the loop and
            // index past the array.
            int k = i;
            _setters[i] = v => _values[k] = v;
            // Durations run from 1 to 1.999 seconds, so the restarts spread over many ticks.
            Tweens.To(() => 0f, _setters[i], 1f, 1f + i * 0.001f).SetEase(Ease.OutQuad).SetLoops(-1);
        }
        _runner = TweenRunner.Current;
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void UpdateTweens() => _runner.Tick(1f / 60f, 1f / 60f);

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        for (int i = 0; i < N; i++)
        {
            float d = 1f + i * 0.001f;
            float t = _elapsed[i] += 1f / 60f;
            // Carries the overshoot into the next round: with d = 1, a time of 1.01 restarts at
            // 0.01. One subtraction is enough, as a step is far shorter than d.
            if (t >= d) t = _elapsed[i] = t - d;
            _setters[i](0f + (1f - 0f) * Easing.Evaluate(Ease.OutQuad, t / d));
        }
    }

    [Benchmark]
    public void PlainLoopDirect()
    {
        for (int i = 0; i < N; i++)
        {
            float d = 1f + i * 0.001f;
            float t = _elapsed[i] += 1f / 60f;
            if (t >= d) t = _elapsed[i] = t - d;
            _values[i] = 0f + (1f - 0f) * Easing.Evaluate(Ease.OutQuad, t / d);
        }
    }
}
