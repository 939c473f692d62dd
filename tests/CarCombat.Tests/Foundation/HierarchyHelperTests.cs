/*
 * Checks the name, layer, path, search and component helpers on small scene trees built by hand.
 * Child creates and parents a node, and each test then calls helpers on the tree and compares
 * nodes by reference, so finding another object with the same name counts as a failure. The
 * headless host is a field because scene objects are created inside the tests; it is set up before
 * each test and released by Dispose after it.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace CarCombat.Tests.Foundation;

public class HierarchyHelperTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static SceneObject Child(SceneObject parent, string name)
    {
        // The second argument is false, so the child keeps its local values instead of its world
        // placement when it is attached.
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// A node's own name counts only when it has no parent: the root "Target" finds itself, while
    /// the second "Twin" gets null for its own name. The search still descends into later siblings,
    /// as "Deep" sits under the second twin.
    /// </summary>
    [Fact]
    public void FindRecursive_matches_roots_by_name_and_only_the_first_of_equal_siblings()
    {
        var root = new SceneObject("Target");
        Assert.Same(root.Transform, root.Transform.FindRecursive("Target"));

        var top = new SceneObject("Top");
        var first = Child(top, "Twin");
        var second = Child(top, "Twin");
        var deep = Child(second, "Deep");
        Assert.Same(first.Transform, top.Transform.FindRecursive("Twin"));
        Assert.Same(deep.Transform, top.Transform.FindRecursive("Deep"));
        Assert.Null(second.Transform.FindRecursive("Twin"));
        Assert.Null(top.FindChildRecursive("Nothing"));
    }

    [Fact]
    public void Layers_skip_the_excepted_subtree()
    {
        var root = new SceneObject("Root");
        var keep = Child(root, "Keep");
        keep.Layer = 5;
        var under = Child(keep, "Under");
        var other = Child(root, "Other");
        // Layer 5 stops the walk at Keep, so Under stays at 0 although its own layer is not the
        // excepted one, while Root and Other become 3.
        root.SetLayerRecursive(3, except_layer: 5);
        Assert.Equal((3, 5, 0, 3), (root.Layer, keep.Layer, under.Layer, other.Layer));
        Assert.True(root.CompareLayers(1 << 3));
        Assert.False(keep.Transform.CompareLayers(1 << 3));

        // This call has no exception and starts below its target: Keep and Under become 7, and
        // Root stays at 3.
        root.Transform.SetChildLayers(7);
        Assert.Equal((3, 7, 7), (root.Layer, keep.Layer, under.Layer));
    }

    /// <summary>
    /// The name is cut at its first opening bracket and the space before it goes too, so "A (x) B
    /// (y)" loses the B as well.
    /// </summary>
    [Theory]
    [InlineData("Car(Clone)", "Car")]
    [InlineData("Wheel (1)", "Wheel")]
    [InlineData("A (x) B (y)", "A")]
    public void ClearName_strips_copy_decorations(string name, string expected)
    {
        var obj = new SceneObject(name);
        obj.Transform.ClearName();
        Assert.Equal(expected, obj.Name);
    }

    [Fact]
    public void Paths_and_missing_children()
    {
        var a = new SceneObject("A");
        var b = Child(a, "B");
        Assert.Equal("A/B", b.GetFullPath());
        // The slash separates path levels, so one inside a name is replaced by the look-alike
        // character U+2215.
        Assert.Equal("A\u2215B", "A/B".EscapeSlash());
        Assert.Same(b, a.GetChild("B"));
        Assert.Equal("Child not found C", Assert.Throws<Exception>(() => a.GetChild("C")).Message);
        Assert.True(b.BelongsTo(a));
        Assert.False(a.BelongsTo(b));
        Assert.Same(a, b.GetParent());
        Assert.Equal("Object A/B must have component Marker\n", Assert.Throws<Exception>(() => b.AsComponent<Marker>()).Message);
    }

    [Fact]
    public void Breadth_first_search_includes_the_target()
    {
        var a = new SceneObject("X");
        // A node without children yields null even for its own name; once B is attached, the same
        // call returns the node itself.
        Assert.Null(a.Transform.GetChildRecursive("X"));
        var b = Child(a, "B");
        var deepX = Child(b, "X2");
        // The shallower X2 is added after the deeper one, so a depth-first walk through B would
        // return the wrong node.
        var c = Child(a, "X2");
        Assert.Same(a.Transform, a.Transform.GetChildRecursive("X"));
        Assert.Same(c.Transform, a.Transform.GetChildRecursive("X2"));
        Assert.NotSame(deepX.Transform, a.Transform.GetChildRecursive("X2"));
    }

    [Fact]
    public void Children_switch_and_components_are_found_or_added_once()
    {
        var root = new SceneObject("Root");
        var left = Child(root, "Left");
        var right = Child(root, "Right");
        root.SelectChild("Right");
        Assert.Equal((false, true), (left.ActiveSelf, right.ActiveSelf));
        root.SetActiveAllChildren(true);
        Assert.True(left.ActiveSelf);
        left.Hide();
        Assert.False(left.ActiveSelf);

        var marker = right.AddComponentOnce<Marker>();
        Assert.Same(marker, right.GetOrCreate<Marker>());
        Assert.Same(marker, root.GetChild<Marker>());
        Assert.Same(marker, root.Transform.GetFirstComponent<Marker>());
        var all = new List<Marker>();
        // Lone has a Marker but sits outside the root's tree, so a collected count of one shows
        // that the walk stays below root.
        new SceneObject("Lone").AddComponent<Marker>();
        root.Transform.GetComponentsRecursive(all);
        Assert.Single(all);

        root.Transform.Position = new Vector3(0f, 1f, 0f);
        right.Transform.LocalPosition = new Vector3(3f, 0f, 5f);
        right.Transform.SetLocalPositionY(4f);
        Assert.Equal(new Vector3(3f, 4f, 5f), right.Transform.LocalPosition);
        // Root sits at height 1 without rotation or scale, so local height 4 is world height 5.
        // Setting world height 2 must therefore store 2 - 1 = 1 locally and leave x and z alone.
        Assert.Equal(5f, right.Transform.Position.Y);
        right.Transform.SetPositionY(2f);
        Assert.Equal(2f, right.Transform.Position.Y);
        Assert.Equal(new Vector3(3f, 1f, 5f), right.Transform.LocalPosition);
        root.Transform.DestroyChilds();
        Assert.Equal(0, root.Transform.ChildCount);
    }
}
