using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Lowlight.Engine.Scenes;

namespace Lowlight.Engine.Physics;

/// <summary>
/// Sphere overlaps against the static colliders of a <see cref="StaticGrid"/>, built beside it from the same
/// members: the upright boxes (turned about the vertical only, as level boxes are) laid out flat in narrow tiles
/// over the ground plane, row after row, one array per box value, so that the boxes under a row of tiles are one
/// run of memory tested eight at a time, exactly: the distance from the sphere's centre to the box, measured in the
/// box's own axes. A box sits in the tile of its centre, and a query walks every tile within its radius plus the
/// widest box's half diagonal (the rows' reaches worked out eight rows at a time); boxes wider than a row (walls)
/// sit in one tile of their own, walked whole. A block's hits are packed into a list of creation ranks without a
/// branch per hit, then marked in a bit set over creation order, which sorts them in one pass; the collider and its
/// layer-and-switch mask are kept by rank beside it. Tilted boxes, spheres and capsules, rare among static
/// colliders, are tested one by one.
/// </summary>
/// <remarks>
/// A box square to the world axes is stored as its bounds (centre 0, world axes), so that its distance comes out
/// exactly as the grid's other queries measure it, from the bounds; a sphere that just touches a box counts.
/// </remarks>
internal sealed class StaticOverlapIndex(PhysicsWorld world)
{
    const int MaxTiles = 1 << 16;

    // Per stored box: centre, its x and z axes on the ground plane and
    // the length of its y axis (a hair off 1 from the rotation's rounding), its extent along its own axes (low and
    // high), and its place in creation order.
    float[] cx = [], cy = [], cz = [];
    float[] ax = [], az = [], bx = [], bz = [], ay = [];
    float[] lowX = [], highX = [], lowY = [], highY = [], lowZ = [], highZ = [];
    int[] rankOfSlot = [];
    // Tiles, row by row: the boxes of tile t are the slots tileStart[t] .. tileStart[t + 1].
    int[] tileStart = [0];
    float tileWidth = 1f, tileDepth = 1f, perTileWidth = 1f, perTileDepth = 1f, minX, minZ, reach;
    int tilesX, tilesZ;
    // Members that are not boxes, with their ranks.
    int[] others = [];
    int[] otherRanks = [];
    // The grid's per-member arrays as of the build (its switches write to the same array).
    bool[] active = [];
    SceneObject[] owners = [];
    // By rank: the member, its collider with its layer as a mask bit while it is switched on (0 while off), so that
    // the hits are filtered and written without going back to the member, and that layer bit.
    int[] memberOfRank = [];
    int[] rankOfMember = [];
    Found[] foundOfRank = [];
    int[] layerBitOfRank = [];
    int layersRead;
    // The ranks hit by the current query, one bit each, and one byte per word of those, all ones for the words with
    // any bit set: walking both in order gives the hits in creation order without sorting them. (Bytes, each stored
    // on its own, rather than a word of bits or-ed together, which would chain every mark to the last.)
    ulong[] hitBits = [];
    byte[] hitWords = [];
    // The ranks hit by the current query in the order found, before they go into the bit set.
    int[] hitRanks = new int[8];
    // The ranges of tiles a query tests (the big boxes' tile, then one per row, with room for a whole vector of rows
    // past the last), gathered before they are tested together.
    int[] runFrom = new int[16], runTo = new int[16];
    bool built;

    public void Invalidate() => built = false;

    /// <summary>Lays out the members (by item index) from their stored shapes and creation serials.</summary>
    public void Build(ReadOnlySpan<ShapeData> shapes, ReadOnlySpan<int> serials, Collider[] items, SceneObject[] owners, bool[] active)
    {
        built = true;
        var n = shapes.Length;
        this.active = active;
        this.owners = owners;
        memberOfRank = new int[n];
        for (var i = 0; i < n; i++) memberOfRank[i] = i;
        var keys = serials.ToArray();
        Array.Sort(keys, memberOfRank);
        var rankOf = rankOfMember = new int[n];
        for (var r = 0; r < n; r++) rankOf[memberOfRank[r]] = r;
        foundOfRank = new Found[n];
        for (var r = 0; r < n; r++) foundOfRank[r].Item = items[memberOfRank[r]];
        hitBits = new ulong[(n + 63) / 64];
        // Whole vectors of them.
        hitWords = new byte[(hitBits.Length + 31) / 32 * 32];
        // Room for every member and a whole vector past the last.
        hitRanks = new int[n + 8];
        layerBitOfRank = new int[n];
        layersRead = world.LayerChanges - 1;

        var boxes = 0;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < n; i++)
        {
            if (!IsUpright(shapes[i])) continue;
            boxes++;
            min = Vector2.Min(min, new Vector2(shapes[i].Min.X, shapes[i].Min.Z));
            max = Vector2.Max(max, new Vector2(shapes[i].Max.X, shapes[i].Max.Z));
        }
        var otherList = new List<int>();
        for (var i = 0; i < n; i++)
            if (!IsUpright(shapes[i])) otherList.Add(i);
        others = otherList.ToArray();
        otherRanks = new int[others.Length];
        for (var k = 0; k < others.Length; k++) otherRanks[k] = rankOf[others[k]];
        if (boxes == 0)
        {
            tilesX = tilesZ = 0;
            tileStart = [0];
            Allocate(0);
            return;
        }

        var width = MathF.Max(max.X - min.X, 0.01f);
        var depth = MathF.Max(max.Y - min.Y, 0.01f);
        // Rows about as deep as the boxes stand apart, cut into narrow tiles: the tiles under a sphere are then a few
        // long runs (one per row) that follow the circle closely at both ends.
        tileDepth = Math.Clamp(MathF.Sqrt(width * depth / boxes) * 3f, 0.5f, 64f);
        tileWidth = tileDepth / 12f;
        while ((long)TilesAcross(width) * TilesDown(depth) > MaxTiles)
        {
            tileDepth *= 1.25f;
            tileWidth *= 1.25f;
        }
        perTileWidth = 1f / tileWidth;
        perTileDepth = 1f / tileDepth;
        minX = min.X;
        minZ = min.Y;
        tilesX = TilesAcross(width);
        tilesZ = TilesDown(depth);
        runFrom = new int[tilesZ + 16];
        runTo = new int[tilesZ + 16];

        // A box no wider than a row sits in the tile of its centre alone, and queries reach out by the widest such
        // box's half diagonal; the bigger ones (walls) sit in one run of their own after the tiles, walked whole.
        reach = 0f;
        for (var i = 0; i < n; i++)
            if (IsUpright(shapes[i]) && HalfDiagonal(shapes[i]) <= tileDepth) reach = MathF.Max(reach, HalfDiagonal(shapes[i]));

        // The last "tile" is the run of big boxes.
        var big = tilesX * tilesZ;
        tileStart = new int[big + 2];
        for (var i = 0; i < n; i++)
            if (IsUpright(shapes[i])) tileStart[TileOf(shapes[i]) + 1]++;
        for (var t = 0; t <= big; t++) tileStart[t + 1] += tileStart[t];
        Allocate(tileStart[big + 1]);
        var fill = new int[big + 1];
        // By creation order within each tile, so that neighbouring slots are neighbouring boxes.
        for (var r = 0; r < n; r++)
        {
            var i = memberOfRank[r];
            ref readonly var s = ref shapes[i];
            if (!IsUpright(s)) continue;
            var t = TileOf(s);
            Store(tileStart[t] + fill[t]++, s, r);
        }
    }

    static float HalfDiagonal(in ShapeData s) => 0.5f * new Vector2(s.Max.X - s.Min.X, s.Max.Z - s.Min.Z).Length();

    int TileOf(in ShapeData s) => HalfDiagonal(s) <= tileDepth
        ? Row((s.Min.Z + s.Max.Z) * 0.5f) * tilesX + Column((s.Min.X + s.Max.X) * 0.5f)
        : tilesX * tilesZ;

    int TilesAcross(float extent) => Math.Max(1, (int)MathF.Ceiling(extent / tileWidth));
    int TilesDown(float extent) => Math.Max(1, (int)MathF.Ceiling(extent / tileDepth));
    int Column(float x) => Math.Clamp((int)MathF.Floor((x - minX) * perTileWidth), 0, tilesX - 1);
    int Row(float z) => Math.Clamp((int)MathF.Floor((z - minZ) * perTileDepth), 0, tilesZ - 1);

    /// <summary>A box turned about the vertical only: its y axis is the world's, its other two lie flat.</summary>
    static bool IsUpright(in ShapeData s) =>
        s.Kind == ShapeKind.Box && s.AxisY.X == 0f && s.AxisY.Z == 0f && s.AxisY.Y > 0.5f && s.AxisX.Y == 0f && s.AxisZ.Y == 0f;

    /// <summary>A box whose axes are the world axes (in some order and sign) fills its bounds exactly.</summary>
    static bool IsSquare(in ShapeData s)
    {
        static bool Unit(Vector3 a) => MathF.Max(MathF.Abs(a.X), MathF.Max(MathF.Abs(a.Y), MathF.Abs(a.Z))) > 0.999999f;
        return Unit(s.AxisX) && Unit(s.AxisY) && Unit(s.AxisZ);
    }

    void Allocate(int slots)
    {
        // Eight spare slots, so that a block of eight loaded at the last slot stays inside the arrays.
        var length = slots + 8;
        cx = new float[length]; cy = new float[length]; cz = new float[length];
        ax = new float[length]; az = new float[length]; bx = new float[length]; bz = new float[length]; ay = new float[length];
        lowX = new float[length]; highX = new float[length];
        lowY = new float[length]; highY = new float[length];
        lowZ = new float[length]; highZ = new float[length];
        rankOfSlot = new int[length];
    }

    void Store(int slot, in ShapeData s, int rank)
    {
        if (IsSquare(s))
        {
            cx[slot] = 0f; cy[slot] = 0f; cz[slot] = 0f;
            ax[slot] = 1f; az[slot] = 0f; bx[slot] = 0f; bz[slot] = 1f; ay[slot] = 1f;
            lowX[slot] = s.Min.X; highX[slot] = s.Max.X;
            lowY[slot] = s.Min.Y; highY[slot] = s.Max.Y;
            lowZ[slot] = s.Min.Z; highZ[slot] = s.Max.Z;
        }
        else
        {
            cx[slot] = s.Center.X; cy[slot] = s.Center.Y; cz[slot] = s.Center.Z;
            ax[slot] = s.AxisX.X; az[slot] = s.AxisX.Z; bx[slot] = s.AxisZ.X; bz[slot] = s.AxisZ.Z; ay[slot] = s.AxisY.Y;
            var h = s.HalfExtents;
            lowX[slot] = -h.X; highX[slot] = h.X;
            lowY[slot] = -h.Y; highY[slot] = h.Y;
            lowZ[slot] = -h.Z; highZ[slot] = h.Z;
        }
        rankOfSlot[slot] = rank;
    }

    public bool IsBuilt => built;

    /// <summary>A member (by item index) was switched on or off.</summary>
    public void Switched(int member)
    {
        if (!built) return;
        var r = rankOfMember[member];
        foundOfRank[r].Mask = active[member] ? layerBitOfRank[r] : 0;
    }

    void ReadLayers()
    {
        layersRead = world.LayerChanges;
        for (var r = 0; r < memberOfRank.Length; r++)
        {
            var i = memberOfRank[r];
            layerBitOfRank[r] = 1 << owners[i].Layer;
            foundOfRank[r].Mask = active[i] ? layerBitOfRank[r] : 0;
        }
    }

    /// <summary>
    /// Appends, in creation order, every switched-on member on the mask whose shape overlaps the sphere (touching
    /// counts).
    /// </summary>
    public void Overlap(Vector3 center, float radius, int layerMask, List<Collider> results, ReadOnlySpan<ShapeData> shapes)
    {
        if (layersRead != world.LayerChanges) ReadLayers();
        var hits = tilesX > 0 ? TestBoxes(center, radius) : 0;
        for (var k = 0; k < others.Length; k++)
            if (ShapeTests.OverlapsSphere(shapes[others[k]], center, radius)) hitRanks[hits++] = otherRanks[k];
        if (hits == 0) return;
        // The hits on the mask marked (the others leave their bits clear), which also brings each one's collider
        // near before the walk below reads it.
        var list = hitRanks;
        ref var found = ref MemoryMarshal.GetArrayDataReference(foundOfRank);
        ref var bits = ref MemoryMarshal.GetArrayDataReference(hitBits);
        ref var words = ref MemoryMarshal.GetArrayDataReference(hitWords);
        var kept = 0;
        for (var k = 0; k < hits; k++)
        {
            var rank = list[k];
            var on = (Unsafe.Add(ref found, rank).Mask & layerMask) != 0 ? 1 : 0;
            Unsafe.Add(ref bits, rank >> 6) |= (ulong)on << rank;
            Unsafe.Add(ref words, rank >> 6) = 0xFF;
            kept += on;
        }
        // Written straight into the list's storage.
        var written = results.Count;
        CollectionsMarshal.SetCount(results, written + kept);
        var output = CollectionsMarshal.AsSpan(results);
        for (var g = 0; g < hitWords.Length; g += 32)
        {
            var group = Vector256.LoadUnsafe(ref words, (nuint)g).ExtractMostSignificantBits();
            if (group == 0) continue;
            Vector256<byte>.Zero.StoreUnsafe(ref words, (nuint)g);
            do
            {
                var w = g + BitOperations.TrailingZeroCount(group);
                group &= group - 1;
                var set = Unsafe.Add(ref bits, w);
                Unsafe.Add(ref bits, w) = 0;
                while (set != 0)
                {
                    output[written++] = Unsafe.Add(ref found, w * 64 + BitOperations.TrailingZeroCount(set)).Item;
                    set &= set - 1;
                }
            }
            while (group != 0);
        }
    }

    /// <summary>A member as a hit reads it: its collider, and its layer as a mask bit while it is switched on (else 0).</summary>
    struct Found
    {
        public Collider Item;
        public int Mask;
    }

    /// <summary>
    /// The big boxes' tile, then for each row of tiles the sphere's bounds cross, the tiles its circle reaches within
    /// that row (the chord at the row's nearest edge): lists the ranks of the boxes hit there and returns how many.
    /// </summary>
    int TestBoxes(Vector3 center, float radius)
    {
        // The ranges of tiles first (eight rows at a time), then one pass over them all.
        ref var froms = ref MemoryMarshal.GetArrayDataReference(runFrom);
        ref var tos = ref MemoryMarshal.GetArrayDataReference(runTo);
        var big = tilesX * tilesZ;
        froms = big;
        tos = big + 1;
        var count = 1;
        // Every box centre within radius + reach of the centre on the ground plane lies in the tiles walked; the
        // margin keeps the rounding of the chords below from ever cutting off a box that just touches.
        var around = (radius + reach) * 1.00001f + 1e-4f;
        var rowLow = (center.Z - around - minZ) * perTileDepth;
        var rowHigh = (center.Z + around - minZ) * perTileDepth;
        // (Also false for a centre that is not a number, which touches nothing.)
        if (rowHigh >= 0f && rowLow < tilesZ)
        {
            // Clamped first, so that the cast (which drops the fraction) floors.
            var z0 = (int)float.MaxNative(rowLow, 0f);
            var z1 = (int)float.MinNative(rowHigh, tilesZ - 1);
            var aroundSquared = Vector256.Create(around * around);
            var cx = Vector256.Create(center.X - minX);
            var cz = Vector256.Create(center.Z);
            var depth = Vector256.Create(tileDepth);
            var perWidth = Vector256.Create(perTileWidth);
            var columns = Vector256.Create((float)tilesX);
            var lastColumn = Vector256.Create((float)(tilesX - 1));
            var lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
            for (var z = z0; z <= z1; z += 8)
            {
                var rows = Vector256.Create(z) + lanes;
                // The circle's widest reach in x within each row's band of z.
                var bandLow = Vector256.Create(minZ) + Vector256.ConvertToSingle(rows) * depth;
                var gap = Vector256.MaxNative(Vector256.MaxNative(bandLow - cz, cz - (bandLow + depth)), Vector256<float>.Zero);
                var half = Vector256.Sqrt(Vector256.MaxNative(aroundSquared - gap * gap, Vector256<float>.Zero));
                var fromColumn = (cx - half) * perWidth;
                var toColumn = (cx + half) * perWidth;
                // Rows past the last, and rows whose chord misses the tiles, get the empty range 0 .. 0.
                var wanted = Vector256.LessThanOrEqual(rows, Vector256.Create(z1))
                    & ~(Vector256.LessThan(toColumn, Vector256<float>.Zero) | Vector256.GreaterThanOrEqual(fromColumn, columns)).AsInt32();
                var rowStart = rows * tilesX;
                var from = rowStart + Vector256.ConvertToInt32(Vector256.MaxNative(fromColumn, Vector256<float>.Zero));
                var to = rowStart + Vector256.ConvertToInt32(Vector256.MinNative(toColumn, lastColumn)) + Vector256<int>.One;
                (from & wanted).StoreUnsafe(ref froms, (nuint)count);
                (to & wanted).StoreUnsafe(ref tos, (nuint)count);
                count += Math.Min(8, z1 - z + 1);
            }
        }
        return TestRuns(count, center, radius * radius);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Outside(Vector256<float> at, Vector256<float> low, Vector256<float> high) =>
        Vector256.MaxNative(Vector256<float>.Zero, Vector256.MaxNative(low - at, at - high));

    /// <summary>
    /// Tests the boxes of the tiles runFrom[k] .. runTo[k] for k below <paramref name="count"/>, lists the ranks of
    /// those hit and returns how many there are.
    /// </summary>
    int TestRuns(int count, Vector3 center, float radiusSquared)
    {
        var px = Vector256.Create(center.X);
        var py = Vector256.Create(center.Y);
        var pz = Vector256.Create(center.Z);
        var r2 = Vector256.Create(radiusSquared);
        var lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
        // The arrays' starts, read once: the loop's stores to the bit set would otherwise reload every field.
        ref var cxs = ref MemoryMarshal.GetArrayDataReference(cx);
        ref var cys = ref MemoryMarshal.GetArrayDataReference(cy);
        ref var czs = ref MemoryMarshal.GetArrayDataReference(cz);
        ref var ays = ref MemoryMarshal.GetArrayDataReference(ay);
        ref var axs = ref MemoryMarshal.GetArrayDataReference(ax);
        ref var azs = ref MemoryMarshal.GetArrayDataReference(az);
        ref var bxs = ref MemoryMarshal.GetArrayDataReference(bx);
        ref var bzs = ref MemoryMarshal.GetArrayDataReference(bz);
        ref var lowXs = ref MemoryMarshal.GetArrayDataReference(lowX);
        ref var highXs = ref MemoryMarshal.GetArrayDataReference(highX);
        ref var lowYs = ref MemoryMarshal.GetArrayDataReference(lowY);
        ref var highYs = ref MemoryMarshal.GetArrayDataReference(highY);
        ref var lowZs = ref MemoryMarshal.GetArrayDataReference(lowZ);
        ref var highZs = ref MemoryMarshal.GetArrayDataReference(highZ);
        ref var rankRef = ref MemoryMarshal.GetArrayDataReference(rankOfSlot);
        ref var list = ref MemoryMarshal.GetArrayDataReference(hitRanks);
        ref var starts = ref MemoryMarshal.GetArrayDataReference(tileStart);
        ref var froms = ref MemoryMarshal.GetArrayDataReference(runFrom);
        ref var tos = ref MemoryMarshal.GetArrayDataReference(runTo);
        var hits = 0;
        for (var run = 0; run < count; run++)
        for (int s = Unsafe.Add(ref starts, Unsafe.Add(ref froms, run)), end = Unsafe.Add(ref starts, Unsafe.Add(ref tos, run)); s < end; s += 8)
        {
            var at = (nuint)s;
            var dx = px - Vector256.LoadUnsafe(ref cxs, at);
            var ly = (py - Vector256.LoadUnsafe(ref cys, at)) * Vector256.LoadUnsafe(ref ays, at);
            var dz = pz - Vector256.LoadUnsafe(ref czs, at);
            // The sphere's centre in the box's axes, and how far outside the box it lies along each.
            var lx = dx * Vector256.LoadUnsafe(ref axs, at) + dz * Vector256.LoadUnsafe(ref azs, at);
            var lz = dx * Vector256.LoadUnsafe(ref bxs, at) + dz * Vector256.LoadUnsafe(ref bzs, at);
            var ox = Outside(lx, Vector256.LoadUnsafe(ref lowXs, at), Vector256.LoadUnsafe(ref highXs, at));
            var oy = Outside(ly, Vector256.LoadUnsafe(ref lowYs, at), Vector256.LoadUnsafe(ref highYs, at));
            var oz = Outside(lz, Vector256.LoadUnsafe(ref lowZs, at), Vector256.LoadUnsafe(ref highZs, at));
            var inside = Vector256.LessThanOrEqual(ox * ox + oy * oy + oz * oz, r2).AsInt32()
                & Vector256.LessThan(lanes, Vector256.Create(end - s));
            var mask = inside.ExtractMostSignificantBits();
            hits = Append(mask, ref Unsafe.Add(ref rankRef, s), ref list, hits);
        }
        return hits;
    }

    /// <summary>Appends the ranks of the lanes set in <paramref name="mask"/> to the hit list, without a branch per lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Append(uint mask, ref int blockRanks, ref int hitList, int hits)
    {
        if (Avx2.IsSupported)
        {
            // The set lanes moved to the front, written as a whole vector: the lanes past them are written over later.
            var order = Avx2.ConvertToVector256Int32(Vector128.CreateScalarUnsafe(LanesInFront[(int)mask]).AsByte());
            Avx2.PermuteVar8x32(Vector256.LoadUnsafe(ref blockRanks), order).StoreUnsafe(ref hitList, (nuint)hits);
            return hits + BitOperations.PopCount(mask);
        }
        while (mask != 0)
        {
            Unsafe.Add(ref hitList, hits++) = Unsafe.Add(ref blockRanks, BitOperations.TrailingZeroCount(mask));
            mask &= mask - 1;
        }
        return hits;
    }

    /// <summary>For each mask of eight lanes, the set lanes in order, one byte each, padded with lane 0.</summary>
    static readonly ulong[] LanesInFront = BuildLanesInFront();

    static ulong[] BuildLanesInFront()
    {
        var table = new ulong[256];
        for (var mask = 0; mask < 256; mask++)
        {
            var k = 0;
            for (var lane = 0; lane < 8; lane++)
                if ((mask & (1 << lane)) != 0) table[mask] |= (ulong)lane << (8 * k++);
        }
        return table;
    }
}
