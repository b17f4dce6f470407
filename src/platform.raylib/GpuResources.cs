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
/// pieces of at most 65 535 vertices, the library's index limit. A mesh whose positions alone moved
/// keeps its buffers: the new positions are written into the vertex buffer it already has. Copies
/// unused for a while are freed.
/// </summary>
public sealed unsafe class GpuResources : IDisposable
{
    private const int MaxVertices = 65535;
    private const int IdleFrames = 600;

    private sealed class MeshEntry
    {
        public required RlMesh[] Pieces;

        /// <summary>For each piece of a split mesh, the mesh's vertex behind each of the piece's vertices; null when not split.</summary>
        public required int[][]? VertexMaps;
        public int Version;
        public int VertexVersion;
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

    /// <summary>Meshes copied to the GPU whole, since the start.</summary>
    public long Uploads { get; private set; }

    /// <summary>Position updates written into an existing vertex buffer, since the start.</summary>
    public long VertexUpdates { get; private set; }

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
            if (e.VertexVersion != mesh.VertexVersion) UpdatePositions(mesh, e);
            return e.Pieces;
        }
        if (e != null)
        {
            // Forgotten before it is freed, so a failed upload cannot leave it to be freed again.
            meshes.Remove(mesh);
            Free(e);
        }
        var (pieces, maps) = Upload(mesh);
        e = new MeshEntry { Pieces = pieces, VertexMaps = maps, Version = mesh.Version, VertexVersion = mesh.VertexVersion, LastUsed = frame };
        meshes[mesh] = e;
        Uploads++;
        return e.Pieces;
    }

    /// <summary>Rewrites the positions of every piece in its own vertex buffer (buffer 0), mirrored as at the upload.</summary>
    private void UpdatePositions(Mesh mesh, MeshEntry e)
    {
        var source = mesh.Vertices;
        for (int p = 0; p < e.Pieces.Length; p++)
        {
            var piece = e.Pieces[p];
            var map = e.VertexMaps?[p];
            for (int i = 0; i < piece.VertexCount; i++)
            {
                var v = source[map == null ? i : map[i]];
                piece.Vertices[3 * i] = v.X;
                piece.Vertices[3 * i + 1] = v.Y;
                piece.Vertices[3 * i + 2] = v.Z;
            }
            UpdateMeshBuffer(piece, 0, piece.Vertices, piece.VertexCount * 3 * sizeof(float), 0);
        }
        e.VertexVersion = mesh.VertexVersion;
        VertexUpdates++;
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

    private static (RlMesh[] Pieces, int[][]? VertexMaps) Upload(Mesh mesh)
    {
        var tris = RightHandedMirror.Winding(mesh.Triangles);
        if (mesh.VertexCount <= MaxVertices) return (new[] { UploadPiece(mesh, tris, null) }, null);
        // Split by triangles, each piece with its own vertices.
        var pieces = new List<RlMesh>();
        var maps = new List<int[]>();
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        var local = new List<int>();
        for (int t = 0; t < tris.Length; t += 3)
        {
            if (used.Count + 3 > MaxVertices)
            {
                maps.Add(used.ToArray());
                pieces.Add(UploadPiece(mesh, local.ToArray(), maps[^1]));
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
        if (local.Count > 0)
        {
            maps.Add(used.ToArray());
            pieces.Add(UploadPiece(mesh, local.ToArray(), maps[^1]));
        }
        return (pieces.ToArray(), maps.ToArray());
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
