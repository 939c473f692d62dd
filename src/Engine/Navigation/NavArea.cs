using System.Numerics;

namespace Engine;

/// <summary>A convex walkable polygon in its area's local space, points in order around its edge.</summary>
public sealed class NavPolygon
{
    [TemplateField] public Vector3[] Points = [];
    /// <summary>Area index 0..31 (0 is the ordinary walkable area); it matches bit <c>1 &lt;&lt; Area</c> of an area mask.</summary>
    [TemplateField] public int Area;
}

/// <summary>The walkable ground of a level, authored with it as polygons that follow the object's transform.</summary>
public sealed class NavArea : Component
{
    [TemplateField] public List<NavPolygon> Polygons = new();

    public NavArea AddPolygon(int area, params Vector3[] points)
    {
        Polygons.Add(new NavPolygon { Area = area, Points = points });
        return this;
    }

    protected internal override void OnEnable() => NavMesh.Add(this);
    protected internal override void OnDisable() => NavMesh.Remove(this);
}
