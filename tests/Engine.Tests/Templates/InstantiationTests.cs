/*
 * Checks how object templates written as JSON become live copies. A test writes files with Write,
 * loads them through Resources or Templates into a dormant template, and copies that with
 * Objects.Instantiate or takes copies built ahead from a CopyStock. TplProbe components carry the
 * references and data to compare, and count their wakes; the wakes also land in the static
 * TplLog.Lines, whose order some tests compare. Other tests copy live objects built in code, to
 * cover activity flags, placement and references that lead outside the copied tree.
 */
using System.Numerics;

namespace Engine.Tests.Templating;

public sealed class InstantiationTests : TemplateTestBase
{
    /// <summary>
    /// Paths in "ref" start at the template's root, and adding "component" picks a component on the
    /// object found instead of the object. The comment and the trailing commas are part of the
    /// test: the reader must accept them. Wheel is inactive and has a probe of its own, which
    /// matters wherever probes or wakes are counted.
    /// </summary>
    const string Car = """
        // a car with internal references
        {
          "name": "Car", "tag": "Player", "layer": 4,
          "components": [
            { "type": "TplProbe", "fields": {
                "Target": { "ref": "Body/Wheel" },
                "Anchor": { "ref": "Body" },
                "Peer": { "ref": "Body/Wheel", "component": "TplProbe" },
                "Points": [ { "ref": "" }, { "ref": "Body" } ],
                "Stats": { "Hp": 3, "Marks": [1, 2] },
                "Levels": [ { "Hp": 1 }, { "Hp": 2 } ],
              } },
          ],
          "children": [
            { "name": "Body", "position": [0, 1, 0], "rotation": [0, 90, 0], "scale": 2,
              "children": [ { "name": "Wheel", "active": false, "components": [ { "type": "TplProbe" } ] } ] },
          ],
        }
        """;

    /// <summary>
    /// The log is static and outlives a test, so lines left by an earlier one would break the exact
    /// comparisons.
    /// </summary>
    public InstantiationTests() => TplLog.Lines.Clear();

    [Fact]
    public void Template_copies_point_into_themselves_and_own_their_data()
    {
        Write("Cars/Car", Car);
        var prefab = Resources.Load<SceneObject>("Cars/Car")!;
        Assert.NotNull(prefab);
        // Loading again gives the same template, and loading by component type gives the component
        // on that same template, not on a second one.
        Assert.Same(prefab, Resources.Load<SceneObject>("Cars/Car"));
        Assert.Same(prefab.GetComponent<TplProbe>(), Resources.Load<TplProbe>("Cars/Car"));
        // Only the root's probe is listed; the one on Wheel is not.
        Assert.Equal([prefab.GetComponent<TplProbe>()!], Resources.LoadAll<TplProbe>("Cars"));

        var a = Objects.Instantiate(prefab);
        var b = Objects.Instantiate(prefab);
        foreach (var copy in new[] { a, b })
        {
            var probe = copy.GetComponent<TplProbe>()!;
            var body = copy.Transform.Find("Body")!;
            var wheel = body.Find("Wheel")!.SceneObject;
            Assert.Equal("Car(Clone)", copy.Name);
            Assert.Equal(("Player", 4), (copy.Tag, copy.Layer));
            // References must land on this copy's own parts. As the loop checks both copies, a
            // link left on the template or shared between the copies would fail.
            Assert.Same(wheel, probe.Target);
            Assert.Same(body, probe.Anchor);
            Assert.Same(wheel.GetComponent<TplProbe>(), probe.Peer);
            Assert.Equal([copy.Transform, body], probe.Points);
            Assert.False(wheel.ActiveSelf);
            Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
            Assert.Equal(new Vector3(2), body.LocalScale);
            Assert.Equal(90f, body.LocalEulerAngles.Y, 3);
            Assert.Equal(3, probe.Stats.Hp);
            Assert.Equal([1, 2], probe.Stats.Marks);
        }
        var pa = a.GetComponent<TplProbe>()!;
        var pb = b.GetComponent<TplProbe>()!;
        // Plain data is copied in depth: the Stats object, the list inside it and the elements of
        // Levels are separate for each copy.
        Assert.NotSame(pa.Stats, pb.Stats);
        Assert.NotSame(pa.Stats.Marks, pb.Stats.Marks);
        Assert.NotSame(pa.Levels[0], pb.Levels[0]);
        Assert.Equal(2, pb.Levels[1].Hp);

        // The template itself stays dormant: never woken, in no loaded scene, found by no search.
        Assert.Equal(0, prefab.GetComponent<TplProbe>()!.WakeCount);
        Assert.False(prefab.ActiveInHierarchy);
        // Two copies hold four probes, but both Wheel ones are inactive, so the 2 found are the
        // root probes and the template adds none.
        Assert.Equal(2, Scenes.FindAll<TplProbe>().Count);
        Assert.DoesNotContain(prefab, ActiveScene.Roots);
    }

    // Stocked copies are built ahead but must come out as a copy made at the take would: woken only then, under
    // the given parent, pointing into themselves; past the stock a copy is made, and untaken ones go with Clear.
    [Fact]
    public void Stocked_copies_wake_when_taken_as_fresh_copies_and_untaken_ones_are_cleared()
    {
        Write("Cars/Car", Car);
        var prefab = Resources.Load<SceneObject>("Cars/Car")!;
        var holder = new SceneObject("Holder");
        var stock = new CopyStock(prefab);
        stock.Fill(2);
        // Filling the stock must stay invisible: nothing has woken and no search finds the copies.
        Assert.Empty(TplLog.Lines);
        Assert.Empty(Scenes.FindAll<TplProbe>());

        var first = stock.Take(holder.Transform);
        // Given a component of the template, this returns its counterpart in the copy, so callers
        // need no lookup.
        var second = stock.TakeCopyOf(prefab.GetComponent<TplProbe>()!, holder.Transform);
        // The stock held 2, so this third copy is made on the spot and must pass the same checks
        // as the others.
        var third = stock.Take(holder.Transform);
        Assert.Equal(0, stock.Count);
        foreach (var copy in new[] { first, second.SceneObject, third })
        {
            var probe = copy.GetComponent<TplProbe>()!;
            Assert.Equal("Car(Clone)", copy.Name);
            Assert.Same(holder.Transform, copy.Transform.Parent);
            Assert.Same(copy.Transform.Find("Body"), probe.Anchor);
            // One wake rules out waking both at the fill and at the take; WokeWithPeer shows that
            // references were already set by then.
            Assert.Equal((1, true), (probe.WakeCount, probe.WokeWithPeer));
        }
        Assert.NotSame(first.GetComponent<TplProbe>()!.Stats, second.Stats);
        // One line per copy, since the inactive Wheel stays silent, and the name already ends in
        // (Clone) when the wake runs.
        Assert.Equal(new[] { "wake Car(Clone)", "wake Car(Clone)", "wake Car(Clone)" }, TplLog.Lines);

        // Compared as a difference, because other roots, which this test does not count, may be
        // dormant already.
        int dormant = ObjectCloner.Dormant.Roots.Count;
        stock.Fill(1);
        Assert.Equal(dormant + 1, ObjectCloner.Dormant.Roots.Count);
        stock.Clear();
        // The counts are read after a frame, so the test does not demand that Clear removes the
        // copies at once.
        Host.Step();
        Assert.Equal(0, stock.Count);
        Assert.Equal(dormant, ObjectCloner.Dormant.Roots.Count);
        // Still the three wakes from before: the cleared copy went away without waking.
        Assert.Equal(3, TplLog.Lines.Count(l => l.StartsWith("wake", StringComparison.Ordinal)));
    }

    [Fact]
    public void Wake_runs_inside_instantiation_with_references_set_and_start_waits_for_the_frame()
    {
        Write("Pair", """
            { "name": "Pair", "components": [ { "type": "TplProbe", "fields": { "Peer": { "ref": "Child", "component": "TplProbe" } } } ],
              "children": [ { "name": "Child", "components": [ { "type": "TplProbe", "fields": { "Peer": { "ref": "", "component": "TplProbe" } } } ] } ] }
            """);
        // Instantiating a component copies its whole object and returns the matching component of
        // the copy.
        var copy = Objects.Instantiate(Resources.Load<TplProbe>("Pair")!);

        // The parent wakes before its child, and only the root's name gets the (Clone) ending.
        Assert.Equal(["wake Pair(Clone)", "wake Child"], TplLog.Lines);
        var child = copy.Transform.Find("Child")!.SceneObject.GetComponent<TplProbe>()!;
        Assert.True(copy.WokeWithPeer && child.WokeWithPeer);
        // Waking is finished when Instantiate returns, but starting is left to the next frame
        // step.
        Assert.False(copy.HasStarted);

        Host.Step();
        Assert.True(copy.HasStarted && child.HasStarted);
    }

    [Fact]
    public void Inactive_and_disabled_parts_are_copied_as_they_are()
    {
        var original = new SceneObject("Live");
        var probe = original.AddComponent<TplProbe>();
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(original.Transform, false);
        hidden.AddComponent<TplProbe>();
        hidden.SetActive(false);
        probe.Enabled = false;

        var copy = Objects.Instantiate(original);
        var copiedProbe = copy.GetComponent<TplProbe>()!;
        var copiedHidden = copy.Transform.Find("Hidden")!.SceneObject;
        Assert.False(copiedProbe.Enabled);
        // Being disabled does not hold back the wake, while being on an inactive object does until
        // that object is activated.
        Assert.Equal(1, copiedProbe.WakeCount);
        Assert.False(copiedHidden.ActiveSelf);
        Assert.Equal(0, copiedHidden.GetComponent<TplProbe>()!.WakeCount);

        copiedHidden.SetActive(true);
        Assert.Equal(1, copiedHidden.GetComponent<TplProbe>()!.WakeCount);
    }

    [Fact]
    public void Clone_of_a_live_object_keeps_outside_references_and_remaps_inside_ones()
    {
        var outside = new SceneObject("Outside");
        var original = new SceneObject("Live");
        var probe = original.AddComponent<TplProbe>();
        var child = new SceneObject("Child");
        child.Transform.SetParent(original.Transform, false);
        // This object is not below the one being copied, so the copy must keep pointing at it; the
        // next two references lead inside and must be moved to the copy's own parts.
        probe.Target = outside;
        probe.Anchor = child.Transform;
        probe.Peer = probe;
        probe.Names.Add("x");
        probe.NotCopied = 99;
        probe.Gain = 0.5f;

        var copy = Objects.Instantiate(probe);
        Assert.NotSame(probe, copy);
        Assert.Same(outside, copy.Target);
        Assert.Same(copy.SceneObject.Transform.Find("Child"), copy.Anchor);
        Assert.Same(copy, copy.Peer);
        Assert.Equal(["x"], copy.Names);
        Assert.NotSame(probe.Names, copy.Names);
        // This field is left out of copying: the copy reads 7 although the source was set to 99.
        Assert.Equal(7, copy.NotCopied);
        Assert.Equal(0.5f, copy.Gain);
    }

    [Fact]
    public void Copies_go_to_the_active_scene_root_or_under_a_parent()
    {
        var original = new SceneObject("Thing");
        original.Transform.LocalPosition = new Vector3(1, 2, 3);
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);

        var atRoot = Objects.Instantiate(original);
        Assert.Contains(atRoot, ActiveScene.Roots);
        Assert.Null(atRoot.Transform.Parent);

        var local = Objects.Instantiate(original, parent.Transform);
        Assert.Same(parent.Transform, local.Transform.Parent);
        // By default the local position is kept, which puts the copy at (11, 2, 3) in the world.
        Assert.Equal(new Vector3(1, 2, 3), local.Transform.LocalPosition);
        Assert.DoesNotContain(local, ActiveScene.Roots);

        // Here the world position is kept instead, so under a parent at x = 10 the local x has to
        // become -9.
        var world = Objects.Instantiate(original, parent.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 2, 3), world.Transform.Position);
    }

    [Fact]
    public void Nested_templates_are_copied_in_with_overrides_and_can_be_referenced()
    {
        Write("UI/Page", """{ "name": "Page", "components": [ { "type": "TplProbe", "fields": { "Count": 5, "Anchor": { "ref": "Title" } } } ], "children": [ { "name": "Title" } ] }""");
        // The same page is nested twice: the first keeps its own name, the second overrides name,
        // activity and position. The window's references reach into the second by its new name.
        Write("UI/Window", """
            { "name": "Window",
              "components": [ { "type": "TplProbe", "fields": { "Peer": { "ref": "Second", "component": "TplProbe" }, "Target": { "ref": "Second/Title" } } } ],
              "children": [
                { "template": "UI/Page" },
                { "template": "UI/Page", "name": "Second", "active": false, "position": [0, 5, 0] },
              ] }
            """);
        var window = Objects.Instantiate(Templates.Load("UI/Window"));
        var first = window.Transform.Find("Page")!;
        var second = window.Transform.Find("Second")!;
        var probe = window.GetComponent<TplProbe>()!;

        Assert.Same(second.SceneObject.GetComponent<TplProbe>(), probe.Peer);
        Assert.Same(second.Find("Title")!.SceneObject, probe.Target);
        // The count comes from the page's own file, which shows that overriding other values
        // leaves the fields alone.
        Assert.Equal(5, probe.Peer!.Count);
        // Both pages hold a Title under the same path, so each Anchor must resolve within its own
        // page.
        Assert.Same(second.Find("Title"), probe.Peer.Anchor);
        Assert.Same(first.Find("Title"), first.SceneObject.GetComponent<TplProbe>()!.Anchor);
        Assert.False(second.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 5, 0), second.LocalPosition);
    }

    [Fact]
    public void A_template_may_hold_itself_and_other_resources_as_assets()
    {
        Write("Settings/Audio", """{ "settings": "TplSettings", "fields": { "Volume": 0.25, "Player": "#ff000080" } }""");
        // The template names itself as an asset, so loading it must not recurse without end.
        Write("FX/Boom", """{ "components": [ { "type": "TplProbe", "fields": { "Prefab": { "asset": "FX/Boom" }, "Settings": { "asset": "Settings/Audio" } } } ] }""");

        var settings = Resources.Load<TplSettings>("Settings/Audio")!;
        Assert.Equal(0.25f, settings.Volume);
        Assert.Equal(1f, settings.Player.R);
        // The last two hex digits are alpha: 0x80 is 128, about 0.502 of 255.
        Assert.Equal(128 / 255f, settings.Player.A, 4);
        // Asking for the wrong kind gives null in both directions, settings as an object and an
        // object as settings.
        Assert.Null(Resources.Load<SceneObject>("Settings/Audio"));
        Assert.Null(Resources.Load<TplSettings>("FX/Boom"));

        var prefab = Resources.Load<SceneObject>("FX/Boom")!;
        // The file gives no name, so the last part of its path is used.
        Assert.Equal("Boom", prefab.Name);
        var copy = Objects.Instantiate(prefab).GetComponent<TplProbe>()!;
        // An asset is shared: the copy holds the very settings object that was loaded, unlike the
        // plain data, which is duplicated.
        Assert.Same(settings, copy.Settings);
        Assert.NotNull(copy.Prefab);
    }
}
