using System.Numerics;
using Raylib_cs;
using RlImage = Raylib_cs.Image;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Tankbattle.Platform.Raylib;

/// <summary>
/// GPU copies of the game's meshes and textures, made on first use and again when their version
/// changes. Meshes are mirrored into the library's frame here (winding reversed) and split into
/// pieces of at most 65 535 vertices, the library's index limit. Copies unused for a while are freed.
/// </summary>
public sealed unsafe class GpuResources : IDisposable
{
    private const int MaxVertices = 65535;
    private const int IdleFrames = 600;

    private sealed class MeshEntry
    {
        public required RlMesh[] Pieces;
        public int Version;
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public RlTexture Texture;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<Mesh, MeshEntry> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture, TextureEntry> textures = new(ReferenceEqualityComparer.Instance);
    private long frame;

    /// <summary>Frees what has not been drawn for a while; call once a frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (m, e) in meshes.Where(kv => frame - kv.Value.LastUsed > IdleFrames).ToList())
        {
            Free(e);
            meshes.Remove(m);
        }
        foreach (var (t, e) in textures.Where(kv => frame - kv.Value.LastUsed > IdleFrames).ToList())
        {
            UnloadTexture(e.Texture);
            textures.Remove(t);
        }
    }

    public RlMesh[] Get(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            e.LastUsed = frame;
            return e.Pieces;
        }
        if (e != null)
        {
            // Forgotten before it is freed, so a failed upload cannot leave it to be freed again.
            meshes.Remove(mesh);
            Free(e);
        }
        e = new MeshEntry { Pieces = Upload(mesh), Version = mesh.Version, LastUsed = frame };
        meshes[mesh] = e;
        return e.Pieces;
    }

    public RlTexture Get(Texture texture)
    {
        if (textures.TryGetValue(texture, out var e) && e.Version == texture.Version)
        {
            e.LastUsed = frame;
            return e.Texture;
        }
        if (e != null)
        {
            // Particle and interface draws queued this frame may still name the old copy.
            Rlgl.DrawRenderBatchActive();
            textures.Remove(texture);
            UnloadTexture(e.Texture);
        }
        RlTexture t;
        fixed (byte* px = texture.Pixels)
        {
            var image = new RlImage { Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = LoadTextureFromImage(image);
        }
        GenTextureMipmaps(ref t);
        SetTextureFilter(t, TextureFilter.Trilinear);
        SetTextureWrap(t, TextureWrap.Repeat);
        textures[texture] = new TextureEntry { Texture = t, Version = texture.Version, LastUsed = frame };
        return t;
    }

    private static RlMesh[] Upload(Mesh mesh)
    {
        var tris = RightHandedMirror.Winding(mesh.Triangles);
        if (mesh.VertexCount <= MaxVertices) return new[] { UploadPiece(mesh, tris, null) };
        // Split by triangles, each piece with its own vertices.
        var pieces = new List<RlMesh>();
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        var local = new List<int>();
        for (int t = 0; t < tris.Length; t += 3)
        {
            if (used.Count + 3 > MaxVertices)
            {
                pieces.Add(UploadPiece(mesh, local.ToArray(), used.ToArray()));
                remap.Clear();
                used.Clear();
                local.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int v = tris[t + k];
                if (!remap.TryGetValue(v, out int li))
                {
                    li = used.Count;
                    remap[v] = li;
                    used.Add(v);
                }
                local.Add(li);
            }
        }
        if (local.Count > 0) pieces.Add(UploadPiece(mesh, local.ToArray(), used.ToArray()));
        return pieces.ToArray();
    }

    private static RlMesh UploadPiece(Mesh mesh, int[] indices, int[]? vertexMap)
    {
        int n = vertexMap?.Length ?? mesh.VertexCount;
        var m = new RlMesh
        {
            VertexCount = n,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(n * 4)),
            Indices = (ushort*)MemAlloc((uint)(indices.Length * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            int src = vertexMap?[i] ?? i;
            Vector3 p = mesh.Vertices[src], nn = mesh.Normals[src];
            Vector2 uv = mesh.Uvs[src];
            m.Vertices[3 * i] = p.X;
            m.Vertices[3 * i + 1] = p.Y;
            m.Vertices[3 * i + 2] = p.Z;
            m.Normals[3 * i] = nn.X;
            m.Normals[3 * i + 1] = nn.Y;
            m.Normals[3 * i + 2] = nn.Z;
            m.TexCoords[2 * i] = uv.X;
            m.TexCoords[2 * i + 1] = uv.Y;
            var c = DesktopPainter.ToLibrary(mesh.Colors?[src] ?? Color.White);
            m.Colors[4 * i] = c.R;
            m.Colors[4 * i + 1] = c.G;
            m.Colors[4 * i + 2] = c.B;
            m.Colors[4 * i + 3] = c.A;
        }
        for (int i = 0; i < indices.Length; i++) m.Indices[i] = (ushort)indices[i];
        UploadMesh(ref m, false);
        return m;
    }

    private static void Free(MeshEntry e)
    {
        foreach (var p in e.Pieces) UnloadMesh(p);
    }

    public void Dispose()
    {
        foreach (var e in meshes.Values) Free(e);
        meshes.Clear();
        foreach (var e in textures.Values) UnloadTexture(e.Texture);
        textures.Clear();
    }
}
