/*
 * Measures one round of copying and destroying an object tree. Setup composes a JSON template as
 * text and turns it into the prefab once; each call then clones that prefab and destroys the
 * clone, so copies do not pile up between calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

/// <summary>Copying a 31-object template (a root, 5 branches of 5 leaves) whose components hold values, lists and references.</summary>
[MemoryDiagnoser]
public class TemplateBenchmarks
{
    HeadlessHost _host = null!;
    SceneObject _prefab = null!;

    public sealed class BenchPart : Component
    {
        [TemplateField] public float Speed;
        [TemplateField] public Vector3 Offset;
        [TemplateField] public string Label = "";
        [TemplateField] public List<int> Marks = new();
        [TemplateField] public Transform? Anchor;
        [TemplateField] public BenchPart? Peer;
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Loop.Scenes.Register(0, "bench", _ => { });
        _host.Loop.Scenes.Load(0);
        // Goes into all 31 objects, so each Peer refers to the one leaf at B0/L0. The type, field
        // and path names must match BenchPart and the names made in the loops below.
        const string part = """{ "type": "BenchPart", "fields": { "Speed": 2, "Offset": [1, 2, 3], "Label": "x", "Marks": [1, 2, 3], "Anchor": { "ref": "" }, "Peer": { "ref": "B0/L0", "component": "BenchPart" } } }""";
        var branches = new List<string>();
        for (int b = 0; b < 5; b++)
        {
            var leaves = new List<string>();
            // With two dollar signs, single braces are JSON text and double braces insert a value:
            // l = 3 gives "L3".
            for (int l = 0; l < 5; l++) leaves.Add($$"""{ "name": "L{{l}}", "components": [ {{part}} ] }""");
            branches.Add($$"""{ "name": "B{{b}}", "components": [ {{part}} ], "children": [ {{string.Join(",", leaves)}} ] }""");
        }
        _prefab = Templates.FromJson($$"""{ "name": "Root", "components": [ {{part}} ], "children": [ {{string.Join(",", branches)}} ] }""");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void InstantiateAndDestroy()
    {
        var copy = Objects.Instantiate(_prefab);
        EngineObject.DestroyImmediate(copy);
    }
}
