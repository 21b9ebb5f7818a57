using System.Numerics;
using System.Runtime.InteropServices;
using Gravlo.Engine;
using Gravlo.Engine.Rendering;
using Raylib_cs;
using EngineMesh = Gravlo.Engine.Rendering.Mesh;
using Transform = Gravlo.Engine.Transform;

namespace Gravlo.Desktop.Rendering;

/// <summary>
/// Draws a figure's solid parts (body, costume, backpack, crown) in one call instead of one a part: the parts' meshes
/// are joined into one mesh on the graphics card, each vertex carrying the number of its part, and each frame the
/// parts' matrices, colours and finishes go to the skinned lit shader as arrays (<see cref="LitShader.Skinned"/>), so
/// every part still moves with its bone and keeps its own material. A joined mesh is made once for each set of shapes
/// the parts take (each the full or a coarser one, as it would be drawn alone, so a crowd far away shades no more
/// vertices than part by part), a few a frame at most, and dropped when unused for a while.
/// </summary>
internal sealed unsafe class GroupedParts : IDisposable
{
    /// <summary>The most parts one call draws; a bigger group takes more calls.</summary>
    public const int MaxParts = LitShader.MaxParts;

    /// <summary>
    /// A joined mesh not drawn for this many frames (two seconds at 60 a second) is freed. While the view swoops in at
    /// a level's start every figure passes through many sets of shapes, each joined once and seldom drawn again; kept
    /// ten seconds, level 12 held some 200 of them (20 MB, in the process's own memory on a software renderer), kept two,
    /// it holds about 70 and joins 5 again.
    /// </summary>
    public const int UnusedFrames = 120;

    /// <summary>
    /// Joined meshes held past this many bytes (as uploaded: 44 a vertex, 2 an index) let go of the least recently
    /// drawn sooner than <see cref="UnusedFrames"/>: the view's swoop at a level's start joins a few hundred sets of
    /// shapes within two seconds, most of them drawn for a frame or two. A level's crowd drawn every frame needs
    /// 2 to 7 MB; past the budget nothing drawn within <see cref="IdleFrames"/> is dropped, so a bigger crowd only
    /// keeps more.
    /// </summary>
    public const long KeptBytes = 8L << 20;

    /// <summary>A joined mesh drawn within this many frames is kept whatever the budget says.</summary>
    public const int IdleFrames = 30;

    /// <summary>
    /// The most joined meshes a drawn frame makes: a crowd that appears at once (a level's bots) is joined over a few
    /// frames, the rest drawn part by part meanwhile, so no frame stalls on making them all.
    /// </summary>
    public const int MadePerFrame = 3;

    sealed class Joined
    {
        public required int[] Key;
        public Raylib_cs.Mesh Gpu;
        public long LastUsed;
        public long Bytes;
    }

    readonly Dictionary<ulong, List<Joined>> _joined = new();
    readonly Dictionary<Transform, List<int>> _groups = new();
    readonly Stack<List<int>> _spareLists = new();
    readonly List<Transform> _groupOrder = new();
    readonly List<int> _firstIndex = new();
    readonly int[] _key = new int[MaxParts * 2];
    readonly Vector4[] _rows = new Vector4[MaxParts * 3];
    readonly Vector4[] _colors = new Vector4[MaxParts];
    readonly Vector4[] _emissions = new Vector4[MaxParts];
    readonly Vector4[] _overlays = new Vector4[MaxParts];
    readonly List<int> _unjoined = new();
    long _frame;
    int _madeThisFrame;
    long _bytes;
    readonly List<(long LastUsed, long Bytes)> _ages = new();

    /// <summary>Joined meshes on the graphics card now.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var list in _joined.Values) n += list.Count;
            return n;
        }
    }

    /// <summary>Joined meshes made so far (each set of parts once while it stays in use).</summary>
    public int Uploads { get; private set; }

    /// <summary>Whether a solid item may join its group's call: it has a group and no texture of its own.</summary>
    public static bool Joins(in DrawItem item) => item.Group is not null && item.Texture is null && !item.DoubleSided;

    /// <summary>
    /// Sorts this frame's solid items into their groups, keeping each group's parts in their steady order. Returns
    /// false when no item joins a group.
    /// </summary>
    public bool Gather(List<DrawItem> items)
    {
        _frame++;
        _madeThisFrame = 0;
        foreach (var g in _groupOrder)
        {
            var list = _groups[g];
            list.Clear();
            _spareLists.Push(list);
        }
        _groups.Clear();
        _groupOrder.Clear();
        _firstIndex.Clear();
        var span = CollectionsMarshal.AsSpan(items);
        for (var i = 0; i < span.Length; i++)
        {
            ref readonly var item = ref span[i];
            if (!Joins(in item)) continue;
            if (!_groups.TryGetValue(item.Group!, out var members))
            {
                members = _spareLists.Count > 0 ? _spareLists.Pop() : new List<int>(48);
                _groups[item.Group!] = members;
                _groupOrder.Add(item.Group!);
                _firstIndex.Add(i);
            }
            // Insertion by the steady order: the parts of a group are few.
            var at = members.Count;
            while (at > 0 && span[members[at - 1]].GroupOrder > item.GroupOrder) at--;
            members.Insert(at, i);
        }
        if (_frame % 60 == 0) DropUnused();
        return _groupOrder.Count > 0;
    }

    /// <summary>The groups gathered this frame, in the order of their first (nearest) item.</summary>
    public int GroupCount => _groupOrder.Count;

    /// <summary>The <paramref name="n"/>th group gathered this frame.</summary>
    public Transform GroupAt(int n) => _groupOrder[n];

    /// <summary>The index among the frame's items of the <paramref name="n"/>th group's first item.</summary>
    public int FirstItemOf(int n) => _firstIndex[n];

    /// <summary>
    /// Draws the group's parts in as few calls as <see cref="MaxParts"/> allows; returns the calls made and adds the
    /// triangles drawn to <paramref name="triangles"/>.
    /// </summary>
    public int Draw(List<DrawItem> items, Transform group, LitShader shader, Raylib_cs.Material material, ref long triangles)
    {
        _unjoined.Clear();
        return Walk(items, group, shader, material, ref triangles);
    }

    /// <summary>
    /// The items of the last <see cref="Draw"/> whose joined mesh waits for a later frame (see <see cref="MadePerFrame"/>):
    /// the caller draws them one by one.
    /// </summary>
    public List<int> Unjoined => _unjoined;

    /// <summary>
    /// Makes the joined meshes the group needs this frame without drawing them (for a covered view putting its meshes
    /// on the card ahead); returns how many were new.
    /// </summary>
    public int Prepare(List<DrawItem> items, Transform group)
    {
        var before = Uploads;
        long triangles = 0;
        Walk(items, group, null, default, ref triangles);
        return Uploads - before;
    }

    int Walk(List<DrawItem> items, Transform group, LitShader? shader, Raylib_cs.Material material, ref long triangles)
    {
        var members = _groups[group];
        var span = CollectionsMarshal.AsSpan(items);
        var calls = 0;
        for (var start = 0; start < members.Count;)
        {
            // A call takes parts while they fit both the shader's arrays and 16-bit indices.
            var count = 0;
            var vertices = 0;
            while (start + count < members.Count && count < MaxParts)
            {
                var v = span[members[start + count]].Mesh.VertexCount;
                if (count > 0 && vertices + v > ushort.MaxValue) break;
                vertices += v;
                count++;
            }
            for (var k = 0; k < count; k++)
            {
                ref readonly var item = ref span[members[start + k]];
                // The shape each part takes this frame, full or coarser, as it would be drawn by itself.
                _key[k * 2] = item.Mesh.Id;
                _key[k * 2 + 1] = item.Mesh.Version;
                // The world matrix takes row vectors: its columns are the rows the shader multiplies by.
                ref readonly var w = ref item.World;
                _rows[k * 3] = new Vector4(w.M11, w.M21, w.M31, w.M41);
                _rows[k * 3 + 1] = new Vector4(w.M12, w.M22, w.M32, w.M42);
                _rows[k * 3 + 2] = new Vector4(w.M13, w.M23, w.M33, w.M43);
                _colors[k] = item.Color.ToVector4();
                _emissions[k] = new Vector4(item.Emission.R, item.Emission.G, item.Emission.B, LitShader.LitAndRim(item.Lit, item.Rim));
                _overlays[k] = item.Overlay.ToVector4();
                triangles += item.Mesh.TriangleCount;
            }
            var joined = Get(span, members, start, count, canMake: shader is null || _madeThisFrame < MadePerFrame);
            if (joined is null)
            {
                for (var k = 0; k < count; k++) _unjoined.Add(members[start + k]);
            }
            else if (shader is not null)
            {
                shader.SetParts(_rows.AsSpan(0, count * 3), _colors.AsSpan(0, count), _emissions.AsSpan(0, count), _overlays.AsSpan(0, count));
                Raylib.DrawMesh(joined.Gpu, material, Matrix4x4.Identity);
                calls++;
            }
            start += count;
        }
        return calls;
    }

    Joined? Get(Span<DrawItem> span, List<int> members, int start, int count, bool canMake)
    {
        var key = _key.AsSpan(0, count * 2);
        var hash = 14695981039346656037UL;
        foreach (var k in key) hash = (hash ^ (uint)k) * 1099511628211UL;
        if (!_joined.TryGetValue(hash, out var bucket)) _joined[hash] = bucket = new List<Joined>(1);
        foreach (var j in bucket)
        {
            if (!j.Key.AsSpan().SequenceEqual(key)) continue;
            j.LastUsed = _frame;
            return j;
        }
        if (!canMake) return null;
        _madeThisFrame++;
        var meshes = new EngineMesh[count];
        for (var k = 0; k < count; k++) meshes[k] = span[members[start + k]].Mesh;
        var made = new Joined { Key = key.ToArray(), Gpu = Upload(meshes), LastUsed = _frame, Bytes = BytesOf(meshes) };
        bucket.Add(made);
        Uploads++;
        _bytes += made.Bytes;
        if (_bytes > KeptBytes) DropIdle();
        return made;
    }

    /// <summary>
    /// The parts' meshes joined, each vertex in its own part's space and numbered by its part.
    /// </summary>
    internal static Raylib_cs.Mesh Upload(IReadOnlyList<EngineMesh> parts)
    {
        var vc = 0;
        var tc = 0;
        foreach (var m in parts)
        {
            vc += m.VertexCount;
            tc += m.TriangleCount;
        }
        var gpu = new Raylib_cs.Mesh(vc, tc);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocTexCoords2();
        gpu.AllocColors();
        gpu.AllocIndices();
        var pos = gpu.VerticesAs<float>();
        var nor = gpu.NormalsAs<float>();
        var uv = gpu.TexCoordsAs<float>();
        var part = gpu.TexCoords2As<float>();
        var col = gpu.ColorsAs<byte>();
        var idx = gpu.IndicesAs<ushort>();
        int v = 0, t = 0;
        for (var p = 0; p < parts.Count; p++)
        {
            Append(parts[p], p, pos, nor, uv, part, col, idx, ref v, ref t);
        }
        MeshUpload.Upload(ref gpu);
        return gpu;
    }

    static void Append(EngineMesh source, int p, Span<float> pos, Span<float> nor, Span<float> uv, Span<float> part, Span<byte> col, Span<ushort> idx, ref int v, ref int t)
    {
        var colors = source.Colors;
        var first = v;
        for (var i = 0; i < source.VertexCount; i++, v++)
        {
            var q = source.Vertices[i];
            var n = source.Normals[i];
            var tx = source.Uvs[i];
            pos[v * 3] = q.X; pos[v * 3 + 1] = q.Y; pos[v * 3 + 2] = q.Z;
            nor[v * 3] = n.X; nor[v * 3 + 1] = n.Y; nor[v * 3 + 2] = n.Z;
            uv[v * 2] = tx.X; uv[v * 2 + 1] = tx.Y;
            part[v * 2] = p; part[v * 2 + 1] = 0f;
            var (r, g, b, a) = colors is null ? ((byte)255, (byte)255, (byte)255, (byte)255) : colors[i].ToBytes();
            col[v * 4] = r; col[v * 4 + 1] = g; col[v * 4 + 2] = b; col[v * 4 + 3] = a;
        }
        var tris = source.Triangles;
        for (var i = 0; i < tris.Length; i++) idx[t++] = (ushort)(tris[i] + first);
    }

    static long BytesOf(EngineMesh[] parts)
    {
        long bytes = 0;
        foreach (var m in parts) bytes += m.VertexCount * 44L + m.TriangleCount * 6L;
        return bytes;
    }

    void DropUnused() => Drop(_frame - UnusedFrames);

    // Frees every joined mesh last drawn before frame `before`.
    void Drop(long before)
    {
        foreach (var bucket in _joined.Values)
        {
            for (var i = bucket.Count - 1; i >= 0; i--)
            {
                if (bucket[i].LastUsed >= before) continue;
                _bytes -= bucket[i].Bytes;
                Raylib.UnloadMesh(bucket[i].Gpu);
                bucket.RemoveAt(i);
                Hosting.HeapTrim.Freed();
            }
        }
    }

    // Over the budget: the least recently drawn go first, down to the budget, none drawn within IdleFrames.
    void DropIdle()
    {
        _ages.Clear();
        foreach (var bucket in _joined.Values)
        foreach (var j in bucket) _ages.Add((j.LastUsed, j.Bytes));
        var before = OverBudgetCut(_ages, _frame, _bytes, KeptBytes, IdleFrames);
        if (before > long.MinValue) Drop(before);
    }

    /// <summary>
    /// The frame before which joined meshes are let go of to bring <paramref name="total"/> bytes down to
    /// <paramref name="budget"/>, the least recently drawn first and none drawn within <paramref name="idleFrames"/>
    /// of <paramref name="frame"/>; <see cref="long.MinValue"/> when nothing goes. Meshes drawn in the same frame go
    /// together.
    /// </summary>
    internal static long OverBudgetCut(List<(long LastUsed, long Bytes)> meshes, long frame, long total, long budget, int idleFrames)
    {
        if (total <= budget) return long.MinValue;
        meshes.Sort(static (a, b) => a.LastUsed.CompareTo(b.LastUsed));
        var cut = long.MinValue;
        for (var i = 0; i < meshes.Count && total > budget;)
        {
            var last = meshes[i].LastUsed;
            if (frame - last <= idleFrames) break;
            for (; i < meshes.Count && meshes[i].LastUsed == last; i++) total -= meshes[i].Bytes;
            cut = last + 1;
        }
        return cut;
    }

    public void Dispose()
    {
        foreach (var bucket in _joined.Values)
        foreach (var j in bucket) Raylib.UnloadMesh(j.Gpu);
        _joined.Clear();
        _bytes = 0;
    }
}
