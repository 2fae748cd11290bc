using System.Numerics;
using System.Text.Json;

namespace Lowlight.Engine.Tests.Physics;

/// <summary>
/// The shared benchmark levels' file format: a floor, static boxes (turned about the vertical), and the rays,
/// sphere overlaps and path queries to ask of them. The query tests and the benchmarks read it alike (the bench
/// project links this file in).
/// </summary>
internal static class BenchLevelJson
{
    public readonly record struct Box(Vector3 Center, Vector3 Size, float Yaw);
    public readonly record struct Ray(Vector3 Origin, Vector3 Direction, float Length);
    public readonly record struct Overlap(Vector3 Center, float Radius);
    public readonly record struct PathQuery(Vector3 Start, Vector3 End);

    public sealed record Contents(
        Vector3 FloorMin, Vector3 FloorMax, float AgentRadius, Box[] Boxes, Ray[] Rays, Overlap[] Overlaps, PathQuery[] Paths);

    public static Contents Read(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        return new Contents(
            Vec(root.GetProperty("floor").GetProperty("min")),
            Vec(root.GetProperty("floor").GetProperty("max")),
            root.GetProperty("agentRadius").GetSingle(),
            root.GetProperty("boxes").EnumerateArray()
                .Select(b => new Box(Vec(b.GetProperty("center")), Vec(b.GetProperty("size")), b.GetProperty("yawDegrees").GetSingle())).ToArray(),
            root.GetProperty("rays").EnumerateArray()
                .Select(r => new Ray(Vec(r.GetProperty("origin")), Vec(r.GetProperty("direction")), r.GetProperty("length").GetSingle())).ToArray(),
            root.GetProperty("overlaps").EnumerateArray()
                .Select(o => new Overlap(Vec(o.GetProperty("center")), o.GetProperty("radius").GetSingle())).ToArray(),
            root.GetProperty("paths").EnumerateArray()
                .Select(p => new PathQuery(Vec(p.GetProperty("start")), Vec(p.GetProperty("end")))).ToArray());
    }

    static Vector3 Vec(JsonElement e) => new(e[0].GetSingle(), e[1].GetSingle(), e[2].GetSingle());
}
