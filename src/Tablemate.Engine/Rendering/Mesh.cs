using System.Numerics;

namespace Tablemate.Engine;

/// <summary>Triangles with per-vertex normals and texture coordinates. Hosts re-upload when <see cref="Version"/> changes.</summary>
public sealed class Mesh
{
    public Mesh(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Vector2[]? uvs = null)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"index count {indices.Length} is not a multiple of 3");
        foreach (var i in indices)
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices");
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex is needed");
        if (uvs != null && uvs.Length != vertices.Length) throw new ArgumentException("one texture coordinate per vertex is needed");
        Vertices = vertices;
        Indices = indices;
        Uvs = uvs ?? new Vector2[vertices.Length];
        Normals = normals ?? ComputeNormals(vertices, indices);
    }

    public string Name { get; set; } = "";
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    /// <summary>Three per triangle, counter-clockwise seen from the front.</summary>
    public int[] Indices { get; }
    public int Version { get; private set; }
    public object? HostHandle { get; set; }

    /// <summary>Marks the arrays changed after writing into them.</summary>
    public void Apply() => Version++;

    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return Vertices.Length == 0 ? (Vector3.Zero, Vector3.Zero) : (min, max);
        }
    }

    static Vector3[] ComputeNormals(Vector3[] vertices, int[] indices)
    {
        var normals = new Vector3[vertices.Length];
        for (var t = 0; t < indices.Length; t += 3)
        {
            var (a, b, c) = (indices[t], indices[t + 1], indices[t + 2]);
            var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (var i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 0 ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        return normals;
    }

    /// <summary>An axis-aligned box centred on the origin; each face has its own vertices, so edges stay sharp.</summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var h = size / 2;
        Vector3[] axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        foreach (var n in axes)
        {
            // Two axes spanning the face, chosen so that u × v = n (front faces wind counter-clockwise).
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var start = vertices.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                vertices.Add((n + u * su + v * sv) * h);
                normals.Add(n);
                uvs.Add(new Vector2((su + 1) / 2, (1 - sv) / 2));
            }
            indices.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return new Mesh(vertices.ToArray(), indices.ToArray(), normals.ToArray(), uvs.ToArray()) { Name = "Box" };
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, centred on the origin.</summary>
    public static Mesh CreatePlane(float width, float depth)
    {
        var (x, z) = (width / 2, depth / 2);
        Vector3[] vertices = [new(-x, 0, z), new(x, 0, z), new(x, 0, -z), new(-x, 0, -z)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        Vector2[] uvs = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        return new Mesh(vertices, [0, 1, 2, 0, 2, 3], normals, uvs) { Name = "Plane" };
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same node draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the node's <see cref="MeshFilter"/> mesh, lit, tinted by <see cref="Color"/> over an optional texture.</summary>
public sealed class MeshRenderer : Component
{
    public bool Enabled { get; set; } = true;
    public Color Color { get; set; } = Color.White;
    public Texture2D? Texture { get; set; }
    /// <summary>Drawn without lighting (full colour) when false.</summary>
    public bool Lit { get; set; } = true;

    public Mesh? Mesh => Node.GetComponent<MeshFilter>()?.Mesh;
}

public enum LightType { Directional, Ambient }

/// <summary>
/// A light. Directional lights shine along their node's forward axis; ambient lights add a constant term.
/// Hosts use the first enabled directional light and the sum of the ambient ones.
/// </summary>
public sealed class Light : Component
{
    public bool Enabled { get; set; } = true;
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1;

    public Vector3 Direction => Transform.Forward;
}

/// <summary>A textured rectangle in the node's XY plane, <see cref="Size"/> world units large, centred on the node.</summary>
public sealed class SpriteRenderer : Component
{
    public bool Enabled { get; set; } = true;
    public Texture2D? Texture { get; set; }
    /// <summary>The part of the texture drawn, in pixels; the whole texture when null.</summary>
    public Rect? SourceRect { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Higher orders draw later (over lower ones at the same place).</summary>
    public int SortingOrder { get; set; }
}
