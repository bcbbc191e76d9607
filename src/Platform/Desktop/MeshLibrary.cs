using System.Numerics;
using Brastow.Engine;
using Raylib_cs;

namespace Brastow.Desktop;

/// <summary>
/// The GPU meshes of the primitive shapes, at the engine's sizes, kept low-poly on purpose. Created
/// once after the window opens; main thread only.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[5];

    /// <summary>Extra transform that brings raylib's mesh onto the engine's shape (raylib's cylinder stands on its base).</summary>
    private readonly Matrix4x4[] _fix = new Matrix4x4[5];

    public MeshLibrary()
    {
        _meshes[(int)PrimitiveShape.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)PrimitiveShape.Sphere] = Raylib.GenMeshSphere(0.5f, 10, 14);
        _meshes[(int)PrimitiveShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 2f, 14);
        _meshes[(int)PrimitiveShape.Capsule] = Capsule(0.5f, 2f, 14, 5);
        _meshes[(int)PrimitiveShape.Plane] = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        for (var i = 0; i < _fix.Length; i++) _fix[i] = Matrix4x4.Identity;
        _fix[(int)PrimitiveShape.Cylinder] = Matrix4x4.CreateTranslation(0f, -1f, 0f);
    }

    public ref readonly Mesh this[PrimitiveShape shape] => ref _meshes[(int)shape];

    public ref readonly Matrix4x4 Fix(PrimitiveShape shape) => ref _fix[(int)shape];

    /// <summary>A capsule along Y: a cylinder of the given radius capped by two half spheres, total height <paramref name="height"/>.</summary>
    private static Mesh Capsule(float radius, float height, int slices, int capRings)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var half = height / 2f - radius;
        // Rings from the top pole down to the bottom pole; the two equator rings repeat for the straight part.
        var rings = new List<(float y, float r, float ny, float nr)>();
        for (var i = 0; i <= capRings; i++)
        {
            var a = MathF.PI / 2f * (1f - i / (float)capRings);
            rings.Add((half + MathF.Sin(a) * radius, MathF.Cos(a) * radius, MathF.Sin(a), MathF.Cos(a)));
        }
        for (var i = 0; i <= capRings; i++)
        {
            var a = -MathF.PI / 2f * (i / (float)capRings);
            rings.Add((-half + MathF.Sin(a) * radius, MathF.Cos(a) * radius, MathF.Sin(a), MathF.Cos(a)));
        }
        for (var r = 0; r < rings.Count; r++)
        {
            var (y, rad, ny, nr) = rings[r];
            for (var s = 0; s <= slices; s++)
            {
                var t = s / (float)slices * MathF.PI * 2f;
                var (sin, cos) = MathF.SinCos(t);
                verts.Add(new Vector3(cos * rad, y, sin * rad));
                normals.Add(Vector3.Normalize(new Vector3(cos * nr, ny, sin * nr) + new Vector3(0, 1e-6f, 0)));
                uvs.Add(new Vector2(s / (float)slices, (height / 2f - y) / height));
            }
        }
        var indices = new List<ushort>();
        var stride = slices + 1;
        for (var r = 0; r < rings.Count - 1; r++)
        for (var s = 0; s < slices; s++)
        {
            var a = (ushort)(r * stride + s);
            var b = (ushort)(a + stride);
            indices.AddRange([a, (ushort)(a + 1), b, b, (ushort)(a + 1), (ushort)(b + 1)]);
        }
        return Upload(verts, normals, uvs, indices);
    }

    private static Mesh Upload(List<Vector3> verts, List<Vector3> normals, List<Vector2> uvs, List<ushort> indices)
    {
        // raylib frees these arrays itself when the mesh is unloaded, so they come from its allocator.
        var mesh = new Mesh { VertexCount = verts.Count, TriangleCount = indices.Count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(verts.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(verts.Count * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(verts.Count * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
        for (var i = 0; i < verts.Count; i++)
        {
            mesh.Vertices[i * 3] = verts[i].X; mesh.Vertices[i * 3 + 1] = verts[i].Y; mesh.Vertices[i * 3 + 2] = verts[i].Z;
            mesh.Normals[i * 3] = normals[i].X; mesh.Normals[i * 3 + 1] = normals[i].Y; mesh.Normals[i * 3 + 2] = normals[i].Z;
            mesh.TexCoords[i * 2] = uvs[i].X; mesh.TexCoords[i * 2 + 1] = uvs[i].Y;
        }
        for (var i = 0; i < indices.Count; i++) mesh.Indices[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
    }
}
