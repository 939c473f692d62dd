/*
 * Checks how JSON text becomes typed field values, layers and component types. Most tests pass a
 * fields object to Build, which wraps it in a one-component template, loads it and returns the
 * TplProbe to compare. The second half declares an abstract step class with two concrete kinds and
 * checks that a $type key selects the class of a list element, that instantiating copies the
 * elements, and that bad keys produce a TemplateException naming the place.
 */
using System.Numerics;

namespace Engine.Tests.Templating;

public sealed class TemplateValueTests : TemplateTestBase
{
    /// <summary>
    /// The doubled dollar sign makes {{fields}} the interpolation hole, so single braces stay
    /// literal JSON. The text must be a complete JSON object.
    /// </summary>
    static TplProbe Build(string fields) =>
        Templates.FromJson($$"""{ "components": [ { "type": "TplProbe", "fields": {{fields}} } ] }""", "Test.json").GetComponent<TplProbe>()!;

    [Fact]
    public void Plain_values_enums_and_vectors()
    {
        // Covers several leniencies at once: the trailing comma is accepted, Offset omits y and
        // gets 0 there, and Turn is given as three Euler angles in degrees. Mask uses 4294967295,
        // the largest uint, which would overflow an int.
        var p = Build("""
            {
              "Count": -3, "Speed": 1.5e1, "Label": "hi", "Flag": true, "Mode": "Jump", "Mask": 4294967295,
              "Size": [1, 2], "Offset": { "x": 1, "z": 3 }, "Turn": [0, 90, 0],
              "Weights": [0.5, 1], "Names": ["a", "b"], "Ids": [4, 5], "_secret": 9, "Gain": 2,
              "Range": [1, 4], "Curve": [ {"t": 0}, {"t": 1}, {"t": 2} ],
            }
            """);
        Assert.Equal((-3, 15f, "hi", true, TplMode.Jump, uint.MaxValue), (p.Count, p.Speed, p.Label, p.Flag, p.Mode, p.Mask));
        Assert.Equal(new Vector2(1, 2), p.Size);
        Assert.Equal(new Vector3(1, 0, 3), p.Offset);
        Assert.Equal(90f, Mathx.ToEuler(p.Turn).Y, 3);
        Assert.Equal([0.5f, 1f], p.Weights);
        Assert.Equal(["a", "b"], p.Names);
        Assert.Equal([4, 5], p.Ids);
        Assert.Equal((9, 2f), (p.Secret, p.Gain));
        Assert.Equal((1f, 4f), (p.Range!.Min, p.Range.Max));
        Assert.Equal(3, p.Curve!.Keys);
        // Enums are accepted by number as well as by name; 1 is Run because Idle is 0.
        Assert.Equal(TplMode.Run, Build("""{ "Mode": 1 }""").Mode);
    }

    /// <summary>
    /// Hex pairs are divided by 255, so 80 (128) becomes 128/255. Alpha is 1 when the text has six
    /// digits or the array three channels.
    /// </summary>
    [Theory]
    [InlineData("\"#ff8000\"", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("\"#00000080\"", 0f, 0f, 0f, 128 / 255f)]
    [InlineData("[0.5, 0.25, 1, 0.5]", 0.5f, 0.25f, 1f, 0.5f)]
    [InlineData("[1, 1, 1]", 1f, 1f, 1f, 1f)]
    public void Colours_from_hex_or_channels(string json, float r, float g, float b, float a)
    {
        var p = Build($$"""{ "Tint": {{json}} }""");
        Assert.Equal((r, g, b, a), (p.Tint.R, p.Tint.G, p.Tint.B, p.Tint.A));
    }

    [Fact]
    public void Byte_colours_keep_their_own_range()
    {
        // Hex 0a, 14 and 1e are 10, 20 and 30, stored unscaled, with alpha filled in as 255. Array
        // channels for a byte colour are likewise 0 to 255, not 0 to 1.
        var p = Build("""{ "Tint32": "#0a141e" }""");
        Assert.Equal((10, 20, 30, 255), (p.Tint32.R, p.Tint32.G, p.Tint32.B, p.Tint32.A));
        Assert.Equal(200, Build("""{ "Tint32": [200, 0, 0, 255] }""").Tint32.R);
        Assert.Equal(new Vector4(1, 0, 0, 1), Build("""{ "Tint4": "#ff0000" }""").Tint4);
    }

    [Fact]
    public void Data_objects_keep_defaults_for_fields_left_out()
    {
        // Stats omits Speed and keeps 2, and the new list element omits Hp and gets 10, so
        // elements must be built through their initialisers.
        var p = Build("""{ "Stats": { "Hp": 4 }, "Levels": [ { "Speed": 9 } ] }""");
        Assert.Equal((4, 2f), (p.Stats.Hp, p.Stats.Speed));
        Assert.Equal((10, 9f), (p.Levels[0].Hp, p.Levels[0].Speed));
    }

    [Fact]
    public void Named_layers_come_from_code_or_the_layer_table()
    {
        // Ground and UI_FX come from the file and Coded from Define, so both sources have to be
        // consulted together; a plain number bypasses the names.
        Write("Settings/Layers", """{ "layers": { "Ground": 8, "UI_FX": 9 } }""");
        Layers.Define(12, "Coded");
        var obj = Templates.FromJson("""{ "layer": "Ground", "children": [ { "name": "A", "layer": "Coded" }, { "name": "B", "layer": 3 } ] }""");
        Assert.Equal(8, obj.Layer);
        Assert.Equal(12, obj.Transform.Find("A")!.SceneObject.Layer);
        Assert.Equal(3, obj.Transform.Find("B")!.SceneObject.Layer);
        Assert.Equal(9, Layers.NameToLayer("UI_FX"));
    }

    /// <summary>
    /// TplLoose exists both without a namespace and in TwinA, and the bare name must pick the
    /// former. TplTwin exists in TwinA and TwinB, so its full name is used.
    /// </summary>
    [Theory]
    [InlineData("TplLoose", typeof(global::TplLoose))]
    [InlineData("Engine.Tests.Templating.TwinA.TplLoose", typeof(TwinA.TplLoose))]
    [InlineData("Engine.Tests.Templating.TwinB.TplTwin", typeof(TwinB.TplTwin))]
    [InlineData("TplOther", typeof(TplOther))]
    public void Component_types_by_short_or_full_name(string name, Type expected)
    {
        var obj = Templates.FromJson($$"""{ "components": [ { "type": "{{name}}" } ] }""");
        // The listed component sits at index 1 because index 0 is already taken on the new object.
        Assert.IsType(expected, obj.GetComponentAt(1));
    }
}

/// <summary>
/// Being abstract, it cannot be created from a list element that lacks a $type key.
/// </summary>
public abstract class TplStep { [TemplateField] public float Delay; }
public sealed class TplWaitStep : TplStep { [TemplateField] public int Frames; }
public sealed class TplSayStep : TplStep { [TemplateField] public string Text = ""; }
public sealed class TplSteps : Component { [TemplateField] public List<TplStep> Steps = new(); }

public sealed class PolymorphicDataTests : TemplateTestBase
{
    [Fact]
    public void Type_key_picks_the_concrete_class_of_each_element_and_copies_keep_it()
    {
        var prefab = Templates.FromJson("""
            { "components": [ { "type": "TplSteps", "fields": { "Steps": [
                { "$type": "TplWaitStep", "Delay": 0.5, "Frames": 3 },
                { "$type": "TplSayStep", "Text": "go" } ] } } ] }
            """, "Steps.json");
        var copy = Objects.Instantiate(prefab).GetComponent<TplSteps>()!;
        var wait = Assert.IsType<TplWaitStep>(copy.Steps[0]);
        Assert.Equal((0.5f, 3), (wait.Delay, wait.Frames));
        Assert.Equal("go", Assert.IsType<TplSayStep>(copy.Steps[1]).Text);
        // The copy must own its steps; a shared instance would let a change to one object alter
        // the prefab.
        Assert.NotSame(prefab.GetComponent<TplSteps>()!.Steps[0], wait);
    }

    /// <summary>
    /// Three failures: no key on an abstract element type, an unknown name, and a real class that
    /// isn't a TplStep. Each message must hold the element's path, Steps[0], plus the listed text.
    /// </summary>
    [Theory]
    [InlineData("""{ "Delay": 1 }""", "cannot create")]
    [InlineData("""{ "$type": "TplNoSuchStep" }""", "TplNoSuchStep")]
    [InlineData("""{ "$type": "TplSteps" }""", "TplSteps")]
    public void Bad_type_keys_name_the_field(string element, string expected)
    {
        var ex = Assert.Throws<TemplateException>(() => Templates.FromJson(
            $$"""{ "components": [ { "type": "TplSteps", "fields": { "Steps": [ {{element}} ] } } ] }""", "Steps.json"));
        Assert.Contains("Steps[0]", ex.Message);
        Assert.Contains(expected, ex.Message);
    }
}
