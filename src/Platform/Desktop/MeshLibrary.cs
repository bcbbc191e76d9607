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
    /// <remarks>Written straight into raylib's arrays: lists of vectors would be compiled at run time, in the window's first moments.</remarks>
    private static Mesh Capsule(float radius, float height, int slices, int capRings)
    {
        var half = height / 2f - radius;
        // Rings from the top pole down to the bottom pole; the two equator rings repeat for the straight part.
        var ringCount = 2 * (capRings + 1);
        var stride = slices + 1;
        var vertexCount = ringCount * stride;
        var indexCount = (ringCount - 1) * slices * 6;
        // raylib frees these arrays itself when the mesh is unloaded, so they come from its allocator.
        var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = indexCount / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indexCount * sizeof(ushort)));
        var v = 0;
        for (var r = 0; r < ringCount; r++)
        {
            var a = r <= capRings
                ? MathF.PI / 2f * (1f - r / (float)capRings)
                : -MathF.PI / 2f * ((r - capRings - 1) / (float)capRings);
            var y = (r <= capRings ? half : -half) + MathF.Sin(a) * radius;
            float rad = MathF.Cos(a) * radius, ny = MathF.Sin(a), nr = MathF.Cos(a);
            for (var s = 0; s <= slices; s++, v++)
            {
                var t = s / (float)slices * MathF.PI * 2f;
                var (sin, cos) = MathF.SinCos(t);
                var normal = Vector3.Normalize(new Vector3(cos * nr, ny, sin * nr) + new Vector3(0, 1e-6f, 0));
                mesh.Vertices[v * 3] = cos * rad; mesh.Vertices[v * 3 + 1] = y; mesh.Vertices[v * 3 + 2] = sin * rad;
                mesh.Normals[v * 3] = normal.X; mesh.Normals[v * 3 + 1] = normal.Y; mesh.Normals[v * 3 + 2] = normal.Z;
                mesh.TexCoords[v * 2] = s / (float)slices; mesh.TexCoords[v * 2 + 1] = (height / 2f - y) / height;
            }
        }
        var i = 0;
        for (var r = 0; r < ringCount - 1; r++)
        for (var s = 0; s < slices; s++)
        {
            var a = (ushort)(r * stride + s);
            var b = (ushort)(a + stride);
            mesh.Indices[i++] = a; mesh.Indices[i++] = (ushort)(a + 1); mesh.Indices[i++] = b;
            mesh.Indices[i++] = b; mesh.Indices[i++] = (ushort)(a + 1); mesh.Indices[i++] = (ushort)(b + 1);
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
    }
}
