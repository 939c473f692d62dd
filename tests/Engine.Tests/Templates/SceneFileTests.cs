/*
 * Turns scene files into registered scenes and loads them by build index. SceneFiles.RegisterAll
 * reads the headers under Scenes and adds valid files to the host's scene list; the roots are
 * built anew at each load. A file without a usable index is reported at registration, but bad
 * content shows only when its scene is loaded.
 */
using Engine.Platform;

namespace Engine.Tests.Templating;

public sealed class SceneFileTests : TemplateTestBase
{
    /// <summary>
    /// Clears the static log that probes write to, as it outlives a single test.
    /// </summary>
    public SceneFileTests() => TplLog.Lines.Clear();

    [Fact]
    public void Registered_scene_files_build_their_roots_when_loaded()
    {
        Write("Scenes/boot", """{ "buildIndex": 5, "name": "boot", "roots": [ { "name": "Loader", "components": [ { "type": "TplProbe" } ] } ] }""");
        Write("Scenes/game", """
            { "buildIndex": 6, "name": "game", "roots": [
                { "name": "Root", "components": [ { "type": "TplProbe", "fields": { "Peer": { "ref": "Other/Child", "component": "TplProbe" } } } ] },
                { "name": "Other", "children": [ { "name": "Child", "components": [ { "type": "TplProbe" } ] } ] },
            ] }
            """);
        // The header is valid, so this file registers; its unknown component type comes to light
        // only on loading.
        Write("Scenes/broken", """{ "buildIndex": 7, "name": "broken", "roots": [ { "components": [ { "type": "Nope" } ] } ] }""");
        Write("Scenes/notes", """{ "name": "no index" }""");

        // Four files are written and three registered: notes has no build index and leaves an
        // error in the log instead.
        Assert.Equal(3, SceneFiles.RegisterAll(Host.Loop.Scenes));
        Assert.Contains(Log, l => l.Level == LogLevel.Error && l.Message.Contains("Scenes/notes.json"));

        var op = Scenes.LoadAdditiveAsync(6);
        // The asynchronous load advances with the host's frames; the limit of 10 keeps a load that
        // never finishes from hanging the test.
        Assert.True(Host.RunUntil(() => op.IsDone, 10));
        var scene = op.Scene!;
        Assert.Equal(["Root", "Other"], [scene.Roots[0].Name, scene.Roots[1].Name]);
        var root = scene.Roots[0].GetComponent<TplProbe>()!;
        // In a scene file the first part of a ref names a root, so "Other/Child" reaches across
        // from one root to another.
        Assert.Same(scene.Roots[1].Transform.Find("Child")!.SceneObject.GetComponent<TplProbe>(), root.Peer);
        Assert.True(root.WokeWithPeer);

        // A second load builds fresh objects.
        var again = Host.Loop.Scenes.Load(6, additive: true);
        Assert.NotSame(root, again.Roots[0].GetComponent<TplProbe>());

        // Bad content: the scene loads empty, the error is logged, the loop goes on.
        var broken = Host.Loop.Scenes.Load(7, additive: true);
        Assert.Equal(0, broken.RootCount);
        Assert.Contains(Log, l => l.Level == LogLevel.Error && l.Message.Contains("Scenes/broken.json line 1: ") && l.Message.Contains("unknown component type \"Nope\""));
        Host.Step();
    }

    [Fact]
    public void A_scene_file_without_its_header_is_refused()
    {
        Write("Scenes/odd", """{ "buildIndex": -1, "name": "odd", "roots": [] }""");
        // Read directly, a bad header throws, while RegisterAll above logs the problem and carries
        // on.
        var ex = Assert.Throws<TemplateException>(() => SceneFiles.FromTemplate("Scenes/odd"));
        Assert.Equal("Scenes/odd.json line 1: buildIndex: expected a build index of 0 or more", ex.Message);
    }
}
