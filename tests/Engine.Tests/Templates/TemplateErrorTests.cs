/*
 * Pins down how faulty templates are reported: the file, the line, the object path and the field,
 * with a reason. Templates.Load throws a TemplateException with that text, whereas Resources.Load
 * logs it and returns null so that the host keeps running. A missing file or a resource of another
 * type is also null through Resources. The tests compare message text, so rewording an error means
 * changing the data here.
 */
using Engine.Platform;

namespace Engine.Tests.Templating;

public sealed class TemplateErrorTests : TemplateTestBase
{
    static string Probe(string fields) => $$"""
        {
          "components": [ { "type": "TplProbe", "fields": {
            {{fields}}
          } } ],
          "children": [ { "name": "Child" } ]
        }
        """;

    public static TheoryData<string, int, string> BadTemplates => new()
    {
        { "{ \"name\": \"X\",\n  \"components\": [ }", 2, "malformed JSON" },
        { "[1, 2]", 1, "expected an object, not an array" },
        { "{\n \"name\": \"\\ud800\" }", 2, "malformed JSON: a text that is not valid" },
        { "{\n \"colour\": 3 }", 2, "unknown key \"colour\"" },
        { "{\n \"components\": [ { \"type\": \"Nope\" } ] }", 2, "unknown component type \"Nope\"" },
        { "{\n \"components\": [ { \"type\": \"TplTwin\" } ] }", 2, "\"TplTwin\" is ambiguous" },
        { "{\n \"components\": [ { \"type\": \"Transform\" } ] }", 2, "Transform: every object has its transform" },
        { "{\n \"layer\": \"NoSuchLayer\" }", 2, "layer: unknown layer \"NoSuchLayer\"" },
        { "{\n \"children\": [ { \"template\": \"UI/None\" } ] }", 2, "template \"UI/None\"" },
        { Probe("\"Nope\": 1"), 3, "TplProbe.Nope: TplProbe has no template field \"Nope\"" },
        { Probe("\"Count\": \"three\""), 3, "TplProbe.Count: expected a whole number, not a string" },
        { Probe("\"Count\": 1.5"), 3, "TplProbe.Count: expected a whole number, not 1.5" },
        { Probe("\"Mode\": \"Fly\""), 3, "TplProbe.Mode: \"Fly\" is not a TplMode" },
        { Probe("\"Mode\": 12345"), 3, "TplProbe.Mode: 12345 is not a TplMode" },
        { Probe("\"Offset\": [1, 2]"), 3, "TplProbe.Offset: expected an array of 3 numbers" },
        { Probe("\"Tint\": \"#ggg\""), 3, "TplProbe.Tint: \"#ggg\" is not a colour" },
        { Probe("\"Names\": [\"a\", 2]"), 3, "TplProbe.Names[1]: expected a string, not a number" },
        { Probe("\"Range\": [1]"), 3, "TplProbe.Range: not a valid TplRange: two numbers" },
        { Probe("\"Target\": 5"), 3, "TplProbe.Target: expected a reference" },
        { Probe("\"Target\": { \"ref\": \"Missing\" }"), 3, "TplProbe.Target: no object at \"Missing\"" },
        { Probe("\"Peer\": { \"ref\": \"Child\" }"), 3, "TplProbe.Peer: \"Child\" has no TplProbe" },
        { Probe("\"Peer\": { \"ref\": \"\", \"component\": \"TplOther\" }"), 3, "TplProbe.Peer: a TplOther cannot set a field of type TplProbe" },
        { Probe("\"Prefab\": { \"asset\": \"FX/Missing\" }"), 3, "TplProbe.Prefab: no SceneObject resource at \"FX/Missing\"" },
        { Probe("\"Prefab\": { \"asset\": \"../Outside\" }"), 3, "TplProbe.Prefab: \"../Outside\" is not a resource path" },
        { Probe("\"Prefab\": { \"asset\": \"/etc/passwd\" }"), 3, "is not a resource path" },
        { Probe("\"Clicked\": [ { \"ref\": \"\", \"component\": \"TplProbe\", \"method\": \"Fly\" } ]"), 3, "TplProbe.Clicked[0]: TplProbe has no method Fly without parameters" },
        { Probe("\"Clicked\": [ { \"ref\": \"\", \"component\": \"TplProbe\", \"method\": \"Take\", \"argument\": \"x\" } ]"), 3, "TplProbe.Clicked[0].argument: expected a whole number" },
    };

    [Theory]
    [MemberData(nameof(BadTemplates))]
    public void Bad_templates_name_file_line_and_field(string json, int line, string fragment)
    {
        Write("Main/Bad", json);
        var ex = Assert.Throws<TemplateException>(() => Templates.Load("Main/Bad"));
        Assert.StartsWith($"Main/Bad.json line {line}: ", ex.Message);
        Assert.Contains(fragment, ex.Message);

        // Through the resources the same error is logged and the load gives nothing; the host goes on.
        Resources.ClearCache();
        // The cache is emptied first, so this load has to read the file again and meet the error
        // itself.
        Assert.Null(Resources.Load<SceneObject>("Main/Bad"));
        // The whole exception message must appear in the log, so both routes give the same file,
        // line and reason.
        Assert.Contains(Log, l => l.Level == LogLevel.Error && l.Message.Contains(ex.Message));
    }

    [Fact]
    public void Errors_in_children_give_the_object_path()
    {
        Write("Main/Game", """
            {
              "name": "Game",
              "children": [ { "name": "Session",
                "components": [ { "type": "TplProbe",
                  "fields": { "Speed": "fast" } } ] } ]
            }
            """);
        var ex = Assert.Throws<TemplateException>(() => Templates.Load("Main/Game"));
        // The object path starts below the root: "Session/TplProbe.Speed" leaves out "Game", which
        // the file name already identifies.
        Assert.Equal("Main/Game.json line 5: Session/TplProbe.Speed: expected a number, not a string", ex.Message);
    }

    [Fact]
    public void Templates_nesting_in_a_cycle_are_refused()
    {
        // A and B nest each other, so loading either would never end without a check; the message
        // lists the chain from the first template back to itself.
        Write("A", """{ "children": [ { "template": "B" } ] }""");
        Write("B", """{ "children": [ { "template": "A" } ] }""");
        var ex = Assert.Throws<TemplateException>(() => Templates.Load("A"));
        Assert.Contains("templates nest in a cycle: A > B > A", ex.Message);
    }

    [Theory]
    [InlineData("Missing/Thing")]
    [InlineData("../Outside")]
    [InlineData("/etc/hostname")]
    [InlineData("Main//Game")]
    public void Missing_and_escaping_paths_load_nothing(string path)
    {
        // This file really exists beside the root, so "../Outside" gives null because the path is
        // refused and not because nothing is there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(Root)!, "Outside.json"), "{}");
        Assert.Null(Resources.Load<SceneObject>(path));
        // The same paths throw here, since a direct template load has no null result to give back.
        Assert.Throws<TemplateException>(() => Templates.Load(path));
    }

    [Fact]
    public void A_resource_of_another_type_is_none()
    {
        Write("Plain", """{ "components": [ { "type": "TplOther" } ] }""");
        // The whole number 2 is accepted for Volume and read back as 2f.
        Write("Tuning", """{ "settings": "TplSettings", "fields": { "Volume": 2 } }""");
        Assert.Null(Resources.Load<TplProbe>("Plain"));
        Assert.Null(Resources.Load<TplSettings>("Plain"));
        Assert.Null(Resources.Load<TplOther>("Tuning"));
        // The file is valid but holds settings, so it cannot be loaded as an object template;
        // LoadSettings below reads the same file.
        Assert.Throws<TemplateException>(() => Templates.Load("Tuning"));
        Assert.Equal(2f, Templates.LoadSettings<TplSettings>("Tuning").Volume);
        // Asking for the wrong type counts as "not found" and must not fill the log with errors.
        Assert.DoesNotContain(Log, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Settings have no components, so a field error starts with the settings type, as in
    /// "TplSettings.Volume".
    /// </summary>
    [Theory]
    [InlineData("""{ "settings": "Nope" }""", "unknown settings type \"Nope\"")]
    [InlineData("""{ "settings": "TplSettings", "fields": { "Volume": true } }""", "TplSettings.Volume: expected a number, not a bool")]
    [InlineData("""{ "settings": "TplSettings", "fields": { "Loud": 1 } }""", "TplSettings has no template field \"Loud\"")]
    public void Bad_settings_assets_name_the_field(string json, string fragment)
    {
        Write("Tuning", json);
        Assert.Null(Resources.Load<TplSettings>("Tuning"));
        Assert.Contains(Log, l => l.Level == LogLevel.Error && l.Message.Contains("Tuning.json line 1: ") && l.Message.Contains(fragment));
    }
}
